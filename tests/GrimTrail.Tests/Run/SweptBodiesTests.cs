/*
 * Runs a real story level for two seconds and checks the physics set-up that keeps it cheap:
 * continuous collision is limited to the car, and hinges between kinematic parts stay out of the
 * solver.
 */
using GrimTrail.Engine.Objects;
using GrimTrail.Engine.Physics;
using GrimTrail.Persistence;
using GrimTrail.Run;

namespace GrimTrail.Tests.Run;

public sealed class SweptBodiesTests
{
    [Fact]
    public void In_a_story_run_only_the_cars_body_and_wheels_are_swept_and_the_zombies_hinges_wait_until_they_die()
    {
        var (runtime, _, _) = Content.RunScreenTests.Open(profile => profile.SetInt(ProfileKeys.open_cars, 4));
        for (var i = 0; i < 120; i++)
        {
            runtime.RunFrame(1f / 60f);
        }

        var screen = runtime.Screens.Current!;
        var car = GameController.instance!._car!;
        var bodies = screen.FindComponents<Rigidbody>();
        var swept = bodies.Where(b => b.ContinuousCollision).ToList();
        Assert.Contains(swept, b => b.GameObject == car);
        // Together with the checks around it, this pins the set to the car's own body and two
        // bodies beneath it.
        Assert.Equal(3, swept.Count);
        Assert.All(swept, b => Assert.True(IsUnder(b.GameObject, car), $"{b.GameObject.Name} is swept"));

        // Walking zombies' parts are kinematic: their hinges are not in the solver.
        var hinges = screen.FindComponents<HingeJoint>().Where(h => h.ConnectedBody is { IsKinematic: true } && h.GetComponent<Rigidbody>() is { IsKinematic: true }).ToList();
        // Assert.All passes on an empty list, so this makes sure there are hinges to check.
        Assert.NotEmpty(hinges);
        Assert.All(hinges, h => Assert.False(h.IsConnected));
    }

    /// <summary>
    /// Climbs the parent chain from the node itself, so the root counts as being under itself; that
    /// lets the car's own body pass.
    /// </summary>
    private static bool IsUnder(GameObject node, GameObject root)
    {
        for (var at = node; at is not null; at = at.Parent)
        {
            if (at == root)
            {
                return true;
            }
        }

        return false;
    }
}
