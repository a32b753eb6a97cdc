using GrimTrail.Engine;
using GrimTrail.Persistence;
using GrimTrail.Run;
using GrimTrail.Vehicles;
using Xunit.Abstractions;

namespace GrimTrail.Tests.Content;

/// <summary>Every story level can be finished with its own car fully upgraded.</summary>
public sealed class LevelCompletionTests(ITestOutputHelper output)
{
    public static TheoryData<int> Levels => [0, 1, 2, 3, 4, 5, 6, 7];

    [Theory]
    [MemberData(nameof(Levels))]
    public void A_level_driven_with_its_car_fully_upgraded_reaches_the_finish(int level)
    {
        var (runtime, journal, _) = RunScreenTests.Open(p =>
        {
            p.SetInt(ProfileKeys.open_cars, level);
            p.SetInt(ProfileKeys.days, 1);
            for (var kind = 0; kind < 5; kind++)
            {
                p.SetInt(ProfileKeys.Upgrade(level, kind), 5);
            }
        });

        for (var frame = 0; frame < 200 * 60 && journal.Runs.Count == 0; frame++)
        {
            Pilot(runtime);
            runtime.RunFrame(1f / 60f);
        }

        var run = Assert.Single(journal.Runs);
        output.WriteLine($"level {level}: result {run.result}, {run.dist_ui:0.000} of the way, {run.seconds:0.0} s, score {run.score}, fuel {run.gaz:0.00}, nitro {run.nitro:0.00}");
        Assert.Equal(level, run.car);
        Assert.Equal(0, run.result);
    }

    /// <summary>Gas while the tank lasts, then nitro; leans to keep the body along the ground under it.</summary>
    internal static void Pilot(GameRuntime runtime)
    {
        var gc = GameController.instance;
        var car = gc?._car?.GetComponent<carController>();
        var input = runtime.Input;
        if (gc is null || car is null)
        {
            return;
        }

        var level = GrimTrail.Content.GameData.Of(runtime).StoryLevel(gc.cur_car)!;
        var position = car.GameObject.Transform.Position;
        var x = position.X;

        var slope = MathF.Atan2(level.HeightAt(x + 2) - level.HeightAt(x - 2), 4) * 180 / MathF.PI;
        var angle = car.GameObject.Transform.Rotation % 360;
        angle = angle > 180 ? angle - 360 : angle < -180 ? angle + 360 : angle;
        var error = angle - slope;

        // The driven wheel pitches the nose up when it has nothing to push: ease off in the air while
        // the nose points above the ground, and on a wheelie that goes too far.
        var airborne = position.Y - level.HeightAt(x) > 2.5f;
        var drive = !(airborne && error > 5) && error < 40;
        input.SetButton(carController.GasButton, drive && gc.gaz > 0);
        input.SetButton(carController.NitroButton, drive && gc.gaz <= 0);
        input.SetButton(carController.TiltRightButton, error > 12);
        input.SetButton(carController.TiltLeftButton, error < -12);
    }
}
