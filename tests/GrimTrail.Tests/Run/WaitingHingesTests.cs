/*
 * Runs a story level for 120 frames, two seconds, and checks that hinges whose two bodies are both
 * kinematic are not connected in the solver.
 */
using GrimTrail.Engine.Physics;
using GrimTrail.Persistence;

namespace GrimTrail.Tests.Run;

public sealed class WaitingHingesTests
{
    [Fact]
    public void In_a_story_run_the_hinges_of_walking_zombies_wait_outside_the_solver()
    {
        var (runtime, _, _) = Content.RunScreenTests.Open(profile => profile.SetInt(ProfileKeys.open_cars, 4));
        for (var i = 0; i < 120; i++)
        {
            runtime.RunFrame(1f / 60f);
        }

        var screen = runtime.Screens.Current!;

        // Walking zombies' parts are kinematic: their hinges are not in the solver.
        var hinges = screen.FindComponents<HingeJoint>().Where(h => h.ConnectedBody is { IsKinematic: true } && h.GetComponent<Rigidbody>() is { IsKinematic: true }).ToList();
        // Guards the next check, which would pass on an empty list if the level had no walking
        // zombies by then.
        Assert.NotEmpty(hinges);
        Assert.All(hinges, h => Assert.False(h.IsConnected));
    }
}
