/*
 * Follows the consent question from the country lookup to the stored answer, using real menus and
 * a real HTTP request to a server inside the test process. Open builds the runtime, points the
 * shipped settings at that server and opens the main menu; Settle then runs frames until the
 * request ends, and Click presses buttons by name. Three endings are told apart: a listed country
 * asks and stores the answer, an unlisted one stores that no question is needed, and a failed
 * lookup stores nothing. The server and the log belong to the test instance, and xUnit makes a new
 * instance for each test case.
 */
using System.Diagnostics;
using System.Text;
using GrimTrail.Content;
using GrimTrail.Engine;
using GrimTrail.Engine.Log;
using GrimTrail.Engine.Storage;
using GrimTrail.Engine.Ui;
using GrimTrail.Persistence;
using GrimTrail.Run;
using GrimTrail.Services;

namespace GrimTrail.Tests.Services;

/// <summary>The consent question on the first main menu, against a country lookup on 127.0.0.1.</summary>
public sealed class ConsentTests : IDisposable
{
    private const float Frame = 1f / 60f;
    private const string Lookup = "/json";

    /// <summary>
    /// The real settings file, so the list of countries that get the question is the one the game
    /// ships with. Open replaces only the two addresses.
    /// </summary>
    private static readonly ServiceConfig Shipped = GameData.LoadServices(Path.Combine(GameData.DefaultDirectory, ServiceConfig.FileName));

    private readonly LoopbackServer server = new();
    private readonly MemoryLogSink log = new();

    /// <summary>
    /// Nearly all of these replies contain DE, a listed country, so code that merely searched the
    /// text or ignored the status would open the question and fail. The oversize body is valid JSON
    /// whose filler alone is Stats.MaxBytes long. The first value only names the case in a failure
    /// message.
    /// </summary>
    public static TheoryData<string, int, string> Unusable => new()
    {
        { "empty", 200, string.Empty },
        { "malformed", 200, "{\"country\":\"DE\"" },
        { "not an object", 200, "[\"DE\"]" },
        { "country not a text", 200, "{\"country\":49}" },
        { "oversize", 200, "{\"country\":\"DE\",\"org\":\"" + new string('x', Stats.MaxBytes) + "\"}" },
        { "server error", 500, "{\"country\":\"DE\"}" },
    };

    /// <summary>
    /// Nothing is stored until an answer is clicked: neither the open question nor the learn-more
    /// link writes the key. The answer swaps the question for its own reply panel, and only
    /// Continue closes the whole object.
    /// </summary>
    [Theory]
    [InlineData("btn_consent_yes", GetCountry.Agreed)]
    [InlineData("btn_consent_no", GetCountry.Declined)]
    public void A_listed_country_opens_the_question_and_the_answer_is_stored_and_closes_it(string button, int stored)
    {
        server.Reply(Lookup, "{\"ip\":\"127.0.0.1\",\"city\":\"Berlin\",\"country\":\"DE\",\"extra\":\"ignored\"}");
        var (runtime, profile, country) = Open();
        Settle(runtime, country);

        Assert.True(country.PanelQ!.ActiveSelf);
        Assert.Contains(log.Lines, line => line.Message == "DE");
        Assert.False(profile.HasKey(ProfileKeys.consentValue));

        Click(runtime, "btn_consent_learn_more");
        Assert.Contains(log.Lines, line => line.Message == "Opening " + server.Url("/privacy"));

        Click(runtime, button);
        Assert.Equal(stored, profile.GetInt(ProfileKeys.consentValue));
        Assert.False(country.PanelQ.ActiveSelf);
        Assert.True((stored == GetCountry.Agreed ? country.PanelY : country.PanelN)!.ActiveInHierarchy);

        Click(runtime, "btn_consent_continue");
        Assert.False(country.GameObject.ActiveSelf);

        // Later main menus of the launch have no question.
        runtime.Screens.Open(GameScreens.MainMenuName);
        runtime.RunFrame(Frame);
        Assert.Null(runtime.CurrentScreen!.FindComponent<GetCountry>(includeInactive: true));
    }

    /// <summary>
    /// The reply after No quotes the erase button by its label. Both texts are read from the screen
    /// and compared, so changing one without the other fails here.
    /// </summary>
    [Fact]
    public void The_answer_names_the_erase_button_and_erasing_asks_again_on_the_menu_that_opens_after_it()
    {
        server.Reply(Lookup, "{\"country\":\"DE\"}");
        var (runtime, profile, country) = Open();
        Settle(runtime, country);
        Click(runtime, "btn_consent_no");
        var reply = country.PanelN!.Find("txt")!.GetComponent<UiText>()!.Text;
        Click(runtime, "btn_consent_continue");

        Click(runtime, "btn_settings");
        var erase = UiSystem.Of(runtime).FindButton("btn_clear_save")!.GameObject.Find("label")!.GetComponent<UiText>()!.Text;
        Assert.Contains($"\"{erase}\" in Settings asks again", reply, StringComparison.Ordinal);
        Click(runtime, "btn_clear_save");
        Click(runtime, "btn_clear_save_confirm");
        Assert.False(profile.HasKey(ProfileKeys.consentValue));

        GetCountry? again = null;
        // Erasing leads to a new menu some frames later. The limit of 600 frames, 10 seconds of
        // game time, turns a menu that never comes into a failed assert instead of an endless
        // loop.
        for (var i = 0; i < 600 && again is null; i++)
        {
            runtime.RunFrame(Frame);
            again = runtime.CurrentScreen?.FindComponent<GetCountry>(includeInactive: true);
        }

        Assert.NotNull(again);
        // The question must come from a new component on the new menu, not from the old one still
        // lingering, and it makes its own lookup before it asks.
        Assert.NotSame(country, again);
        Settle(runtime, again);
        Assert.True(again.PanelQ!.ActiveSelf);

        // Answered again, the menus after it have no question, as before.
        Click(runtime, "btn_consent_yes");
        Assert.Equal(GetCountry.Agreed, profile.GetInt(ProfileKeys.consentValue));
        runtime.Screens.Open(GameScreens.MainMenuName);
        runtime.RunFrame(Frame);
        Assert.Null(runtime.CurrentScreen!.FindComponent<GetCountry>(includeInactive: true));
    }

    [Fact]
    public void A_learn_more_page_nothing_can_open_is_said_under_the_question_and_the_answer_still_goes_through()
    {
        server.Reply(Lookup, "{\"country\":\"DE\"}");
        var (runtime, profile, country) = Open();
        // In place before the link is clicked, so the click gets the answer that nothing was
        // opened.
        runtime.Services.Set<Engine.Net.IUrlOpener>(new NothingOpens());
        Settle(runtime, country);
        var line = country.notice!;
        Assert.False(line.IsShowingFailure);

        Click(runtime, "btn_consent_learn_more");

        Assert.True(country.PanelQ!.ActiveSelf);
        Assert.True(line.IsShowingFailure);
        Assert.Equal(LinkNotice.PageFailed, line.txt!.Text);
        Click(runtime, "btn_consent_no");
        Assert.Equal(GetCountry.Declined, profile.GetInt(ProfileKeys.consentValue));
    }

    /// <summary>
    /// The code is matched exactly, so lower-case de counts as not listed, the same as US or a
    /// reply without a country. All three are usable replies, and they settle the question for
    /// good, unlike a failed lookup.
    /// </summary>
    [Theory]
    [InlineData("{\"country\":\"de\"}")]
    [InlineData("{\"country\":\"US\"}")]
    [InlineData("{\"ip\":\"127.0.0.1\"}")]
    public void A_country_not_listed_exactly_stores_0_and_closes(string reply)
    {
        server.Reply(Lookup, reply);
        var (runtime, profile, country) = Open();
        Settle(runtime, country);

        // The default of -1 tells a stored 0 from a missing key, which a default of 0 would hide.
        Assert.Equal(GetCountry.NotNeeded, profile.GetInt(ProfileKeys.consentValue, -1));
        Assert.False(country.GameObject.ActiveSelf);
        Assert.False(country.PanelQ!.ActiveSelf);
    }

    [Theory]
    [MemberData(nameof(Unusable))]
    public void An_unusable_reply_stores_nothing_opens_nothing_and_leaves_the_menu_free(string name, int status, string reply)
    {
        server.Reply(Lookup, status, Encoding.UTF8.GetBytes(reply));
        var (runtime, profile, country) = Open();
        Settle(runtime, country);

        // Shows that the request really ended; otherwise the checks below would also pass while it
        // was still waiting.
        Assert.True(country.Request!.IsDone, name);
        AssertStalled(runtime, profile, country);
    }

    [Fact]
    public void A_redirect_to_another_host_connects_nowhere_else_is_logged_and_stores_nothing()
    {
        // A second loopback address counts as another host while still being reachable, so zero
        // connections means the redirect was refused and not that it failed to connect.
        using var other = new LoopbackServer("127.0.0.2");
        other.Reply(Lookup, "{\"country\":\"DE\"}");
        server.Raw(Lookup, $"HTTP/1.1 302 Found\r\nLocation: {other.Url(Lookup)}\r\nContent-Length: 0\r\n\r\n");
        var (runtime, profile, country) = Open();
        Settle(runtime, country);

        Assert.Equal(0, other.Connections);
        Assert.Equal(1, server.Connections);
        Assert.Contains(log.Lines, line => line.Message.StartsWith("Consent: the country lookup gave no reply (Failed: HTTP 302 to another address (" + other.Url(string.Empty), StringComparison.Ordinal));
        AssertStalled(runtime, profile, country);
    }

    /// <summary>
    /// The menu is checked twice, while the request is pending and after it has timed out, because
    /// a lookup must not block the player in either state.
    /// </summary>
    [Fact]
    public void A_lookup_that_never_answers_leaves_the_menu_free_and_gives_up_at_its_time_limit()
    {
        server.Silent(Lookup);
        var (runtime, profile, country) = Open(timeLimit: 0.5f);

        // While the lookup waits the menu is there to use.
        Assert.False(country.Request!.IsDone);
        AssertStalled(runtime, profile, country);

        Settle(runtime, country);
        Assert.Equal(Engine.Net.WebRequestStatus.TimedOut, country.Request.Status);
        AssertStalled(runtime, profile, country);
    }

    /// <summary>
    /// Two separate reasons to make no request. The stored answer is 0, so having the key is what
    /// counts and not its value; without an address nothing is stored, and the key stays missing.
    /// </summary>
    [Theory]
    [InlineData(true, true)]
    [InlineData(false, false)]
    public void A_stored_answer_or_no_address_makes_no_request_and_closes_before_the_first_frame(bool address, bool answered)
    {
        server.Reply(Lookup, "{\"country\":\"DE\"}");
        var (_, profile, country) = Open(address: address, profile: answered ? p => p.SetInt(ProfileKeys.consentValue, 0) : null);

        Assert.Null(country.Request);
        Assert.False(country.GameObject.ActiveSelf);
        Assert.Equal(answered, profile.HasKey(ProfileKeys.consentValue));
    }

    public void Dispose() => server.Dispose();

    /// <summary>
    /// The state after a lookup without a usable reply: no answer stored, no question showing, and
    /// a menu that still reacts. The last point is proved by opening Settings, so the call changes
    /// the screen and runs a frame.
    /// </summary>
    private static void AssertStalled(GameRuntime runtime, IPreferences profile, GetCountry country)
    {
        Assert.False(profile.HasKey(ProfileKeys.consentValue));
        Assert.False(country.PanelQ!.ActiveSelf);
        Assert.Null(UiSystem.Of(runtime).FindButton("btn_consent_yes"));
        Click(runtime, "btn_settings");
        Assert.NotNull(UiSystem.Of(runtime).FindButton("btn_clear_save"));
    }

    /// <summary>Runs frames until the lookup is over (a few real seconds at most), and one more.</summary>
    private static void Settle(GameRuntime runtime, GetCountry country)
    {
        // The reply arrives over a real socket, so the wait is bounded by wall time, and the short
        // sleep gives the server time to answer between frames. Without a request the loop is
        // skipped.
        var wall = Stopwatch.StartNew();
        while (country.Request is { IsDone: false } && wall.Elapsed < TimeSpan.FromSeconds(10))
        {
            runtime.RunFrame(Frame);
            Thread.Sleep(5);
        }

        Assert.True(country.Request is null || country.Request.IsDone, "the lookup never ended");
        runtime.RunFrame(Frame);
    }

    /// <summary>
    /// Fails with the button's name when it is not showing, which reads better than a null error,
    /// and runs one frame so that the press has taken effect on return.
    /// </summary>
    private static void Click(GameRuntime runtime, string name)
    {
        var button = UiSystem.Of(runtime).FindButton(name);
        Assert.True(button is not null, $"{name} is not showing");
        button.Press();
        runtime.RunFrame(Frame);
    }

    /// <summary>
    /// The stored answer and the settings must be in place before the menu opens, because they
    /// decide whether a lookup is made at all. The time limit is set on the component before the
    /// first frame runs.
    /// </summary>
    private (GameRuntime Runtime, IPreferences Profile, GetCountry Country) Open(bool address = true, float timeLimit = 5, Action<IPreferences>? profile = null)
    {
        SaveXML.instance = null;
        var runtime = new GameRuntime(new GameLog(log), seed: 1) { CatchComponentErrors = false };
        var store = new MemoryPreferences();
        profile?.Invoke(store);
        runtime.Services.Set<IPreferences>(store);
        runtime.Services.Set(new RunJournal());
        // The with expression makes a changed copy, so the shared Shipped settings stay as loaded
        // for other tests. An empty lookup address stands for a game without one.
        runtime.Services.Set(Shipped with
        {
            ConsentLookup = address ? server.Url(Lookup) : string.Empty,
            ConsentLearnMore = server.Url("/privacy"),
        });
        GameScreens.Register(runtime.Screens);
        GameScreens.Boot(runtime);
        var screen = runtime.Screens.Open(GameScreens.MainMenuName);
        // Inactive objects are included because the question may already have closed itself, as it
        // does with a stored answer.
        var country = screen.FindComponent<GetCountry>(includeInactive: true)!;
        country.time_limit = timeLimit;
        runtime.RunFrame(Frame);
        return (runtime, store, country);
    }

    private sealed class NothingOpens : Engine.Net.IUrlOpener
    {
        public Engine.Net.UrlOpening Open(string address, string fallback) => Engine.Net.UrlOpening.Done(address, opened: false);
    }
}
