/*
 * Exercises the main menu's money label, tutorial marker and save clearing on a MenuScene whose
 * profile is seeded per test. Tests change the manager or call the menu as a button would, step
 * frames, then compare the label text and the stored values. Only the last test includes the real
 * story screen, because it follows a cleared profile through to a new run.
 */
using System.Globalization;
using GrimTrail.Frontend;
using GrimTrail.Persistence;
using GrimTrail.Run;

namespace GrimTrail.Tests.Frontend;

public sealed class MenuTests
{
    /// <summary>
    /// Follows the number in the label. Its leading space is what the counting test cuts at: "150
    /// &lt;color=lime&gt; $&lt;/color&gt;" is cut at index 3 and leaves "150".
    /// </summary>
    private const string Dollar = " <color=lime> $</color>";

    [Theory]
    [InlineData(150, 650)]
    [InlineData(650, 150)]
    public void The_money_label_counts_to_a_new_balance_through_the_values_between_without_passing_it(int start, int target)
    {
        var scene = new MenuScene(p => p.SetInt(ProfileKeys.total_score, start));
        Assert.Equal(start + Dollar, scene.MoneyLabel);

        scene.Manager.total_score = target;
        var shown = new List<int>();
        // Six seconds at 60 frames a second, within which the label has to reach the target
        // exactly.
        for (var frame = 0; frame < 360; frame++)
        {
            scene.Step();
            Assert.EndsWith(Dollar, scene.MoneyLabel, StringComparison.Ordinal);
            shown.Add(int.Parse(scene.MoneyLabel[..scene.MoneyLabel.IndexOf(' ', StringComparison.Ordinal)], CultureInfo.InvariantCulture));
        }

        var direction = Math.Sign(target - start);
        for (var i = 1; i < shown.Count; i++)
        {
            // The sign of a step is 1, 0 or -1. From 150 to 650 the direction is 1, so a step of
            // -1 fails, while 0 passes because neighbouring frames may show the same number.
            Assert.True(Math.Sign(shown[i] - shown[i - 1]) != -direction, $"the counter turned back at frame {i}");
        }

        Assert.All(shown, value => Assert.InRange(value, Math.Min(start, target), Math.Max(start, target)));
        // Start and target alone would satisfy the checks above; the count of distinct values
        // shows that there were steps between them.
        Assert.True(shown.Distinct().Count() > 20, "the counter jumped instead of counting");
        Assert.Equal(target + Dollar, scene.MoneyLabel);

        // Settled, the label is not made again frame after frame.
        var settled = scene.MoneyLabel;
        scene.Step(5);
        // Compares references, not text: a string built again with the same characters would fail.
        Assert.Same(settled, scene.MoneyLabel);
    }

    [Theory]
    [InlineData(2.5f, "2")]
    [InlineData(3.5f, "4")]
    [InlineData(4.6f, "5")]
    public void A_smoothed_value_halfway_between_two_numbers_shows_the_even_one(float smoothed, string label)
    {
        var scene = new MenuScene();
        // A target well away from the smoothed values, so any smoothing that still ran would shift
        // the label and be noticed.
        scene.Manager.total_score = 100;

        // With the clock stopped the smoothing stays where it is, so the rounding is all that shows.
        scene.Runtime.Time.TimeScale = 0;
        scene.Menu.m_smoothScore = smoothed;
        scene.Step();

        Assert.Equal(label + Dollar, scene.MoneyLabel);
    }

    /// <summary>
    /// The marked profile holds 0, not 1, so the case shows that the key's presence decides and not
    /// its value: the 0 stays and nothing is written.
    /// </summary>
    [Theory]
    [InlineData(false, 1)]
    [InlineData(true, 0)]
    public void The_tutorial_button_marks_the_tutorial_only_when_the_profile_does_not_have_it(bool marked, int writes)
    {
        var scene = new MenuScene(p =>
        {
            if (marked)
            {
                p.SetInt(ProfileKeys.tutorial, 0);
            }
        });

        scene.Runtime.CurrentScreen!.FindComponent<Tutorial>()!.StartTutorial();

        // The count runs from the scene's creation, so it also shows that opening the menu does
        // not write to the profile.
        Assert.Equal(writes, scene.Profile.Writes);
        Assert.Equal(marked ? 0 : 1, scene.Store.GetInt(ProfileKeys.tutorial));
    }

    [Fact]
    public void Clearing_the_save_reopens_the_menu_on_the_empty_profile_and_a_new_game_starts_from_the_first_level()
    {
        var scene = new MenuScene(
            p =>
            {
                // These values all differ from what an empty profile gives, so a leftover would be
                // visible in the checks below. Music, for example, is stored as off but is on by
                // default.
                p.SetInt(ProfileKeys.total_score, 9000);
                p.SetInt(ProfileKeys.open_cars, 3);
                p.SetInt(ProfileKeys.days, 12);
                p.SetInt(ProfileKeys.o_music, 0);
                p.SetInt(ProfileKeys.Upgrade(0, 0), 4);
            },
            story: true);
        var before = scene.Manager;

        scene.Menu.ClearAllSave();
        scene.Step(2);

        Assert.Empty(scene.Store.ListEntries());
        // A new manager proves that the screen was loaded again, not that the old object was
        // merely reset.
        Assert.NotSame(before, scene.Manager);
        Assert.Equal(0, scene.Manager.total_score);
        Assert.True(scene.Manager.o_music);
        Assert.Equal("0" + Dollar, scene.MoneyLabel);
        Assert.Equal("Music: on", scene.Setting(SettingsBtn.Music).txt_btn!.Text);

        // Money granted right after the clear lands on the empty balance, not on the old one.
        scene.Manager.BuyMoneyPack(100);
        // A balance kept in memory from before the clear would make this 9100.
        Assert.Equal(100, scene.Store.GetInt(ProfileKeys.total_score));

        scene.Menu.NewGame();
        scene.Step(2);

        Assert.Equal("Game", scene.Runtime.Screens.CurrentName);
        var run = GameController.instance!;
        Assert.Equal(0, run.cur_car);
        // The pack bought after the clear carries over into the run through the profile, while
        // car, days and upgrades start from zero.
        Assert.Equal(100, run.total_score);
        Assert.Equal(0, run.days);
        Assert.All(run.upgrade, level => Assert.Equal(0, level));
    }
}
