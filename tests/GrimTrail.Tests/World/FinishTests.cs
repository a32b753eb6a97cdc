/*
 * Drives a truck over a finish line and checks that a race records the car's time, whether or not
 * IsAI is set, while outside a race the crossing leaves no trace. For each case the setup callback
 * sets isRace, the build callback places line and car, and the car then drives through.
 */
using System.Numerics;
using GrimTrail.Engine.Objects;
using GrimTrail.Engine.Physics;
using GrimTrail.Tests.Vehicles;
using GrimTrail.Vehicles;
using GrimTrail.World;

namespace GrimTrail.Tests.World;

public sealed class FinishTests
{
    [Theory]
    [InlineData(false, false)]
    [InlineData(true, false)]
    [InlineData(true, true)]
    public void In_a_race_the_line_times_every_car_that_crosses_it_and_elsewhere_it_leaves_them_alone(bool isRace, bool isAI)
    {
        GameObject line = null!;
        CarParts car = null!;
        var scene = new GameScene(
            gc => gc.isRace = isRace,
            (screen, _) =>
            {
                line = screen.CreateObject("finish");
                line.Transform.Position = new Vector2(40, 0);
                line.AddComponent<Finish>();
                GameScene.Ground(screen);
                var root = screen.CreateObject("car");
                root.Transform.Position = new Vector2(0, 1.4f);
                car = CarRig.Build(root, CarSpec.MonsterTruck with { IsAI = isAI });
            });
        Assert.Same(line, scene.Controller._finish);
        Assert.Equal(GameTags.Finish, line.Tag);
        Assert.True(line.GetComponent<BoxCollider>()!.IsTrigger);

        scene.Controller.IsStart();
        scene.Frames();

        // Race times are game time: the wall clock's hours count for nothing.
        scene.Clock.Advance(TimeSpan.FromSeconds(90));
        car.Body.Velocity = new Vector2(20, 0);
        scene.Hold(DriveButtons.Gas);
        scene.Frames(150);
        // Without this guard the case outside a race would pass even if the car never reached the
        // line at x = 40.
        Assert.True(car.Root.Transform.Position.X > 45, $"the car stopped at {car.Root.Transform.Position.X}");

        // The body is reported once; its wheels are no cars.
        if (isRace)
        {
            // The 150 frames of 0.02 s are 3 s of game time, so the upper bound rejects a time
            // that includes the 90 s added to the clock, and the lower one a time left at zero.
            Assert.InRange(car.Controller.curDate.TotalSeconds, 0.5, scene.Runtime.Time.Time);
        }
        else
        {
            Assert.Equal(TimeSpan.Zero, car.Controller.curDate);
        }

        Assert.Equal(isRace ? 1 : 0, scene.Log.Lines.Count(entry => entry.Message == "Finish"));
    }
}
