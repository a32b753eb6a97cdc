/*
 * Checks the banner that tells the player progress is not being saved, on a runtime stepped by
 * hand. The banner gets its message from a SaveNotice service, and the tests read Text and
 * IsAsking after running frames. One test follows a problem that comes and goes, the other the
 * question asked when the profile could not be opened.
 */
using GrimTrail.Engine;
using GrimTrail.Engine.Storage;
using GrimTrail.Engine.Ui;
using GrimTrail.Persistence;

namespace GrimTrail.Tests.Persistence;

public sealed class SaveNoticeBannerTests
{
    [Fact]
    public void The_notice_shows_while_saves_fail_and_goes_when_they_get_through()
    {
        var runtime = new GameRuntime(seed: 1) { CatchComponentErrors = false };
        runtime.Screens.Add(0, "First", _ => { });
        runtime.Screens.Add(1, "Second", _ => { });
        runtime.Screens.Open("First");
        // The notice holds a delegate over this variable, so each assignment below is seen on the
        // next frame without a new service.
        string? problem = null;
        runtime.Services.Set(new SaveNotice(() => problem));
        var banner = SaveNoticeBanner.Create(runtime)!;

        runtime.RunFrame(1 / 60f);
        Assert.Null(banner.Text);

        problem = "the disk is full";
        runtime.RunFrame(1 / 60f);
        Assert.Equal("Progress cannot be saved: the disk is full", banner.Text);

        // Kept across screen loads.
        runtime.Screens.Load("Second");
        // The load is given two frames to take effect before the current screen is checked.
        runtime.RunFrame(1 / 60f);
        runtime.RunFrame(1 / 60f);
        Assert.Equal("Second", runtime.Screens.CurrentName);
        Assert.Equal("Progress cannot be saved: the disk is full", banner.Text);

        problem = null;
        runtime.RunFrame(1 / 60f);
        Assert.Null(banner.Text);
    }

    [Theory]
    [InlineData("btn_quit_unsaved", true)]
    [InlineData("btn_play_unsaved", false)]
    public void A_profile_that_could_not_be_opened_asks_to_quit_or_play_without_saving(string button, bool quits)
    {
        var runtime = new GameRuntime(seed: 1) { CatchComponentErrors = false };
        var quitAsked = false;
        // With a cause and a quit action given, the banner asks first and shows no text until the
        // player has answered.
        runtime.Services.Set(new SaveNotice(() => "the profile could not be opened", "profile.db is a directory", () => quitAsked = true));
        var banner = SaveNoticeBanner.Create(runtime)!;
        runtime.RunFrame(1 / 60f);
        Assert.True(banner.IsAsking);
        Assert.Null(banner.Text);

        UiSystem.Of(runtime).FindButton(button)!.Press();
        runtime.RunFrame(1 / 60f);

        // Quitting calls the action and leaves the question up, with no text. Playing on closes
        // the question and brings up the lasting notice.
        Assert.Equal(quits, quitAsked);
        Assert.Equal(quits, banner.IsAsking);
        Assert.Equal(quits ? null : "Progress cannot be saved: the profile could not be opened", banner.Text);
    }
}
