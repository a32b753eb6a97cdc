using System.Text.Json;
using GrimTrail.Engine.Net;
using GrimTrail.Engine.Objects;
using GrimTrail.Engine.Time;
using GrimTrail.Persistence;

namespace GrimTrail.Services;

/// <summary>The country lookup's reply: every member a text; only <see cref="country"/> is used.</summary>
public sealed record Stats(string ip, string hostname, string city, string region, string country, string loc, string postal, string org)
{
    /// <summary>Largest reply read; a lookup answers in a few hundred bytes.</summary>
    public const int MaxBytes = 4096;

    private static readonly string[] Members = ["ip", "hostname", "city", "region", "country", "loc", "postal", "org"];

    /// <summary>
    /// Reads a reply, which comes from outside and is trusted in nothing: a JSON object, its known members
    /// texts (missing ones stay empty, others are ignored). Anything else is no reply at all: null.
    /// </summary>
    public static Stats? Parse(string text)
    {
        ArgumentNullException.ThrowIfNull(text);
        if (text.Length == 0 || text.Length > MaxBytes)
        {
            return null;
        }

        try
        {
            using var document = JsonDocument.Parse(text, new JsonDocumentOptions { MaxDepth = 8 });
            var root = document.RootElement;
            if (root.ValueKind != JsonValueKind.Object)
            {
                return null;
            }

            var values = new string[Members.Length];
            for (var i = 0; i < Members.Length; i++)
            {
                if (!root.TryGetProperty(Members[i], out var member))
                {
                    values[i] = string.Empty;
                    continue;
                }

                if (member.ValueKind != JsonValueKind.String)
                {
                    return null;
                }

                values[i] = member.GetString()!;
            }

            return new Stats(values[0], values[1], values[2], values[3], values[4], values[5], values[6], values[7]);
        }
        catch (JsonException)
        {
            return null;
        }
    }
}

/// <summary>
/// The consent question, shown to players of the countries in <see cref="Codes"/>. Once per launch it
/// looks the player's country up at <see cref="linq"/> (off the main thread; this routine only waits for
/// the reply) and either opens the question or stores that none is needed (0) and closes. An answer in
/// "consentValue" means the question was handled: no lookup is made then. Without a lookup address, as
/// without a network, it closes at once and stores nothing. An empty or unreadable reply stores nothing
/// and opens nothing, so the next launch asks again; the menu under it is never held up.
/// </summary>
public sealed class GetCountry : Component
{
    /// <summary>Stored when the player's country needs no question.</summary>
    public const int NotNeeded = 0;

    /// <summary>Stored when the player agrees.</summary>
    public const int Agreed = 1;

    /// <summary>Stored when the player declines.</summary>
    public const int Declined = 2;

    public GameObject? PanelQ;
    public GameObject? PanelY;
    public GameObject? PanelN;
    public string linq = string.Empty;
    public string _return = string.Empty;
    public string[] Codes = [];

    /// <summary>Seconds the lookup may take before it counts as no reply.</summary>
    public float time_limit = 8;

    /// <summary>The lookup under way, if any.</summary>
    public WebRequest? Request { get; private set; }

    public void OpenQ()
    {
        if (Profile.Of(Runtime).HasKey(ProfileKeys.consentValue))
        {
            NextScene();
            return;
        }

        PanelQ?.SetActive(true);
    }

    public void OpenY() => PanelY?.SetActive(true);

    public void OpenN() => PanelN?.SetActive(true);

    public void ChangeConsentValue(int _int) => Profile.Of(Runtime).SetInt(ProfileKeys.consentValue, _int);

    /// <summary>The consent question's line for a page that could not be opened.</summary>
    public LinkNotice? notice;

    public void LearnMore(string _url)
    {
        var opening = Links.Open(Runtime, _url);
        notice?.Watch(opening);
    }

    public void NextScene() => GameObject.SetActive(false);

    protected override void OnStart()
    {
        if (Profile.Of(Runtime).HasKey(ProfileKeys.consentValue) || !ServiceAddresses.IsWeb(linq))
        {
            NextScene();
            return;
        }

        Request = WebRequest.Get(linq, TimeSpan.FromSeconds(time_limit), Stats.MaxBytes);
        StartRoutine(WaitForReply(Request));
    }

    private IEnumerator<Wait> WaitForReply(WebRequest request)
    {
        while (!request.IsDone)
        {
            yield return Wait.NextFrame;
        }

        var text = request.Text;
        if (text.Length == 0)
        {
            Runtime.Log.Info($"Consent: the country lookup gave no reply ({request.Status}: {request.Error}); asking again next launch");
            yield break;
        }

        if (Stats.Parse(text) is not { } stats)
        {
            Runtime.Log.Info("Consent: the country lookup's reply could not be read; asking again next launch");
            yield break;
        }

        _return = stats.country;
        ForRefresh();
    }

    private void ForRefresh()
    {
        foreach (var code in Codes)
        {
            if (code == _return)
            {
                Runtime.Log.Debug(code);
                OpenQ();
                return;
            }
        }

        ChangeConsentValue(NotNeeded);
        NextScene();
    }
}
