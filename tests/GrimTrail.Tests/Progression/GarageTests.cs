/*
 * Drives the garage menu through GarageScene: each test seeds a profile with Keys, clicks buttons
 * by name and compares the manager's fields, the labels and the stored profile. Upgrade keys are
 * "upgrades" followed by the car and the kind, with the kinds numbered fuel 0, nitro 1, engine 2,
 * ammo 3 and wheels 4. The expected prices are a base price for the step times the square of the
 * car number plus one, so car 2 pays nine times what car 0 pays. Levels run from 0 to 5, and a
 * purchase has to reach both the manager and the profile.
 */
using GrimTrail.Content;
using GrimTrail.Engine.Audio;
using GrimTrail.Engine.Drawing;
using GrimTrail.Engine.Input;
using GrimTrail.Engine.Log;
using GrimTrail.Engine.Storage;
using GrimTrail.Persistence;
using GrimTrail.Progression;

namespace GrimTrail.Tests.Progression;

public sealed class GarageTests
{
    /// <summary>
    /// The markup that follows the number in a price label; tests add it to a number or strip it to
    /// compare the number alone.
    /// </summary>
    private const string Dollar = "<color=lime> $</color>";
    private const string Max = "<color=lime>max.</color>";
    /// <summary>
    /// Colour of a price the player cannot pay; an affordable one is white.
    /// </summary>
    private static readonly Color Grey = Color.FromFloats(0.5f, 0.5f, 0.5f, 1);

    /// <summary>
    /// Returns an action that GarageScene runs on its profile. Pairs are written in order, so the
    /// last value of a repeated key stays, and no pairs at all give a fresh profile.
    /// </summary>
    private static Action<IPreferences> Keys(params (string Key, int Value)[] keys) => profile =>
    {
        foreach (var (key, value) in keys)
        {
            profile.SetInt(key, value);
        }
    };

    /// <summary>
    /// Reads decibels from the mixer of the running menu, so a GarageScene must exist first. A
    /// parameter the mixer does not know fails the assertion.
    /// </summary>
    private static float Volume(string parameter)
    {
        Assert.True(AudioSystem.Of(MainMenuManager.instance!.Runtime).Mixer.TryGetFloat(parameter, out var decibels));
        return decibels;
    }

    [Fact]
    public void A_fresh_profile_opens_on_car_0_with_base_prices_empty_bars_and_day_0()
    {
        var garage = new GarageScene();
        var manager = garage.Manager;

        Assert.Equal("Days 0", manager.txt_days!.Text);
        Assert.Equal((0, 0, 0), (manager.total_score, manager.cur_car, garage.Pager.CurrentPage));
        // Prices in the order of the kinds, fuel to wheels. Car 0 has the factor 1, so these are
        // the base prices of the first step.
        Assert.Equal(["100", "20", "30", "120", "25"], garage.Buttons.Select(b => b.PriceLabel!.Text.Replace(Dollar, "", StringComparison.Ordinal)));
        // The width of the bar is 13 for each level, so level 0 gives 0, while the height stays
        // the same.
        Assert.All(garage.Buttons, b => Assert.Equal((0, 0f, 17.8f), (b.cur_level, b.transform!.Size.X, b.transform.Size.Y)));
        Assert.All(garage.Buttons, b => Assert.Equal(Grey, b.PriceLabel!.Color));
        Assert.False(manager.isEnoughMoney);
        Assert.Equal((false, false), (manager.openRace, manager.openFreeRide));
        Assert.Equal((true, true, false, true), (manager.o_sound, manager.o_music, manager.o_blood, manager.o_vibrate));
        Assert.Equal((0f, 0f), (Volume("volSfx"), Volume("volMusic")));
        Assert.All(manager.tutorials, t => Assert.False(t.IsDestroyed));
        Assert.False(manager.panel_map!.ActiveSelf);
        // The cheapest of the five prices above, nitro at 20.
        Assert.Equal(20, manager.get_money);
        Assert.Equal(Time0Pulse, manager.img_purchases!.Color);
    }

    // Colour of the purchases pulse one frame after the start: almost the bright green.
    private static Color Time0Pulse => Color.Lerp(Color.FromFloats(0, 1, 0, 1), Color.FromFloats(0, 0.8f, 0, 1), GarageScene.Frame);

    /// <summary>
    /// The columns after the keys are race mode, free ride, effects volume, music volume and blood.
    /// A sound that is on plays at 0 dB, one that is off at -80 dB.
    /// </summary>
    public static TheoryData<string, (string Key, int Value)[], bool, bool, float, float, bool> StoredSettings => new()
    {
        { "the second car opens race mode without the race key", [("open_cars", 1)], true, false, 0, 0, false },
        { "race and free ride keys", [("race", 1), ("freeride", 1)], true, true, 0, 0, false },
        { "a locked race with the first car", [("race", 0)], false, false, 0, 0, false },
        { "sound and music off", [("o_sound", 0), ("o_music", 0)], false, false, -80, -80, false },
        { "any non-zero value is on", [("o_blood", 7), ("o_sound", 3)], false, false, 0, 0, true },
    };

    [Theory]
    [MemberData(nameof(StoredSettings))]
    public void The_menu_reads_modes_and_settings_from_the_profile(string name, (string Key, int Value)[] keys, bool race, bool freeRide, float sfx, float music, bool blood)
    {
        var manager = new GarageScene(Keys(keys)).Manager;

        // Compared as one tuple, so that the name of the row can be the failure message.
        Assert.True((race, freeRide, sfx, music, blood) == (manager.openRace, manager.openFreeRide, Volume("volSfx"), Volume("volMusic"), manager.o_blood), name);
    }

    [Fact]
    public void Stored_upgrade_levels_and_money_show_on_the_cars_page()
    {
        // "upgrades31" is nitro on car 3, the page shown, and "upgrades74" is wheels on car 7,
        // which is read although its page is not open.
        var garage = new GarageScene(Keys(("open_cars", 3), ("upgrades31", 2), ("upgrades74", 5), ("total_score", 1234), ("days", 12)));

        Assert.Equal(2, garage.Manager.upgrades[3, 1]);
        Assert.Equal(5, garage.Manager.upgrades[7, 4]);
        Assert.Equal((1234, "Days 12"), (garage.Manager.total_score, garage.Manager.txt_days!.Text));
        Assert.Equal(2, garage.Button(UpgradeKind.Nitro).cur_level);
        // Nitro at level 2 has a base price of 100 for its next step, and car 3 multiplies it by 4
        // * 4, giving 1600.
        Assert.Equal(100 * 16 + Dollar, garage.Label(UpgradeKind.Nitro));
        Assert.Equal(26f, garage.Button(UpgradeKind.Nitro).transform!.Size.X);
    }

    [Fact]
    public void Buying_fuel_step_1_on_car_2_costs_900_and_stores_the_level_and_the_balance()
    {
        var garage = new GarageScene(Keys(("open_cars", 2), ("total_score", 1000)));
        // Base price 100 times 3 * 3 for car 2.
        Assert.Equal("900" + Dollar, garage.Label(UpgradeKind.Fuel));

        garage.Click("btn_upgrade_0");
        Assert.True(garage.Popup.GameObject.ActiveSelf);
        Assert.Equal("A bigger fuel tank: gas lasts 16 s instead of 8 s.\nPrice: 900 $.", garage.Popup.txt!.Text);
        Assert.Same(garage.Button(UpgradeKind.Fuel).ico!.Sprite, garage.Popup.ico!.Sprite);
        garage.Click("btn_confirm");

        Assert.Equal(100, garage.Profile.GetInt("total_score"));
        Assert.Equal(1, garage.Profile.GetInt("upgrades20"));
        Assert.Equal((100, 1), (garage.Manager.total_score, garage.Manager.upgrades[2, 0]));
        // The label moves on to the second step, with a base price of 250: 2250 on this car.
        Assert.Equal(250 * 9 + Dollar, garage.Label(UpgradeKind.Fuel));
        Assert.Equal(13f, garage.Button(UpgradeKind.Fuel).transform!.Size.X);
        Assert.False(garage.Popup.GameObject.ActiveSelf);
        // The purchase listener must be gone once the popup closes, or the next confirmation would
        // buy this step again.
        Assert.Equal(0, garage.Popup.btn!.OnClick.ListenerCount);
        Assert.Equal("Trigger", garage.Animator.LastTrigger);
        Assert.True(garage.Manager.blend_purchases);

        // Nothing else is affordable with 100 left: the rewarded video is offered.
        Assert.True(garage.Manager.btn_rewarded!.ActiveSelf);
    }

    [Fact]
    public void A_purchase_whose_sound_setting_throws_is_kept_and_the_garage_still_shows_it()
    {
        var garage = new GarageScene(Keys(("open_cars", 2), ("total_score", 1000)));

        // A sound device that fails as the music volume is applied again after the purchase.
        var mixer = AudioSystem.Of(garage.Runtime).Mixer;
        // Set before the failing handler is attached, so this call cannot throw. It also moves the
        // music away from the profile's 0 dB, which gives the purchase a change to make.
        mixer.SetFloat(AudioMixer.MusicVolume, -10);
        mixer.Changed += _ => throw new InvalidOperationException("no sound device");
        garage.Click("btn_upgrade_0");
        garage.Click("btn_confirm");

        // The money and the level must be stored although the sound setting failed, and the lines
        // below ask the same of the label, the bar and the popup.
        Assert.Equal((100, 1), (garage.Profile.GetInt("total_score"), garage.Profile.GetInt("upgrades20")));
        Assert.Equal((100, 1), (garage.Manager.total_score, garage.Manager.upgrades[2, 0]));
        Assert.Equal(250 * 9 + Dollar, garage.Label(UpgradeKind.Fuel));
        Assert.Equal(13f, garage.Button(UpgradeKind.Fuel).transform!.Size.X);
        Assert.False(garage.Popup.GameObject.ActiveSelf);
        Assert.True(garage.Manager.btn_rewarded!.ActiveSelf);
        Assert.Equal("Trigger", garage.Animator.LastTrigger);
        Assert.Equal(
            "Upgrade purchase: music setting failed: InvalidOperationException: no sound device",
            Assert.Single(garage.Log.Lines, l => l.Level == LogLevel.Error).Message);
    }

    /// <summary>
    /// The two sides of the 900 limit: a balance equal to the price is enough, one less is not.
    /// </summary>
    [Theory]
    [InlineData(899, false)]
    [InlineData(900, true)]
    public void A_step_is_bought_only_with_at_least_its_cost(int money, bool affordable)
    {
        // The other kinds are maxed, so the fuel step alone decides whether anything is affordable.
        var garage = new GarageScene(Keys(("open_cars", 2), ("total_score", money), ("upgrades21", 5), ("upgrades22", 5), ("upgrades23", 5), ("upgrades24", 5)));

        Assert.Equal(affordable ? Color.White : Grey, garage.Button(UpgradeKind.Fuel).PriceLabel!.Color);
        Assert.Equal(affordable, garage.Manager.isEnoughMoney);
        garage.Click("btn_upgrade_0");

        Assert.Equal(!affordable, garage.NoMoney.ActiveSelf);
        Assert.Equal(affordable, garage.Popup.GameObject.ActiveSelf);
        if (affordable)
        {
            garage.Click("btn_confirm");
        }

        Assert.Equal((affordable ? 0 : 899, affordable ? 1 : 0), (garage.Profile.GetInt("total_score"), garage.Button(UpgradeKind.Fuel).cur_level));
        // A refused step must leave no key at all, not even one holding 0.
        Assert.Equal(affordable, garage.Profile.HasKey("upgrades20"));
    }

    [Fact]
    public void A_confirmation_never_takes_the_balance_below_zero()
    {
        var garage = new GarageScene(Keys(("total_score", 500)));
        garage.Click("btn_upgrade_2");
        // Lowers the balance behind the open popup to below the engine's price of 30, so only a
        // second check at confirmation can refuse the purchase.
        garage.Manager.total_score = 20;

        garage.Click("btn_confirm");

        Assert.Equal((20, 0), (garage.Manager.total_score, garage.Button(UpgradeKind.Engine).cur_level));
        Assert.False(garage.Profile.HasKey("upgrades02"));
        Assert.True(garage.NoMoney.ActiveSelf);
        Assert.False(garage.Popup.GameObject.ActiveSelf);
    }

    [Fact]
    public void The_last_step_shows_max_and_a_fully_upgraded_kind_is_never_bought_again_nor_reset()
    {
        // Level 4 is one short of the top; the last engine step costs 370 on car 0.
        var garage = new GarageScene(Keys(("upgrades02", 4), ("total_score", 10000)));
        var engine = garage.Button(UpgradeKind.Engine);

        garage.Click("btn_upgrade_2");
        garage.Click("btn_confirm");
        Assert.Equal((Max, 5 * 13f), (engine.PriceLabel!.Text, engine.transform!.Size.X));
        Assert.Equal((5, 10000 - 370), (garage.Profile.GetInt("upgrades02"), garage.Profile.GetInt("total_score")));

        // At level 5 the button opens no popup, so the click cannot lead to a purchase.
        garage.Click("btn_upgrade_2");
        Assert.False(garage.Popup.GameObject.ActiveSelf);

        // Even a direct purchase keeps the level and the money.
        engine.Upgrade();
        garage.Step();
        Assert.Equal((5, 5, Max), (engine.cur_level, garage.Profile.GetInt("upgrades02"), engine.PriceLabel.Text));
        Assert.Equal(10000 - 370, garage.Profile.GetInt("total_score"));
    }

    [Fact]
    public void A_stored_level_past_the_last_step_shows_max()
    {
        // Stored levels are brought into the range 0 to 5: 9 counts as 5 and shows max, -2 counts
        // as 0 and shows the first price.
        var garage = new GarageScene(Keys(("upgrades03", 9), ("upgrades01", -2)));

        Assert.Equal((5, Max), (garage.Button(UpgradeKind.Ammo).cur_level, garage.Label(UpgradeKind.Ammo)));
        Assert.Equal((0, "20" + Dollar), (garage.Button(UpgradeKind.Nitro).cur_level, garage.Label(UpgradeKind.Nitro)));
    }

    [Fact]
    public void The_popup_buys_only_the_step_it_shows_and_keypad_enter_confirms_it()
    {
        var garage = new GarageScene(Keys(("total_score", 1000)));

        garage.Click("btn_upgrade_0");
        garage.Click("btn_cancel");
        // Cancelling has to remove the listener as confirming does, or the fuel step would be
        // bought by a later confirmation.
        Assert.Equal(0, garage.Popup.btn!.OnClick.ListenerCount);
        // Opens the nitro popup and then the ammo popup without an answer between them. The second
        // must replace the first one's listener, otherwise both steps would be bought.
        garage.Click("btn_upgrade_1");
        garage.Click("btn_upgrade_3");
        Assert.Equal("A roof gun that fires by itself: 10 rounds a run.\nPrice: 120 $.", garage.Popup.txt!.Text);

        // The key is only queued here; the frame that follows acts on it.
        garage.Runtime.Input.TapKey(Key.KeypadEnter);
        garage.Step();

        Assert.False(garage.Popup.GameObject.ActiveSelf);
        Assert.Equal([0, 0, 0, 1, 0], garage.Buttons.Select(b => garage.Profile.GetInt(ProfileKeys.Upgrade(0, b.id))));
        Assert.Equal(1000 - 120, garage.Profile.GetInt("total_score"));
    }

    [Fact]
    public void A_locked_cars_upgrades_are_refused()
    {
        // Only car 0 is open in this profile, so the next page shows a locked car. The money would
        // cover its fuel step of 400, which leaves the lock as the only reason to refuse.
        var garage = new GarageScene(Keys(("total_score", 100000)));
        garage.Click("btn_next");
        Assert.False(garage.Manager.buttons_upgrade!.ActiveSelf);

        // Called directly, because the locked page hides the buttons that would lead here.
        garage.Button(UpgradeKind.Fuel).ConfirmUpgrade();
        garage.Button(UpgradeKind.Fuel).Upgrade();

        Assert.False(garage.Popup.GameObject.ActiveSelf);
        Assert.False(garage.Profile.HasKey("upgrades10"));
        Assert.Equal(100000, garage.Profile.GetInt("total_score"));
    }

    /// <summary>
    /// Each row's unit is the lowest next price on the shown car. With nitro and wheels at level 1
    /// the engine's 30 is lowest; with nitro, engine and wheels full, fuel at 100 beats ammo at
    /// 120; car 2 makes it 20 * 9 = 180. With nothing left to buy the value stays at 0.
    /// </summary>
    public static TheoryData<string, (string Key, int Value)[], int> RewardUnits => new()
    {
        { "the cheapest first step", [], 20 },
        { "the cheapest next step over all kinds", [("upgrades01", 1), ("upgrades04", 1)], 30 },
        { "fully upgraded kinds are skipped", [("upgrades01", 5), ("upgrades02", 5), ("upgrades04", 5)], 100 },
        { "the shown car's factor", [("open_cars", 2)], 180 },
        { "everything bought keeps the start value", [("upgrades00", 5), ("upgrades01", 5), ("upgrades02", 5), ("upgrades03", 5), ("upgrades04", 5)], 0 },
    };

    [Theory]
    [MemberData(nameof(RewardUnits))]
    public void The_reward_unit_is_the_cheapest_next_step_of_the_shown_car(string name, (string Key, int Value)[] keys, int unit)
    {
        var garage = new GarageScene(Keys(keys));

        Assert.True(unit == garage.Manager.get_money, $"{name}: {garage.Manager.get_money}");
    }

    [Fact]
    public void The_reward_unit_is_kept_when_the_last_step_is_bought_and_follows_a_page_turn()
    {
        var garage = new GarageScene(Keys(("open_cars", 1), ("upgrades00", 5), ("upgrades01", 5), ("upgrades02", 5), ("upgrades03", 5), ("upgrades04", 4), ("total_score", 5000)));
        // The garage opens on car 1, the newest one, so the test turns back to car 0, where only
        // the last wheel step at 330 is left.
        garage.Click("btn_prev");
        Assert.Equal(330, garage.Manager.get_money);

        garage.Click("btn_upgrade_4");
        garage.Click("btn_confirm");
        // Nothing is left to price on this car, so the unit keeps its last value and does not drop
        // to 0.
        Assert.Equal(330, garage.Manager.get_money);

        garage.Click("btn_next");
        // Car 1 has no upgrades, so its cheapest step is nitro at 20 * 4 = 80.
        Assert.Equal(20 * 4, garage.Manager.get_money);
    }

    [Fact]
    public void A_money_pack_or_a_watched_video_adds_money_and_turns_adverts_off()
    {
        var garage = new GarageScene(Keys(("total_score", 50)));

        garage.Manager.BuyMoneyPack(400);

        // The sum of 50 and 400 must be in both the manager and the profile.
        Assert.Equal((450, 450, 1), (garage.Manager.total_score, garage.Profile.GetInt("total_score"), garage.Profile.GetInt("no_ads")));
    }

    [Fact]
    public void The_map_opens_by_itself_once_after_a_completed_level()
    {
        var first = new GarageScene(Keys(("isShowMap", 1), ("open_cars", 1)));
        Assert.True(first.Manager.panel_map!.ActiveSelf);
        Assert.True(first.Map.isAnimTrack);
        // The flag is cleared in the profile as soon as it is read, while the manager keeps its 1
        // for this visit.
        Assert.Equal((1, 0), (first.Manager.IsShowMap, first.Profile.GetInt("isShowMap")));

        // Starts a second garage from a copy of the first one's entries, as a later visit would
        // find them.
        var again = new GarageScene(Keys([.. first.Profile.ListEntries().Select(e => (e.Key, e.IntValue))]));
        Assert.False(again.Manager.panel_map!.ActiveSelf);
        Assert.False(again.Map.isAnimTrack);
    }

    [Fact]
    public void A_seen_tutorial_is_removed_and_free_ride_hides_the_go_button()
    {
        var garage = new GarageScene(Keys(("tutorial", 1), ("freeride", 1), ("open_cars", 7)));

        Assert.True(garage.Manager.isTutorial);
        Assert.All(garage.Manager.tutorials, t => Assert.True(t.IsDestroyed));
        Assert.False(garage.Manager.btn_go!.ActiveSelf);
    }

    [Fact]
    public void Free_ride_stores_its_level_and_loads_screen_4()
    {
        var garage = new GarageScene();

        garage.Manager.StartFreeRide(3);
        // The change of screen needs a frame to take effect, so the index is read only after this
        // step.
        garage.Step();

        Assert.Equal(3, garage.Profile.GetInt("free_level"));
        Assert.Equal(4, garage.Runtime.Screens.CurrentIndex);
    }

    [Fact]
    public void The_wheel_picture_shows_the_wheel_level_and_rolls_with_the_page()
    {
        // Car 1 has wheel level 3 and car 0 a stored 9, which is past the top level and must
        // select the last picture.
        var garage = new GarageScene(Keys(("open_cars", 1), ("upgrades14", 3), ("upgrades04", 9)));
        var wheel = garage.WheelPicture;

        Assert.Contains(wheel, garage.Manager.wheels_menu);
        Assert.Same(GarageScene.WheelSprites[3], wheel.GetComponent<Engine.Ui.UiImage>()!.Sprite);
        // The angle follows from the position alone, -50 for each unit of X and compared to two
        // decimals, so the wheel appears to roll as the page slides.
        Assert.Equal(-50 * wheel.Transform.Position.X, wheel.Transform.Rotation, 2);

        garage.Click("btn_prev");
        Assert.Same(GarageScene.WheelSprites[^1], wheel.GetComponent<Engine.Ui.UiImage>()!.Sprite);
    }
}
