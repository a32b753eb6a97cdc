/*
 * Tests the ways that lead out of the game: the rate-us popup after a run, the guard that decides
 * which addresses reach the opener, and the cross-promotion button in the settings panel. The
 * popup tests hold the gas until a run has ended and then look at the panels. The guard tests
 * register an opener that records what gets through, and the button tests download from a loopback
 * server while frames are stepped. An opener may answer at once or frames later, and the two
 * openers defined here cover both cases.
 */
using GrimTrail.Content;
using GrimTrail.Engine;
using GrimTrail.Engine.Drawing;
using GrimTrail.Engine.Log;
using GrimTrail.Engine.Net;
using GrimTrail.Engine.Storage;
using GrimTrail.Engine.Ui;
using GrimTrail.Persistence;
using GrimTrail.Run;
using GrimTrail.Services;
using GrimTrail.Tests.Content;
using GrimTrail.Vehicles;

namespace GrimTrail.Tests.Services;

/// <summary>The rate-us popup of the run screen, the guard in front of the opener and the cross-promotion button.</summary>
public sealed class LinksTests
{
    /// <summary>
    /// The address the rate popup has to ask for: the store form carrying this game's own id.
    /// </summary>
    private const string StorePage = "market://details?id=com.grimtrail.game";

    [Fact]
    public void The_run_that_makes_ten_days_opens_the_rate_popup_over_the_tally_and_its_stars_lead_to_the_store_page()
    {
        // A finished run adds one day, so nine saved days make this run the tenth.
        var (runtime, journal, _) = RunScreenTests.Open(p => p.SetInt(ProfileKeys.days, 9));
        var log = new MemoryLogSink();
        runtime.Log.AddSink(log);
        var gc = GameController.instance!;
        var popup = gc.rate_us!;
        Assert.False(popup.ActiveSelf);

        DriveOutOfFuel(runtime, journal);

        Assert.True(popup.ActiveSelf);
        Assert.True(gc.score_menu!.ActiveSelf);
        var siblings = popup.Parent!.Children.ToList();
        // Siblings are drawn in the order of the children list, later ones on top, so the popup
        // needs the higher index.
        Assert.True(siblings.IndexOf(popup) > siblings.IndexOf(gc.score_menu), "the popup must be drawn over the tally");

        var rate = popup.GetComponent<RateUs>()!;
        var ui = UiSystem.Of(runtime);
        Assert.False(rate.submit!.ActiveSelf);
        ui.FindButton("btn_star_3")!.Click();
        // A second rating after the tap on the third star. It has to be ignored, which is why
        // three stars and not five are expected below.
        rate.Rate(4);
        var chosen = rate.colors[1];
        Assert.Equal([true, true, true, false, false], rate.starts.Select(s => s.GetComponent<UiImage>()!.Color == chosen));
        Assert.True(rate.submit.ActiveSelf);

        // The page opened: the popup has done its work and leaves the tally showing.
        ui.FindButton("btn_rate_submit")!.Click();
        Assert.Contains(log.Lines, line => line.Message == "Opening " + StorePage);
        Assert.False(popup.ActiveSelf);
        Assert.True(gc.score_menu.ActiveSelf);
    }

    /// <summary>
    /// The neighbours of the case that opens the popup: 8 saved days become 9, and 10 become 11.
    /// The second case shows that the rule is exactly ten and not ten or more.
    /// </summary>
    [Theory]
    [InlineData(8)]
    [InlineData(10)]
    public void A_run_that_does_not_make_exactly_ten_days_leaves_the_popup_closed(int daysBefore)
    {
        var (runtime, journal, profile) = RunScreenTests.Open(p => p.SetInt(ProfileKeys.days, daysBefore));

        DriveOutOfFuel(runtime, journal);

        Assert.Equal(daysBefore + 1, profile.GetInt(ProfileKeys.days));
        Assert.True(GameController.instance!.score_menu!.ActiveSelf);
        Assert.False(GameController.instance.rate_us!.ActiveSelf);
    }

    [Fact]
    public void A_rating_of_two_stars_colours_the_first_three_and_a_later_tap_changes_nothing()
    {
        var rate = new RateUs { colors = [Color.White, new Color(255, 204, 72)] };
        var runtime = new GameRuntime();
        // A bare screen takes the place of the run: five star objects, a submit object and the
        // RateUs component, with its fields filled by hand before the component is attached.
        runtime.Screens.Add(0, "popup", screen =>
        {
            rate.starts = [.. Enumerable.Range(0, 5).Select(i =>
            {
                var star = screen.CreateObject($"star{i}");
                star.AddComponent(new UiImage { Color = Color.White });
                return star;
            })];
            // Submit starts inactive, so finding it active at the end can only come from the
            // rating.
            var submit = screen.CreateObject("submit");
            submit.SetActive(false);
            rate.submit = submit;
            screen.CreateObject("rate_us").AddComponent(rate);
        });
        runtime.Screens.Open("popup");

        // The argument counts from zero, so Rate(2) colours stars 0, 1 and 2.
        rate.Rate(2);
        // ToArray reads the colours now. A lazy query would be evaluated only in the assertions,
        // after the second rating, and would then compare the later state with itself.
        var afterFirst = rate.starts.Select(s => s.GetComponent<UiImage>()!.Color).ToArray();
        rate.Rate(4);

        Assert.Equal([rate.colors[1], rate.colors[1], rate.colors[1], Color.White, Color.White], afterFirst);
        Assert.Equal(afterFirst, rate.starts.Select(s => s.GetComponent<UiImage>()!.Color));
        Assert.True(rate.submit!.ActiveSelf);
        Assert.True(rate.isRate);
    }

    /// <summary>
    /// The guard goes by the form of the address: http, https and the store form pass, while other
    /// schemes, an address without a scheme and an empty text are refused.
    /// </summary>
    [Theory]
    [InlineData("https://127.0.0.1/grimtrail", true)]
    [InlineData("http://127.0.0.1/", true)]
    [InlineData("market://details?id=com.other.game", true)]
    [InlineData("file:///etc/passwd", false)]
    [InlineData("javascript:alert(1)", false)]
    [InlineData("127.0.0.1/grimtrail", false)]
    [InlineData("mailto:someone@localhost", false)]
    [InlineData("", false)]
    public void Only_web_addresses_and_the_store_form_reach_the_opener(string address, bool opened)
    {
        var (runtime, log, opener) = Guarded();

        runtime.Screens.Add(0, "links", screen => screen.CreateObject("button").AddComponent<OpenUrl>());
        runtime.Screens.Open("links");
        runtime.CurrentScreen!.FindComponent<OpenUrl>()!.OpenWebUrl(address);

        string[] expected = opened ? [address] : [];
        Assert.Equal(expected, opener.Opened.Select(o => o.Address));
        // Checked in both directions: a refused address must leave a warning that names it, and an
        // accepted one must leave none.
        Assert.Equal(!opened, log.Lines.Any(l => l.Level == LogLevel.Warning && l.Message == Links.RefusedPrefix + address));
    }

    [Fact]
    public void A_store_page_carries_the_store_web_page_to_fall_back_on_and_a_text_that_is_no_id_is_refused()
    {
        // The {id} in the form is replaced by the application id, which gives the web page handed
        // to the opener as the fallback.
        var (runtime, _, opener) = Guarded(c => c with { StoreWebPageForm = "https://127.0.0.1/app/{id}" });

        Assert.True(Links.OpenStorePage(runtime, "com.other.game").Succeeded);
        Assert.True(Links.OpenStorePage(runtime, string.Empty).HasFailed);
        // The ampersand would start a second query parameter if this text were put into the store
        // address, so it does not pass as an id.
        Assert.True(Links.OpenStorePage(runtime, "com.other.game&x=1").HasFailed);
        Assert.True(Links.Open(runtime, "file:///etc/passwd").HasFailed);

        // A single entry also proves that none of the three refused calls reached the opener.
        Assert.Equal([("market://details?id=com.other.game", "https://127.0.0.1/app/com.other.game")], opener.Opened);
    }

    /// <summary>
    /// Each row gives a reason and a picture path. The theory's third parameter then falls back to
    /// a usable id, so the picture alone is at fault; the inline rows do the reverse, with a good
    /// picture and a bad id.
    /// </summary>
    public static TheoryData<string, string> PromotionFailures => new()
    {
        { "picture missing (404)", "/missing.png" },
        { "picture not a PNG", "/not-a-picture.png" },
        { "picture larger than allowed", "/huge.png" },
        { "picture never answers", "/silent.png" },
    };

    [Fact]
    public void The_cross_promotion_button_shows_the_downloaded_icon_and_opens_the_store_page_of_exactly_the_downloaded_id()
    {
        // The id is served with a line break at its end, as a text file often has. The address
        // opened below must carry the id without it.
        using var server = Server().Reply("/id.txt", "com.other.game\n");

        var (log, button) = OpenMenu(server.Url("/ico.png"), server.Url("/id.txt"));

        Assert.True(button.IsReady);
        Assert.True(button._btn!.GameObject.ActiveSelf);
        OpenSettings(button);
        Assert.True(button._btn.IsInteractable);
        Assert.True(button._img!.Enabled);
        Assert.Equal((12, 8), (button._img.Sprite!.Texture.Width, button._img.Sprite.Texture.Height));
        // Pixel (11, 7) is the last one of a picture 12 wide and 8 high, so its colour shows that
        // the picture was decoded through to its far corner.
        Assert.Equal(new Color(200, 40, 30), button._img.Sprite.Texture.GetPixel(11, 7));
        button._btn.Click();
        Assert.Contains(log.Lines, line => line.Message == "Opening market://details?id=com.other.game");
    }

    [Theory]
    [MemberData(nameof(PromotionFailures))]
    [InlineData("identifier empty", "/ico.png", "/empty.txt")]
    [InlineData("identifier not an application id", "/ico.png", "/junk.txt")]
    [InlineData("identifier never answers", "/ico.png", "/silent.txt")]
    [InlineData("identifier missing (404)", "/ico.png", "/missing.txt")]
    public void The_cross_promotion_button_stays_hidden_unless_both_downloads_come_whole_and_make_sense(string why, string picture, string text = "/id.txt")
    {
        using var server = Server();

        var (log, button) = OpenMenu(server.Url(picture), server.Url(text));

        // Settled means that the downloads are over, ready that both results can be used. Settled
        // without being ready is the outcome each of these rows must reach.
        Assert.True(button.IsSettled, why);
        Assert.False(button.IsReady, why);
        Assert.False(button._btn!.GameObject.ActiveSelf, why);
        OpenSettings(button);
        Assert.False(button._btn.IsInteractable, why);
        // Calls the component directly, past the disabled button, to show that it opens nothing by
        // itself without a usable id and picture.
        button.OpenUrl();
        Assert.DoesNotContain(log.Lines, line => line.Message.StartsWith("Opening ", StringComparison.Ordinal));
    }

    [Fact]
    public void The_cross_promotion_button_stays_hidden_and_asks_nothing_while_no_address_is_configured()
    {
        var (_, button) = OpenMenu(string.Empty, string.Empty);

        Assert.True(button.IsSettled);
        Assert.False(button._btn!.GameObject.ActiveSelf);
    }

    /// <summary>
    /// Serves one good picture, one good id and a path for each kind of failure. Paths that are not
    /// registered here, such as /missing.png, provide the 404 cases.
    /// </summary>
    private static LoopbackServer Server()
    {
        var icon = new Texture("icon", 12, 8);
        icon.Fill(new Color(200, 40, 30));
        var path = Path.GetTempFileName();
        try
        {
            // The writer takes a path, so the picture goes through a temporary file. Its bytes are
            // read back before the finally block deletes it.
            PngWriter.Write(icon, path);
            var png = File.ReadAllBytes(path);
            // The oversized reply is the valid picture followed by MaxPictureBytes zero bytes, so
            // it exceeds the limit by exactly the picture's own length. Since it starts as a
            // proper PNG, the size is what is being tested.
            return new LoopbackServer()
                .Reply("/ico.png", 200, png)
                .Reply("/not-a-picture.png", "<html>moved</html>")
                .Reply("/huge.png", 200, [.. png, .. new byte[UrlButton.MaxPictureBytes]])
                .Reply("/id.txt", "com.other.game")
                .Reply("/empty.txt", string.Empty)
                .Reply("/junk.txt", "<html>sign in to see this file</html>")
                .Silent("/silent.png")
                .Silent("/silent.txt");
        }
        finally
        {
            File.Delete(path);
        }
    }

    /// <summary>The main menu with the promotion addresses set, stepped until the button's downloads are over.</summary>
    private static (MemoryLogSink Log, UrlButton Button) OpenMenu(string picture, string text)
    {
        var log = new MemoryLogSink();
        var runtime = new GameRuntime(new GameLog(log), seed: 1) { CatchComponentErrors = false };
        runtime.Services.Set<IPreferences>(new MemoryPreferences());
        // Addresses and decoder are registered before the menu opens, so they are in place when
        // the button starts its downloads.
        runtime.Services.Set(ServiceConfig.Of(runtime) with { PromotionPictureUrl = picture, PromotionIdUrl = text });
        runtime.Services.Set<IPictureDecoder>(new GrimTrail.Desktop.Host.RaylibPictureDecoder());
        GameScreens.Register(runtime.Screens);
        GameScreens.Boot(runtime);
        runtime.Screens.Open(GameScreens.MainMenuName);
        var button = runtime.CurrentScreen!.FindComponent<UrlButton>()!;
        // Shortened so that the paths that never answer are given up well within the ten seconds
        // allowed below.
        button.time_limit = 1;
        var wall = System.Diagnostics.Stopwatch.StartNew();
        runtime.RunFrame(1f / 60);
        // The downloads take real time, while a frame only advances game time, so each turn sleeps
        // briefly before stepping. The stopwatch bounds the wait, and a download that hangs ends
        // in the assertion below and not in an endless loop.
        while (!button.IsSettled && wall.Elapsed < TimeSpan.FromSeconds(10))
        {
            Thread.Sleep(5);
            runtime.RunFrame(1f / 60);
        }

        Assert.True(button.IsSettled, "the downloads did not end within ten seconds");
        return (log, button);
    }

    /// <summary>Opens the settings panel, where the button sits.</summary>
    private static void OpenSettings(UrlButton button)
    {
        // Climbs from the button to the ancestor named "panel_settings". If the button were moved
        // out of that panel, the climb would run past the top and fail with a
        // NullReferenceException.
        var panel = button._btn!.GameObject;
        while (panel.Name != "panel_settings")
        {
            panel = panel.Parent!;
        }

        panel.SetActive(true);
    }

    /// <summary>
    /// Builds a runtime whose opener only records. The change callback receives the current
    /// configuration and returns the one to use; without a callback the configuration stays as it
    /// is.
    /// </summary>
    private static (GameRuntime Runtime, MemoryLogSink Log, RecordingOpener Opener) Guarded(Func<ServiceConfig, ServiceConfig>? change = null)
    {
        var log = new MemoryLogSink();
        var runtime = new GameRuntime(new GameLog(log), seed: 1) { CatchComponentErrors = false };
        var config = ServiceConfig.Of(runtime);
        runtime.Services.Set(change?.Invoke(config) ?? config);
        var opener = new RecordingOpener();
        runtime.Services.Set<IUrlOpener>(opener);
        return (runtime, log, opener);
    }

    private static void DriveOutOfFuel(GameRuntime runtime, RunJournal journal)
    {
        // The gas stays pressed for the whole run, and the journal gaining an entry marks its end.
        // The limit of 120 * 60 = 7200 frames is two minutes of game time.
        runtime.Input.SetButton(DriveButtons.Gas, true);
        var loop = new HeadlessLoop(runtime);
        Assert.True(loop.RunUntil(_ => journal.Runs.Count > 0, 120 * 60), "the run did not end within two minutes");
    }

    private sealed class RecordingOpener : IUrlOpener
    {
        public List<(string Address, string Fallback)> Opened { get; } = [];

        public UrlOpening Open(string address, string fallback)
        {
            // The opening is returned already finished and successful, so the caller knows the
            // outcome without another frame.
            Opened.Add((address, fallback));
            return UrlOpening.Done(address, opened: true);
        }
    }

    /// <summary>An opener like a desktop's with no program for the address: it answers a few frames later that nothing opened it.</summary>
    private sealed class FailingOpener : IUrlOpener
    {
        /// <summary>
        /// Openings stay in the list after an answer, so a later Answer finishes the earlier ones
        /// again along with the new one.
        /// </summary>
        public List<UrlOpening> Pending { get; } = [];

        /// <summary>
        /// The outcome that Answer reports: false when nothing opened the address, true when
        /// something did. The rate popup test uses both.
        /// </summary>
        public bool Opens { get; init; }

        public UrlOpening Open(string address, string fallback)
        {
            var opening = new UrlOpening(address);
            Pending.Add(opening);
            return opening;
        }

        /// <summary>
        /// Called by the test, which thereby chooses between which two frames the answer arrives.
        /// </summary>
        public void Answer()
        {
            foreach (var opening in Pending)
            {
                opening.Finish(Opens);
            }
        }
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_rate_popup_says_in_one_line_when_the_store_page_cannot_be_opened_and_still_closes(bool opens)
    {
        var (runtime, journal, _) = RunScreenTests.Open(p => p.SetInt(ProfileKeys.days, 9));
        var opener = new FailingOpener { Opens = opens };
        runtime.Services.Set<IUrlOpener>(opener);
        var gc = GameController.instance!;
        DriveOutOfFuel(runtime, journal);
        var popup = gc.rate_us!;
        var ui = UiSystem.Of(runtime);
        var line = popup.GetComponent<LinkNotice>()!;
        Assert.False(line.IsShowingFailure);

        ui.FindButton("btn_star_5")!.Click();
        ui.FindButton("btn_rate_submit")!.Click();
        runtime.RunFrame(1f / 60);
        Assert.Equal([StorePage], opener.Pending.Select(o => o.Address));
        // The request is out but unanswered, so the popup may neither close nor report a failure
        // yet.
        Assert.True(popup.ActiveSelf);
        Assert.False(line.IsShowingFailure);

        opener.Answer();
        runtime.RunFrame(1f / 60);
        if (opens)
        {
            // Sent to the store: the popup has done its work.
            Assert.False(popup.ActiveSelf);
            // The remaining steps concern a popup that is still open, which holds only when the
            // opening failed.
            return;
        }

        Assert.True(popup.ActiveSelf);
        Assert.True(line.IsShowingFailure);
        Assert.Equal(LinkNotice.StoreFailed, line.txt!.Text);
        Assert.DoesNotContain('\n', line.txt.Text);

        // Asked again, the line waits for the new answer; the close button is always there.
        ui.FindButton("btn_rate_submit")!.Click();
        Assert.False(line.IsShowingFailure);
        opener.Answer();
        runtime.RunFrame(1f / 60);
        Assert.True(line.IsShowingFailure);
        ui.FindButton("btn_back")!.Click();
        Assert.False(popup.ActiveSelf);
        Assert.True(gc.score_menu!.ActiveSelf);
    }
}
