using System.Numerics;
using GrimTrail.Engine.Drawing;
using GrimTrail.Engine.Net;
using GrimTrail.Engine.Objects;
using GrimTrail.Engine.Time;
using GrimTrail.Engine.Ui;

namespace GrimTrail.Services;

/// <summary>
/// The cross-promotion button: when its screen starts it downloads an icon (PNG) and a text naming
/// another application from two configured addresses, and only when both arrive whole, the icon decodes
/// and the text is an application id does the button show; pressed, it opens that application's store
/// page. A failed, slow or oversized download, a broken picture or a text that is no id keeps it hidden.
/// It sits on a holder that stays active; the button itself (<see cref="_btn"/>) is hidden until then.
/// </summary>
public sealed class UrlButton : Component
{
    /// <summary>Largest icon reply accepted.</summary>
    public const int MaxPictureBytes = 512 * 1024;

    /// <summary>Largest text reply accepted: an application id is short.</summary>
    public const int MaxTextBytes = 1024;

    /// <summary>The button's own image, which shows the downloaded icon.</summary>
    public UiImage? _img;

    public UiButton? _btn;

    /// <summary>The promoted application's id, read from the downloaded text.</summary>
    public string s1 = string.Empty;

    /// <summary>Address of the icon picture (configuration).</summary>
    public string url = string.Empty;

    /// <summary>Address of the text holding the promoted application's id (configuration).</summary>
    public string url2 = string.Empty;

    /// <summary>Seconds each download may take before it counts as failed.</summary>
    public float time_limit = 10;

    /// <summary>Whether both downloads came and the button shows.</summary>
    public bool IsReady { get; private set; }

    /// <summary>Whether the downloads are over, whatever came of them (also when nothing is configured).</summary>
    public bool IsSettled { get; private set; }

    /// <summary>The line beside the button for a store page that could not be opened.</summary>
    public LinkNotice? notice;

    public void OpenUrl()
    {
        if (IsReady)
        {
            var opening = Links.OpenStorePage(Runtime, s1);
            notice?.Watch(opening);
        }
    }

    protected override void OnStart()
    {
        Hide();
        if (url.Length == 0 || url2.Length == 0)
        {
            IsSettled = true;
            return;
        }

        StartRoutine(Download());
    }

    private void Hide()
    {
        if (_btn is not null)
        {
            _btn.Interactable = false;
            _btn.GameObject.SetActive(false);
        }

        if (_img is not null)
        {
            _img.Enabled = false;
        }
    }

    private IEnumerator<Wait> Download()
    {
        var limit = TimeSpan.FromSeconds(time_limit);
        var picture = WebRequest.Get(url, limit, MaxPictureBytes);
        var text = WebRequest.Get(url2, limit, MaxTextBytes);
        while (!picture.IsDone || !text.IsDone)
        {
            yield return Wait.NextFrame;
        }

        IsSettled = true;

        if (!picture.Succeeded || !text.Succeeded)
        {
            var failed = picture.Succeeded ? text : picture;
            Runtime.Log.Info($"Cross-promotion: {failed.Address} did not come ({failed.Status}: {failed.Error}); the button stays hidden");
            yield break;
        }

        var texture = Pictures.Decode(Runtime, picture.Body.Span, "promotion icon");
        if (texture is null)
        {
            Runtime.Log.Info("Cross-promotion: the icon is not a picture the game reads; the button stays hidden");
            yield break;
        }

        // A text file usually ends with a line break; the id is what stands between the blanks.
        var id = text.Text.Trim();
        if (!ServiceAddresses.IsApplicationId(id))
        {
            Runtime.Log.Info("Cross-promotion: the text names no application; the button stays hidden");
            yield break;
        }

        s1 = id;
        if (_img is not null)
        {
            _img.Sprite = new Sprite(texture, new Rect(0, 0, texture.Width, texture.Height), Vector2.Zero);
            _img.Enabled = true;
        }

        if (_btn is not null)
        {
            _btn.GameObject.SetActive(true);
            _btn.Interactable = true;
        }

        IsReady = true;
    }
}
