/*
 * Drives the main menu's shop end to end and checks what reaches the profile, the purchase
 * journal, the store and the log. Open builds a fresh runtime with its services, opens the menu
 * and runs one frame. Tests then press buttons by name through Click, which runs a frame after the
 * press, and read results from UI text or preferences. A second Open with the same profile, and
 * the same data directory or store, stands for the next launch, and leftover purchases are handed
 * over again there. The menu is reached through the static MainMenuManager.instance, so read it
 * after Open. UntakingStore replaces the sandbox store where finishing a purchase has to fail.
 */
using GrimTrail.Content;
using GrimTrail.Content.Screens;
using GrimTrail.Content.Ui;
using GrimTrail.Engine;
using GrimTrail.Engine.Log;
using GrimTrail.Engine.Services;
using GrimTrail.Engine.Storage;
using GrimTrail.Engine.Ui;
using GrimTrail.Persistence;
using GrimTrail.Progression;
using GrimTrail.Services;

namespace GrimTrail.Tests.Services;

/// <summary>The shop on the real main menu, headless, buying through the sandbox store's dialog.</summary>
public sealed class StoreTests
{
    private const float Frame = 1f / 60;
    /// <summary>
    /// Reward unit the tests put into the menu's get_money, so expected amounts don't depend on
    /// what the menu worked out itself. A pack with multiplier 5 then pays 120 * 5 = 600.
    /// </summary>
    private const int Unit = 120;

    /// <summary>
    /// Static initialisers run in textual order and Art's reads Data.Cars, so Data has to stay
    /// above it.
    /// </summary>
    private static readonly GameData Data = GameData.Load(GameData.DefaultDirectory);
    private static readonly GrimTrail.Content.Art.ArtLibrary Art = GrimTrail.Content.Art.ArtLibrary.Shared(Data.Cars);
    private static readonly GrimTrail.Content.Sound.SoundLibrary Sounds = GrimTrail.Content.Sound.SoundLibrary.Shared();
    private static readonly ServiceConfig Config = GameData.LoadServices(Path.Combine(GameData.DefaultDirectory, ServiceConfig.FileName));

    /// <summary>
    /// Numbers from 1, matching the btn_pack_1, btn_pack_2 names on the screen; tests subtract 1 to
    /// index MoneyPacks. The count comes from the loaded config, so a pack added there gets its own
    /// test case.
    /// </summary>
    public static TheoryData<int> Packs => [.. Enumerable.Range(1, Config.MoneyPacks.Count())];

    /// <summary>
    /// Follows one pack from its label through the store dialog to the grant, starting at a balance
    /// of 1000. With multiplier 5 the label reads +600 and the balance ends at 1600, both in the
    /// live manager and in the saved profile.
    /// </summary>
    [Theory]
    [MemberData(nameof(Packs))]
    public void A_pack_shows_the_reward_unit_times_its_multiplier_and_buying_it_adds_that_once(int k)
    {
        var product = Config.MoneyPacks.ElementAt(k - 1);
        var (runtime, profile) = Open(p => p.SetInt(ProfileKeys.total_score, 1000));
        var manager = MainMenuManager.instance!;
        manager.get_money = Unit;
        runtime.RunFrame(Frame);

        Click(runtime, "btn_shop");
        Assert.Equal("+" + (Unit * product.Pack), Label(runtime, $"btn_pack_{k}"));
        Click(runtime, $"btn_pack_{k}");
        Assert.Equal(product.Name, Text(runtime, "panel_store", "txt_name"));
        Assert.Equal(product.Price, Text(runtime, "panel_store", "txt_price"));
        Assert.Equal(StoreBuilder.FreeLine, Text(runtime, "panel_store", "txt_free"));
        Click(runtime, "btn_store_buy");

        var expected = 1000 + (Unit * product.Pack);
        Assert.Equal(expected, manager.total_score);
        Assert.Equal(expected, profile.GetInt(ProfileKeys.total_score));
        // Buying a money pack sets no_ads as well, not just the no-ads product.
        Assert.Equal(1, profile.GetInt(ProfileKeys.no_ads));
        Assert.Equal(product.Id, Assert.Single(profile.ListPurchases()).ProductId);
        // The journal holds the purchase and the store has let it go, so the next launch has
        // nothing to hand over again.
        Assert.Empty(Store.Of(runtime).Unfinished);
        Assert.False(runtime.Screens.Current!.FindObject("panel_store")!.ActiveSelf);
        Assert.True(runtime.Screens.Current!.FindObject("panel_shop")!.ActiveSelf);
    }

    /// <summary>
    /// Uses literal numbers where the theory above computes them from the config: the second pack
    /// must have multiplier 5, and 120 * 5 must read +600. Changing that pack in the config fails
    /// here on purpose of the first assertion.
    /// </summary>
    [Fact]
    public void The_medium_pack_at_a_unit_of_120_reads_plus_600()
    {
        Assert.Equal(5, Config.MoneyPacks.ElementAt(1).Pack);
        var (runtime, _) = Open();
        MainMenuManager.instance!.get_money = Unit;
        Click(runtime, "btn_shop");
        Assert.Equal("+600", runtime.Screens.Current!.FindObject("btn_pack_2")!.Find("label")!.GetComponent<UiText>()!.Text);
    }

    /// <summary>
    /// Both ways out of the dialog, its own cancel button and the back button, must close only the
    /// store panel. The purchases that follow press a pack directly, which works because the shop
    /// is still showing.
    /// </summary>
    [Theory]
    [InlineData("btn_store_cancel")]
    [InlineData("btn_back")]
    public void Cancelling_in_the_store_changes_nothing_and_the_next_purchase_grants_only_itself(string cancel)
    {
        var (runtime, profile) = Open();
        var manager = MainMenuManager.instance!;
        manager.get_money = Unit;
        Click(runtime, "btn_shop");
        Click(runtime, "btn_pack_3");
        Click(runtime, cancel);

        Assert.Equal(0, manager.total_score);
        // Checks that the keys are absent rather than zero: cancelling must not even write a 0 to
        // the profile.
        Assert.DoesNotContain(profile.ListEntries(), e => e.Key is ProfileKeys.total_score or ProfileKeys.no_ads);
        Assert.Empty(profile.ListPurchases());
        Assert.False(runtime.Screens.Current!.FindObject("panel_store")!.ActiveSelf);

        // The cancelled purchase does not come along with the next one.
        Click(runtime, "btn_pack_1");
        Click(runtime, "btn_store_buy");
        Assert.Equal(Unit * Config.MoneyPacks.First().Pack, manager.total_score);
        Assert.Single(profile.ListPurchases());
    }

    /// <summary>
    /// Starts at 750 so that a grant wrongly paying money would show; only no_ads and the journal
    /// may change.
    /// </summary>
    [Fact]
    public void The_no_ads_product_sets_no_ads_and_leaves_the_balance()
    {
        var (runtime, profile) = Open(p => p.SetInt(ProfileKeys.total_score, 750));
        Click(runtime, "btn_shop");
        Click(runtime, "btn_no_ads");
        Assert.Equal(Config.NoAds!.Price, Text(runtime, "panel_store", "txt_price"));
        Click(runtime, "btn_store_buy");

        Assert.Equal(750, MainMenuManager.instance!.total_score);
        Assert.Equal(750, profile.GetInt(ProfileKeys.total_score));
        Assert.Equal(1, profile.GetInt(ProfileKeys.no_ads));
        Assert.Equal(Config.NoAds.Id, Assert.Single(profile.ListPurchases()).ProductId);
    }

    /// <summary>
    /// Checks ownership at two levels: the shop row shows the owned text with its button disabled,
    /// and the store itself turns down a direct request.
    /// </summary>
    [Fact]
    public void No_adverts_is_sold_once_the_shop_shows_it_owned_and_the_store_refuses_it_again()
    {
        var (runtime, profile) = Open();
        Click(runtime, "btn_shop");
        Assert.Equal(Config.NoAds!.Price, Text(runtime, "no_ads", "txt_price"));
        var button = runtime.Screens.Current!.FindObject("btn_no_ads")!.GetComponent<UiButton>()!;

        var store = (SandboxStore)Store.Of(runtime);
        Click(runtime, "btn_no_ads");
        Click(runtime, "btn_store_buy");
        Assert.Equal((OwnedProduct.OwnedText, false), (Text(runtime, "no_ads", "txt_price"), button.IsInteractable));

        var completed = 0;
        // Calls the store directly because the button is disabled by now. A refusal opens no
        // dialog and never runs the callback, so completed stays 0; the log line is its only
        // trace.
        store.Purchase(Config.NoAds.Id, _ => completed++);
        runtime.RunFrame(Frame);
        Assert.False(runtime.Screens.Current!.FindObject("panel_store")!.ActiveSelf);
        Assert.Equal(0, completed);
        Assert.Contains(Lines(runtime), l => l.Message == $"(Store) {Config.NoAds.Id} is owned already; not sold again");
        Assert.Equal(Config.NoAds.Id, Assert.Single(profile.ListPurchases()).ProductId);
        Assert.Equal(1, profile.GetInt(ProfileKeys.no_ads));

        // Money packs are sold again and again.
        Click(runtime, "btn_pack_1");
        Click(runtime, "btn_store_buy");
        Click(runtime, "btn_pack_1");
        Click(runtime, "btn_store_buy");
        // One no-ads purchase plus two of the same pack: repeat sales of a pack are journalled
        // separately.
        Assert.Equal(3, profile.ListPurchases().Count);
    }

    /// <summary>
    /// Ownership changes while the dialog is already open, so a check made only when opening it
    /// would miss this. Pressing buy has to look again, and must leave neither a journal entry nor
    /// an unfinished purchase behind.
    /// </summary>
    [Fact]
    public void A_dialog_opened_before_the_product_was_owned_does_not_sell_it_a_second_time()
    {
        var (runtime, profile) = Open();
        Click(runtime, "btn_shop");
        Click(runtime, "btn_no_ads");
        profile.SetInt(ProfileKeys.no_ads, 1);
        Click(runtime, "btn_store_buy");

        Assert.Empty(profile.ListPurchases());
        Assert.Empty(Store.Of(runtime).Unfinished);
    }

    /// <summary>
    /// Covers three kinds of line in the store's file: a purchase whose product is not in the
    /// config, one that can still be granted, and one that does not parse. Only the second reaches
    /// the journal; the others move to the set-aside file unchanged and in their order, with one
    /// warning for each.
    /// </summary>
    [Fact]
    public void A_purchase_handed_again_for_a_product_no_longer_sold_is_set_aside_with_one_warning()
    {
        var directory = Directory.CreateTempSubdirectory("grimtrail-store-").FullName;
        try
        {
            var product = Config.MoneyPacks.First();
            var file = Path.Combine(directory, SandboxStore.FileName);
            File.WriteAllText(file, "sandbox.1\tgrimtrail.pack.retired\nsandbox.2\t" + product.Id + "\nno purchase here\n");
            var profile = new MemoryPreferences();

            var (runtime, _) = Open(kept: profile, dataDirectory: directory);
            Assert.Equal("sandbox.2", Assert.Single(profile.ListPurchases()).PurchaseId);
            Assert.Equal(string.Empty, File.ReadAllText(file));
            Assert.Equal("sandbox.1\tgrimtrail.pack.retired\nno purchase here\n", File.ReadAllText(Path.Combine(directory, SandboxStore.SetAsideFileName)));
            Assert.Single(Lines(runtime), l => l.Level == LogLevel.Warning && l.Message.Contains("sandbox.1 of grimtrail.pack.retired", StringComparison.Ordinal));
            Assert.Single(Lines(runtime), l => l.Level == LogLevel.Warning && l.Message.Contains("no purchase", StringComparison.Ordinal));

            (runtime, _) = Open(kept: profile, dataDirectory: directory);
            // The second launch has its own log sink, so warnings from the first can't appear
            // here. The store's file is empty by now, and set-aside lines must not be reported
            // again.
            Assert.DoesNotContain(Lines(runtime), l => l.Level == LogLevel.Warning && l.Message.Contains("(Store)", StringComparison.Ordinal));
        }
        finally
        {
            Directory.Delete(directory, recursive: true);
        }
    }

    /// <summary>
    /// Replaces the config's money packs with count generated ones whose multiplier equals their
    /// number, keeping the other products. The last pack therefore pays 120 * 16 = 1920 or 120 * 40
    /// = 4800, which proves that the right button was bought.
    /// </summary>
    [Theory]
    [InlineData(16)]
    [InlineData(40)]
    public void Every_pack_of_a_long_list_can_be_scrolled_to_under_the_pointer_and_bought(int count)
    {
        var packs = Enumerable.Range(1, count).Select(k => new StoreProduct($"grimtrail.pack.p{k}", $"Pack {k}", StoreProductKind.MoneyPack, k, "$0.99"));
        var config = Config with { Products = [.. packs, .. Config.Products.Where(p => p.Kind != StoreProductKind.MoneyPack)] };
        var (runtime, profile) = Open(config: config);
        MainMenuManager.instance!.get_money = Unit;
        Click(runtime, "btn_shop");

        for (var k = 1; k <= count; k++)
        {
            var name = $"btn_pack_{k}";
            // Scrolls on from where the previous pack was found, since the packs are visited in
            // order. The cap of count steps ends the loop when a button never comes under the
            // pointer, and the assertion below then names it.
            for (var step = 0; step < count && !UnderPointer(runtime, name); step++)
            {
                Click(runtime, "btn_packs_next");
            }

            Assert.True(UnderPointer(runtime, name), $"{name} cannot be scrolled to");
        }

        Click(runtime, $"btn_pack_{count}");
        Click(runtime, "btn_store_buy");
        Assert.Equal(Unit * count, profile.GetInt(ProfileKeys.total_score));
    }

    /// <summary>
    /// Grants the same purchase id twice without going through the store. Grant returns true when
    /// it pays and false when the journal already has the id, so the second call leaves the balance
    /// at 120 * 5 = 600.
    /// </summary>
    [Fact]
    public void A_purchase_the_store_delivers_twice_is_granted_once()
    {
        var (runtime, profile) = Open();
        MainMenuManager.instance!.get_money = Unit;
        Click(runtime, "btn_shop");
        var pack = runtime.Screens.Current!.FindObject("btn_pack_2")!.GetComponent<PurchasesButton>()!;
        var purchase = new StorePurchase("sandbox.1", Config.MoneyPacks.ElementAt(1).Id);

        Assert.True(PurchaseGrants.Grant(runtime, purchase, pack.BuyMoneyPack));
        Assert.False(PurchaseGrants.Grant(runtime, purchase, pack.BuyMoneyPack));

        Assert.Equal(600, profile.GetInt(ProfileKeys.total_score));
        Assert.Single(profile.ListPurchases());
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_purchase_left_unfinished_is_handed_again_at_the_next_launch_and_granted_once(bool grantedBefore)
    {
        var directory = Directory.CreateTempSubdirectory("grimtrail-store-").FullName;
        try
        {
            // The store completed the purchase; the game stopped before granting it, or after granting
            // it but before telling the store.
            var product = Config.MoneyPacks.ElementAt(1);
            var file = Path.Combine(directory, SandboxStore.FileName);
            File.WriteAllText(file, "sandbox.9\t" + product.Id + "\n");
            var profile = new MemoryPreferences();
            profile.SetInt(ProfileKeys.total_score, 1000);
            if (grantedBefore)
            {
                // Puts the profile in the state after a grant: the journal entry together with the
                // paid balance, 1000 + 600 = 1600. Only the store's file still lists the purchase.
                profile.RecordPurchase(new PurchaseRecord("sandbox.9", product.Id), () => profile.SetInt(ProfileKeys.total_score, 1600));
            }

            Open(kept: profile, dataDirectory: directory);
            // The leftover is granted inside Open, before a test could set get_money, so the
            // menu's own unit applies here instead of Unit. The check for a positive amount keeps
            // a unit of zero from letting the balance assertions pass without a payment.
            var granted = grantedBefore ? 600 : MainMenuManager.instance!.get_money * product.Pack;
            Assert.True(granted > 0);
            Assert.Equal(1000 + granted, profile.GetInt(ProfileKeys.total_score));
            Assert.Equal(1000 + granted, MainMenuManager.instance!.total_score);
            Assert.Equal("sandbox.9", Assert.Single(profile.ListPurchases()).PurchaseId);
            // The store lets go of the purchase in both cases, also when the journal already had
            // it and nothing was paid.
            Assert.Equal(string.Empty, File.ReadAllText(file));

            Open(kept: profile, dataDirectory: directory);
            Assert.Equal(1000 + granted, profile.GetInt(ProfileKeys.total_score));
            Assert.Single(profile.ListPurchases());
        }
        finally
        {
            Directory.Delete(directory, recursive: true);
        }
    }

    /// <summary>
    /// Hands over 1000 leftovers and checks that granting is spread over frames without losing or
    /// repeating one. It uses SqlitePreferences in the temporary directory, passed as stored, so
    /// results are read from that profile and not from the one Open returns.
    /// </summary>
    [Fact]
    public void A_thousand_purchases_handed_again_are_each_granted_once_over_frames_that_keep_their_budget()
    {
        const int Count = 1000;
        var directory = Directory.CreateTempSubdirectory("grimtrail-store-").FullName;
        try
        {
            var product = Config.MoneyPacks.First();
            File.WriteAllLines(Path.Combine(directory, SandboxStore.FileName), Enumerable.Range(1, Count).Select(i => $"sandbox.{i}\t{product.Id}"));
            using var profile = SqlitePreferences.Open(directory, new GameLog(new MemoryLogSink()));
            var (runtime, _) = Open(dataDirectory: directory, stored: profile);
            var redelivery = runtime.Screens.Current!.FindComponent<UnfinishedPurchases>()!;
            var unit = MainMenuManager.instance!.get_money * product.Pack;

            // Frames on the stopwatch until a third is granted (each frame grants at least one, whatever the
            // machine's speed: how long they take is measured, not tested), then on a clock where each grant
            // takes 3 ms, where the budget itself is checked.
            var frames = 1;
            // 2 * 1000 / 3 is 666 in integer arithmetic, so this phase goes on until at least 334
            // purchases are granted.
            while (redelivery.Pending > 2 * Count / 3)
            {
                var before = redelivery.Pending;
                runtime.RunFrame(Frame);
                frames++;
                Assert.True(redelivery.Pending < before, $"a frame granted nothing, {before} pending");
            }

            // Swaps in a clock that moves only when a grant runs: at 1000 ticks per second, one
            // tick is a millisecond. Wrapping the product's entry in grants adds 3 ms before the
            // real grant, so the time spent in a frame no longer depends on the machine.
            long fake = 0;
            redelivery.clock = () => fake;
            redelivery.ticksPerSecond = 1000;
            var real = redelivery.grants[product.Id];
            redelivery.grants[product.Id] = () =>
            {
                fake += 3;
                real();
            };

            while (redelivery.Pending > 0)
            {
                var before = redelivery.Pending;
                runtime.RunFrame(Frame);
                // Two grants take 6 ms on the fake clock, and a third would make 9. The minimum
                // covers the last frame when an odd number is left: 5 pending go as 2, 2 and 1.
                Assert.Equal(Math.Min(2, before), redelivery.GrantedLastFrame);
                Assert.True(redelivery.LastFrameMs <= UnfinishedPurchases.FrameBudgetMs);
            }

            Assert.True(frames > 1, "every purchase was granted in one frame");
            Assert.Equal(Count, profile.ListPurchases().Count);
            Assert.Equal(unit * Count, profile.GetInt(ProfileKeys.total_score));
            Assert.Empty(Store.Of(runtime).Unfinished);
        }
        finally
        {
            Directory.Delete(directory, recursive: true);
        }
    }

    /// <summary>
    /// The grant must stand when Finish throws: the player keeps the goods, the failure is logged
    /// as an error, and the journal prevents a second payment.
    /// </summary>
    [Fact]
    public void A_grant_the_store_fails_to_take_is_kept_logged_and_never_granted_again()
    {
        // The store throws whenever it is told a purchase was granted; it hands a no-ads purchase left over.
        var store = new UntakingStore(Config.Products);
        // Open grants this leftover on the way in, which is why no_ads is already 1 before
        // anything is bought. It also makes the pack bought below store.2.
        store.Unfinished.Add(new StorePurchase("store.1", Config.NoAds!.Id));
        var (runtime, profile) = Open(p => p.SetInt(ProfileKeys.total_score, 1000), store: store);
        var manager = MainMenuManager.instance!;
        manager.get_money = Unit;
        Click(runtime, "btn_shop");
        // No buy button follows, because this store completes the purchase inside Purchase without
        // showing a dialog.
        Click(runtime, "btn_pack_1");

        var balance = 1000 + (Unit * Config.MoneyPacks.First().Pack);
        Assert.Equal((balance, balance, 1), (manager.total_score, profile.GetInt(ProfileKeys.total_score), profile.GetInt(ProfileKeys.no_ads)));
        Assert.Equal(["store.1", "store.2"], profile.ListPurchases().Select(p => p.PurchaseId));
        Assert.Equal(
            ["(Store) Finishing purchase store.1 failed: InvalidOperationException: the store is unreachable", "(Store) Finishing purchase store.2 failed: InvalidOperationException: the store is unreachable"],
            Lines(runtime).Where(l => l.Level == LogLevel.Error).Select(l => l.Message));

        // The next launch hands both again: the journal has them, so nothing is paid twice.
        Open(kept: profile, store: store);
        // The store still holds both purchases, so this launch tries them again; an unchanged
        // balance and two journal entries show that the ids were recognised.
        Assert.Equal(balance, profile.GetInt(ProfileKeys.total_score));
        Assert.Equal(2, profile.ListPurchases().Count);
    }

    /// <summary>
    /// Calls the component directly and compares the whole profile before and after, so a write to
    /// any key would fail the test.
    /// </summary>
    [Fact]
    public void Test_purchase_only_writes_its_line()
    {
        var (runtime, profile) = Open();
        var before = profile.ListEntries();
        runtime.Screens.Current!.FindObject("panel_shop")!.GetComponent<TestPurchases>()!.TestPurchase();

        Assert.Contains(Lines(runtime), l => l.Message == "Good!!!");
        Assert.Equal(before, profile.ListEntries());
    }

    /// <summary>
    /// Reads the sink that Open registered for this runtime; a second launch therefore starts with
    /// an empty list of lines.
    /// </summary>
    private static IEnumerable<(LogLevel Level, string Message)> Lines(GameRuntime runtime) => runtime.Services.Require<MemoryLogSink>().Lines;

    /// <summary>
    /// Builds a launch of the game up to the end of the menu's first frame, by which time a short
    /// list of leftover purchases has been handled. The profile action seeds the preferences first,
    /// so the menu starts from those values. Pass kept to carry a profile over from an earlier
    /// launch. With stored, the game uses that one instead, and both the profile action and the
    /// returned profile concern a separate memory store.
    /// </summary>
    private static (GameRuntime Runtime, MemoryPreferences Profile) Open(Action<IPreferences>? profile = null, MemoryPreferences? kept = null, string? dataDirectory = null, IStore? store = null, ServiceConfig? config = null, IPreferences? stored = null)
    {
        // This static would otherwise carry over from the previous launch or test into the new
        // runtime.
        SaveXML.instance = null;
        var lines = new MemoryLogSink();
        // Errors from components are not caught, so they surface in the test; the fixed seed keeps
        // runs repeatable.
        var runtime = new GameRuntime(new GameLog(lines), seed: 1) { CatchComponentErrors = false };
        runtime.Services.Set(lines);
        if (dataDirectory is not null)
        {
            runtime.Services.Set(new DataDirectory(dataDirectory));
        }

        var prefs = kept ?? new MemoryPreferences();
        profile?.Invoke(prefs);
        runtime.Services.Set(stored ?? prefs);
        runtime.Services.Set(Data);
        runtime.Services.Set(Art);
        runtime.Services.Set(Sounds);
        runtime.Services.Set(config ?? Config);
        if (store is not null)
        {
            runtime.Services.Set(store);
        }

        // The services are in place before the screen is built and opened, so the menu's
        // components can find them from the start.
        runtime.Screens.Add(GameScreens.MainMenuIndex, GameScreens.MainMenuName, MainMenuScreen.Build);
        runtime.Screens.Open(GameScreens.MainMenuName);
        runtime.RunFrame(Frame);
        return (runtime, prefs);
    }

    /// <summary>
    /// Presses the topmost button of that name and fails with its name when none is showing. The
    /// frame afterwards lets the press take effect before the caller reads anything.
    /// </summary>
    private static void Click(GameRuntime runtime, string name)
    {
        var button = UiSystem.Of(runtime).FindTopmostButton(name);
        Assert.True(button is not null, $"{name} is not showing");
        button.Click();
        runtime.RunFrame(Frame);
    }

    /// <summary>Whether a pointer at the middle of the button would press it (drawn, not clipped away, nothing over it).</summary>
    private static bool UnderPointer(GameRuntime runtime, string name)
    {
        var ui = UiSystem.Of(runtime);
        var button = runtime.Screens.Current!.FindObject(name)!.GetComponent<UiRect>()!;
        // Brings the layout up to date before the rectangle is read; after scrolling, an old
        // position would test the wrong point.
        ui.Build();
        var rect = button.Layout.CanvasRect;
        var middle = new System.Numerics.Vector2(rect.X + (rect.Width / 2), rect.Y + (rect.Height / 2));
        // The hit may land on a child such as the button's label, so the search climbs through the
        // parents until it meets the button. A miss starts at null and falls through to false.
        for (var node = ui.TryHitTest(middle, out var hit) ? hit.Node.GameObject : null; node is not null; node = node.Parent)
        {
            if (node == button.GameObject)
            {
                return true;
            }
        }

        return false;
    }

    private static string Label(GameRuntime runtime, string button)
        => runtime.Screens.Current!.FindObject(button)!.Find("label")!.GetComponent<UiText>()!.Text;

    /// <summary>
    /// Looks up the parent first because names repeat across panels: txt_price exists under both
    /// panel_store and no_ads. A missing object or component ends in a null reference exception,
    /// which fails the test.
    /// </summary>
    private static string Text(GameRuntime runtime, string parent, string name)
        => runtime.Screens.Current!.FindObject(parent)!.Find(name)!.GetComponent<UiText>()!.Text;
}

/// <summary>A store that completes every purchase at once and throws when told one was granted.</summary>
internal sealed class UntakingStore(IEnumerable<StoreProduct> products) : IStore
{
    public IReadOnlyList<StoreOffer> Catalogue { get; } = [.. products.Select(p => new StoreOffer(p.Id, p.Name, p.Price))];

    /// <summary>
    /// Public and mutable so that a test can plant leftovers; the interface exposes the same list
    /// as read-only.
    /// </summary>
    public List<StorePurchase> Unfinished { get; } = [];

    IReadOnlyList<StorePurchase> IStore.Unfinished => Unfinished;

    /// <summary>
    /// Records the purchase before calling back, so it is already listed as unfinished while the
    /// game grants it. The callback runs before this method returns, and ownership is not checked.
    /// </summary>
    public void Purchase(string productId, Action<StorePurchase> completed)
    {
        // Numbered after the purchases it holds: it never lets one go.
        var purchase = new StorePurchase($"store.{Unfinished.Count + 1}", productId);
        Unfinished.Add(purchase);
        completed(purchase);
    }

    public void Finish(string purchaseId) => throw new InvalidOperationException("the store is unreachable");
}
