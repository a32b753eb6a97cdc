/*
 * Checks how an animator reports clip progress to a callback, using a list's Add method as the
 * callback so the reported values can be read back in order. Each test builds its own fixture,
 * adds clips, runs one frame and only then sets a trigger.
 */
using GrimTrail.Engine.Animation;
using GrimTrail.Engine.Tests.Core;

namespace GrimTrail.Engine.Tests.Animation;

public sealed class AnimatorTests
{
    [Fact]
    public void A_trigger_plays_its_clips_from_zero_to_one_and_restarts_them_when_set_again()
    {
        var fixture = new CoreFixture();
        var animator = fixture.Screen.CreateObject("Garage").AddComponent<Animator>();
        var bounce = new List<float>();
        var slide = new List<float>();
        animator.AddClip("Trigger", 0.5f, bounce.Add).AddClip("Left", 1, slide.Add);
        fixture.Frames(1);

        animator.SetTrigger("Trigger");
        // A trigger without a clip leaves the running clip alone, yet it becomes LastTrigger.
        animator.SetTrigger("Nothing");
        Assert.True(animator.IsPlaying);
        // Forty frames are about 0.67 s, which outlasts the 0.5 s clip.
        fixture.Frames(40);

        Assert.Equal(0, bounce[0]);
        Assert.Equal(1, bounce[^1]);
        Assert.True(bounce.Zip(bounce.Skip(1)).All(p => p.Second >= p.First));
        Assert.Empty(slide);
        Assert.False(animator.IsPlaying);
        Assert.Equal("Nothing", animator.LastTrigger);

        bounce.Clear();
        animator.SetTrigger("Trigger");
        fixture.Frames(3);
        animator.SetTrigger("Trigger");
        // No frame has run since the trigger, so SetTrigger itself must report the 0.
        Assert.Equal(0, bounce[^1]);
    }

    [Fact]
    public void Switching_the_object_off_finishes_a_playing_clip()
    {
        var fixture = new CoreFixture();
        var animator = fixture.Screen.CreateObject("Garage").AddComponent<Animator>();
        var progress = new List<float>();
        animator.AddClip("Left", 1, progress.Add);
        fixture.Frames(1);
        animator.SetTrigger("Left");
        fixture.Frames(5);

        // Five frames cover only about 0.08 of this clip, so the final 1 comes from the
        // deactivation.
        animator.GameObject.SetActive(false);

        Assert.Equal(1, progress[^1]);
        Assert.False(animator.IsPlaying);
    }
}
