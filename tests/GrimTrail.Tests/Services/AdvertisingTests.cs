/*
 * Checks when adverts may show and what they pay, from the interstitial timer to the rewarded
 * video and the house card. Timing and payment rules run against a scripted service that records
 * its calls and leaves the result to the test, while the card tests use the real HouseAds. Driver
 * builds a bare runtime around one AdsScript, Garage opens the main menu, and other tests start
 * from a RunScreen. The tests move time themselves by running frames. AdsScript, MainMenuManager
 * and SaveXML are reached through statics, which outlive a single test, so some tests and helpers
 * reset them.
 */
using GrimTrail.Content;
using GrimTrail.Content.Screens;
using GrimTrail.Engine;
using GrimTrail.Engine.Log;
using GrimTrail.Engine.Services;
using GrimTrail.Engine.Storage;
using GrimTrail.Engine.Ui;
using GrimTrail.Persistence;
using GrimTrail.Progression;
using GrimTrail.Run;
using GrimTrail.Services;
using GrimTrail.Tests.Run;
using RunScreen = GrimTrail.Tests.Run.RunScreen;

namespace GrimTrail.Tests.Services;

/// <summary>An advertising service a test steers: ready or not, what content it hands out, and every show.</summary>
internal sealed class ScriptedAdvertising : IAdvertising
{
    /// <summary>
    /// Read afresh by each IsReady call, so a test can flip it between frames and end a poll that
    /// is already under way.
    /// </summary>
    public bool Ready { get; set; }

    /// <summary>
    /// Null makes GetPlacementContent return null for whatever placement is asked; any other kind
    /// is wrapped together with the placement name it was asked for.
    /// </summary>
    public PlacementContentKind? Content { get; set; } = PlacementContentKind.ShowAdvertisement;

    /// <summary>
    /// Grows by one per IsReady call, which makes the polling rhythm countable without a clock.
    /// </summary>
    public int ReadyQuestions { get; private set; }

    public List<(string GameId, bool TestMode)> Initialised { get; } = [];

    /// <summary>
    /// The callback is kept beside the content and not run, so a test decides when the advert ends
    /// and with which result by invoking Finished itself.
    /// </summary>
    public List<(PlacementContent Content, Action<AdvertResult>? Finished)> Shows { get; } = [];

    public bool IsSupported => true;

    public void Initialize(string gameId, bool testMode) => Initialised.Add((gameId, testMode));

    public bool IsReady(string placement)
    {
        ReadyQuestions++;
        return Ready;
    }

    public PlacementContent? GetPlacementContent(string placement)
        => Content is { } kind ? new PlacementContent(placement, kind) : null;

    public void Show(PlacementContent content, Action<AdvertResult>? finished = null) => Shows.Add((content, finished));
}

public sealed class AdvertisingTests
{
    private const float Frame = 1f / 60;

    private static readonly GameData Data = GameData.Load(GameData.DefaultDirectory);
    /// <summary>
    /// Static fields are initialised from top to bottom, so Data has to stay above this line, which
    /// reads Data.Cars.
    /// </summary>
    private static readonly GrimTrail.Content.Art.ArtLibrary Art = GrimTrail.Content.Art.ArtLibrary.Shared(Data.Cars);
    private static readonly GrimTrail.Content.Sound.SoundLibrary Sounds = GrimTrail.Content.Sound.SoundLibrary.Shared();

    /// <summary>
    /// The timer is compared at the moment ShowAd is called. At 58.9 the request is dropped for
    /// good: the 1.4 seconds run afterwards carry the timer past 60, yet the service is never
    /// asked.
    /// </summary>
    [Theory]
    [InlineData(58.9f, false)]
    [InlineData(59.0f, true)]
    public void An_interstitial_waits_for_59_seconds_then_polls_until_ready_and_shows_without_a_handler(float timer, bool shows)
    {
        // Driver has already run one frame, so the timer is set after it to start from the exact
        // value of the case.
        var (runtime, ads, service) = Driver();
        ads.timer = timer;

        ads.ShowAd();
        // 1.1 seconds hold five questions, at about 0, 0.25, 0.5, 0.75 and 1.0 seconds; the sixth
        // is due at 1.25.
        new HeadlessLoop(runtime).RunFor(1.1f);

        // Not ready yet: asked at once and then every quarter of a second, nothing shown.
        Assert.Equal(shows ? 5 : 0, service.ReadyQuestions);
        Assert.Empty(service.Shows);

        service.Ready = true;
        // This carries the clock to 1.4 seconds, past the sixth question at 1.25, which now finds
        // the service ready.
        new HeadlessLoop(runtime).RunFor(0.3f);

        Assert.Equal(shows ? 1 : 0, service.Shows.Count);
        if (shows)
        {
            Assert.Equal("video", service.Shows[0].Content.Placement);
            Assert.Null(service.Shows[0].Finished);
            // Showing sets the timer back to zero. With the show at about 1.25 seconds, some 0.15
            // seconds have been counted again by 1.4.
            Assert.InRange(ads.timer, 0, 0.3f);
        }
        else
        {
            Assert.True(ads.timer > 60);
        }
    }

    /// <summary>
    /// A ready service may still have nothing to show, or something that is not an advert. Neither
    /// may reset the timer, or the player's next chance would be another 59 seconds away.
    /// </summary>
    [Theory]
    [InlineData(null)]
    [InlineData(PlacementContentKind.Other)]
    public void Without_advert_content_nothing_shows_and_the_gate_stays_open(PlacementContentKind? content)
    {
        var (runtime, ads, service) = Driver();
        service.Ready = true;
        service.Content = content;
        ads.timer = 60;

        ads.ShowAd();
        runtime.RunFrame(Frame);

        Assert.Empty(service.Shows);
        Assert.True(ads.timer > 60);

        service.Content = PlacementContentKind.ShowAdvertisement;
        // No frame runs between this call and the assert: with the service ready and the timer
        // past the gate, the advert is shown inside ShowAd itself.
        ads.ShowAd();
        Assert.Single(service.Shows);
    }

    [Fact]
    public void The_driver_is_made_once_with_the_kept_objects_initialises_the_service_and_counts_game_time_only()
    {
        var runtime = new GameRuntime(seed: 1) { CatchComponentErrors = false };
        var service = new ScriptedAdvertising();
        runtime.Services.Set<IAdvertising>(service);
        runtime.Services.Set<IPreferences>(new MemoryPreferences());
        runtime.Services.Set(Data);
        try
        {
            // The second call must add nothing: the asserts below find one AdsScript and one
            // Initialize call.
            GameScreens.CreatePersistentObjects(runtime);
            GameScreens.CreatePersistentObjects(runtime);
            runtime.RunFrame(Frame);

            var ads = Assert.Single(runtime.PersistentScreen.FindComponents<AdsScript>(includeInactive: true));
            Assert.Same(ads, AdsScript.Instance);
            var config = ServiceConfig.Of(runtime);
            Assert.Equal((config.InterstitialPlacement, config.GameId), (ads.placementId, ads.gameId));
            Assert.Equal([(config.GameId, false)], service.Initialised);
            // The service set beforehand is the one still in use, so making the kept objects does
            // not replace it.
            Assert.Same(service, Advertising.Of(runtime));

            // At time scale 0 two seconds of frames add nothing, and the timer still holds the
            // single frame of 1/60 second run above. Back at scale 1, one more second brings it to
            // about 1.017.
            runtime.Time.TimeScale = 0;
            new HeadlessLoop(runtime).RunFor(2);
            Assert.Equal(Frame, ads.timer, 4);

            runtime.Time.TimeScale = 1;
            new HeadlessLoop(runtime).RunFor(1);
            Assert.Equal(1 + Frame, ads.timer, 2);
        }
        finally
        {
            // The static would otherwise keep this test's driver for whichever test comes next.
            AdsScript.Instance = null;
        }
    }

    /// <summary>
    /// The timer is put past the gate and the service is ready in both cases, so the no_ads
    /// preference alone decides: 0 lets the advert through, 1 holds it back.
    /// </summary>
    [Theory]
    [InlineData(0, 1)]
    [InlineData(1, 0)]
    public void Leaving_a_finished_run_shows_an_interstitial_only_while_adverts_are_on(int noAds, int shown)
    {
        var service = new ScriptedAdvertising { Ready = true };
        var run = new RunScreen(new RunSetup { Profile = p => p.SetInt(ProfileKeys.no_ads, noAds) });
        // The service has to be registered before AdsScript is added and the first frame runs, so
        // that the driver works with the scripted one.
        run.Runtime.Services.Set<IAdvertising>(service);
        var ads = run.Runtime.PersistentScreen.CreateObject("AdsScript").AddComponent<AdsScript>();
        try
        {
            run.Frames(1);
            ads.timer = 60;
            run.Gc.Finish(RunResult.OutOfFuel);
            run.Gc.SaveScoreAndExit();
            run.Frames(1);

            Assert.Equal(shown, service.Shows.Count);
        }
        finally
        {
            AdsScript.Instance = null;
        }
    }

    /// <summary>
    /// Watched to the end, the offer of 300 turns 1000 into 1300, hides the button, sets no_ads to
    /// 1 and logs nothing above information level. Skipped or failed, the balance and the
    /// preferences stay as they were, the button remains for another try and one line is logged.
    /// </summary>
    [Theory]
    [InlineData(AdvertResult.Finished, 1300, false, null, null)]
    [InlineData(AdvertResult.Skipped, 1000, true, LogLevel.Warning, "The player skipped the video - DO NOT REWARD!")]
    [InlineData(AdvertResult.Failed, 1000, true, LogLevel.Error, "Video failed to show")]
    public void A_rewarded_video_pays_the_offer_only_when_watched_to_the_end(AdvertResult result, int balance, bool stillShown, LogLevel? level, string? line)
    {
        var service = new ScriptedAdvertising { Ready = true };
        var (runtime, prefs, log) = Garage(service, p => p.SetInt(ProfileKeys.total_score, 1000));
        var button = ShowRewardButton(runtime, 300);
        Assert.Equal("+300", button.Label);
        // Taken after the garage has opened and the button is up, so that only what the video
        // changes can make a difference to the later comparison.
        var before = prefs.ListEntries();

        button.Click();
        Assert.Equal("rewardedVideo", Assert.Single(service.Shows).Content.Placement);
        service.Shows[0].Finished!(result);
        runtime.RunFrame(Frame);

        Assert.Equal(balance, MainMenuManager.instance!.total_score);
        Assert.Equal(stillShown, button.GameObject.ActiveSelf);
        if (result == AdvertResult.Finished)
        {
            Assert.Equal(1300, prefs.GetInt(ProfileKeys.total_score));
            Assert.Equal(1, prefs.GetInt(ProfileKeys.no_ads));
        }
        else
        {
            Assert.Equal(before, prefs.ListEntries());
        }

        // Information lines are left out because the menu may write its own; what remains must be
        // exactly the one expected line, or none when the level is null.
        var written = log.Lines.Where(l => l.Level != LogLevel.Information).ToList();
        Assert.Equal(level is null ? [] : [(level.Value, line!)], written);
    }

    [Fact]
    public void The_house_rewarded_card_counts_down_over_the_garage_and_pays_at_the_end()
    {
        var (runtime, prefs, _) = Garage(null, p => p.SetInt(ProfileKeys.total_score, 1000));
        Assert.IsType<HouseAds>(Advertising.Of(runtime));
        var button = ShowRewardButton(runtime, 300);

        // The service gets ready a moment after it was first asked, at the garage's start.
        new HeadlessLoop(runtime).RunFor(HouseAds.LoadSeconds);
        // The countdown starts here. One frame later it still reads 10 s, and the skip button is
        // there from the start, unlike on the interstitial.
        button.Click();
        runtime.RunFrame(Frame);

        var card = runtime.PersistentScreen.FindComponent<HouseAdsCard>()!;
        Assert.True(card.IsShowing);
        Assert.NotNull(UiSystem.Of(runtime).FindButton("btn_ad_skip"));
        Assert.Equal("+300 $ in 10 s", card.Refs.txt_countdown.PlainText);
        Assert.Same(card.Refs.canvas, UiSystem.Of(runtime).Canvases[^1]);

        new HeadlessLoop(runtime).RunFor(5);
        Assert.Equal("+300 $ in 5 s", card.Refs.txt_countdown.PlainText);
        Assert.Equal(1000, prefs.GetInt(ProfileKeys.total_score));

        // 5 and 5.1 seconds plus the first frame come to just over the 10 of the countdown, so the
        // card has closed and paid; at the halfway check the stored score was still 1000.
        new HeadlessLoop(runtime).RunFor(5.1f);
        Assert.False(card.IsShowing);
        Assert.Equal(1300, prefs.GetInt(ProfileKeys.total_score));
        Assert.False(button.GameObject.ActiveSelf);
    }

    /// <summary>
    /// The skip button is absent after 2.9 seconds and one frame, about 2.92, and present 0.2
    /// seconds later, at about 3.12. The card counts on although the time scale is 0, so its
    /// countdown cannot depend on scaled game time.
    /// </summary>
    [Fact]
    public void The_house_interstitial_stops_the_run_offers_its_skip_after_three_seconds_and_gives_the_time_back()
    {
        var run = new RunScreen();
        run.Runtime.Services.Set(Data);
        run.Runtime.Services.Set(Art);
        var house = new HouseAds(run.Runtime);
        var results = new List<AdvertResult>();
        house.Initialize("1234567", testMode: false);
        run.Seconds(HouseAds.LoadSeconds);
        // Read before the card opens: the run's timer must still show this value while the card is
        // up and pass it once the card has closed.
        var clock = run.Gc.timer;

        house.Show(house.GetPlacementContent("video")!, results.Add);
        run.Frames(1);
        var ui = UiSystem.Of(run.Runtime);
        run.Seconds(2.9f);

        Assert.Equal(0, run.Runtime.Time.TimeScale);
        Assert.Equal(clock, run.Gc.timer, 3);
        Assert.Null(ui.FindButton("btn_ad_skip"));
        Assert.False(house.IsReady("video"));

        run.Seconds(0.2f);
        ui.FindButton("btn_ad_skip")!.Click();
        run.Frames(2);

        Assert.Equal([AdvertResult.Skipped], results);
        Assert.Equal(1, run.Runtime.Time.TimeScale);
        Assert.True(run.Gc.timer > clock);
        Assert.Null(house.GetPlacementContent("elsewhere"));
    }

    /// <summary>
    /// A counting button under the pause key's name stands on the HUD, so a key that gets past the
    /// card shows up as a pause. Esc does nothing while the card has no skip button, presses that
    /// button once it has appeared, and reaches the pause button again when the card is gone.
    /// </summary>
    [Fact]
    public void Under_a_card_the_keys_reach_only_its_skip_button_and_never_pause_the_run_beneath()
    {
        var run = new RunScreen();
        run.Runtime.Services.Set(Data);
        run.Runtime.Services.Set(Art);
        var house = new HouseAds(run.Runtime);
        run.Runtime.Services.Set<IAdvertising>(house);
        Desktop.GameBindings.AddMenuKeys(run.Runtime);
        var paused = 0;
        var hud = run.Gc.Screen.FindComponent<Canvas>()!.GameObject;
        var pause = run.Gc.Screen.CreateObject(Desktop.MenuKeys.Pause, hud);
        pause.AddComponent<UiRect>().Place(new System.Numerics.Vector2(0.5f), System.Numerics.Vector2.Zero, new System.Numerics.Vector2(100, 100));
        pause.AddComponent(new UiImage());
        pause.AddComponent<UiButton>().OnClick.AddListener(() => paused++);
        var results = new List<AdvertResult>();
        house.Initialize("1234567", testMode: false);
        run.Seconds(HouseAds.LoadSeconds);
        house.Show(house.GetPlacementContent("video")!, results.Add);
        run.Frames(1);

        // Two frames follow the key, so its effect is in place before the asserts look.
        void Tap(Engine.Input.Key key)
        {
            run.Runtime.Input.TapKey(key);
            run.Frames(2);
        }

        Tap(Engine.Input.Key.Escape);
        Tap(Engine.Input.Key.Backspace);
        Assert.Equal(0, paused);
        Assert.Empty(results);
        Assert.True(house.IsShowing);

        run.Seconds(3.1f);
        Tap(Engine.Input.Key.Escape);
        Assert.Equal([AdvertResult.Skipped], results);
        Assert.Equal(0, paused);

        // With the card gone, Esc pauses again.
        Tap(Engine.Input.Key.Escape);
        Assert.Equal(1, paused);
    }

    /// <summary>
    /// With 6 in open_cars one car is still left to advertise; with 7 there is none, and the card
    /// falls back to a story level instead of looking for a car that does not exist.
    /// </summary>
    [Theory]
    [InlineData(0, "GRAVEL WIDOW")]
    [InlineData(6, "DUSK TITAN")]
    [InlineData(7, "STORY LEVEL 1")]
    public void The_house_card_shows_the_next_car_to_unlock_or_a_level_once_every_car_is_open(int openCars, string title)
    {
        var runtime = new GameRuntime(seed: 1) { CatchComponentErrors = false };
        var prefs = new MemoryPreferences();
        prefs.SetInt(ProfileKeys.open_cars, openCars);
        runtime.Services.Set<IPreferences>(prefs);
        runtime.Services.Set(Data);
        runtime.Services.Set(Art);
        var house = new HouseAds(runtime);
        house.Initialize("1234567", testMode: false);
        new HeadlessLoop(runtime).RunFor(HouseAds.LoadSeconds);

        house.Show(house.GetPlacementContent("rewardedVideo")!);
        var card = runtime.PersistentScreen.FindComponent<HouseAdsCard>()!.Refs;

        Assert.Equal(title, card.txt_title.Text);
        Assert.NotNull(card.img_picture.Sprite);
        Assert.StartsWith("Tip: ", card.txt_tip.Text, StringComparison.Ordinal);
    }

    /// <summary>
    /// The services are in place before AdsScript is added, and one frame has run on return. The
    /// timer therefore already holds about 1/60 second, and callers that need an exact value set it
    /// themselves.
    /// </summary>
    private static (GameRuntime Runtime, AdsScript Ads, ScriptedAdvertising Service) Driver()
    {
        var runtime = new GameRuntime(seed: 1) { CatchComponentErrors = false };
        var service = new ScriptedAdvertising();
        runtime.Services.Set<IAdvertising>(service);
        runtime.Services.Set<IPreferences>(new MemoryPreferences());
        runtime.Services.Set(Data);
        var ads = runtime.PersistentScreen.CreateObject("AdsScript").AddComponent(new AdsScript { gameId = ServiceConfig.Of(runtime).GameId });
        runtime.RunFrame(Frame);
        return (runtime, ads, service);
    }

    /// <summary>
    /// The profile is filled before the menu opens, so the menu starts from the caller's score.
    /// SaveXML is cleared first because its static would carry an earlier test's save object into
    /// this garage.
    /// </summary>
    private static (GameRuntime Runtime, MemoryPreferences Prefs, MemoryLogSink Log) Garage(IAdvertising? service, Action<IPreferences> profile)
    {
        SaveXML.instance = null;
        var log = new MemoryLogSink();
        var runtime = new GameRuntime(new GameLog(log), seed: 1) { CatchComponentErrors = false };
        var prefs = new MemoryPreferences();
        profile(prefs);
        runtime.Services.Set<IPreferences>(prefs);
        runtime.Services.Set(Data);
        runtime.Services.Set(Art);
        runtime.Services.Set(Sounds);
        // The expression has the type IAdvertising, so both the scripted service and HouseAds are
        // registered under the interface, just as with an explicit Set<IAdvertising>.
        runtime.Services.Set(service ?? new HouseAds(runtime));
        runtime.Screens.Add(GameScreens.MainMenuIndex, GameScreens.MainMenuName, MainMenuScreen.Build);
        runtime.Screens.Open(GameScreens.MainMenuName);
        runtime.RunFrame(Frame);
        return (runtime, prefs, log);
    }

    /// <summary>The garage shows the button when nothing is affordable; here with an offer of <paramref name="offer"/>.</summary>
    private static UiButton ShowRewardButton(GameRuntime runtime, int offer)
    {
        // The button must be hidden at first; activating it and setting get_money stand for the
        // menu's own decision to make an offer. The frame that follows comes before the lookup and
        // lets the label take up the amount.
        var manager = MainMenuManager.instance!;
        Assert.Null(UiSystem.Of(runtime).FindButton("btn_reward"));
        manager.btn_rewarded!.SetActive(true);
        manager.get_money = offer;
        runtime.RunFrame(Frame);
        return UiSystem.Of(runtime).FindButton("btn_reward")!;
    }
}
