using GrimTrail.Content;
using GrimTrail.Engine;
using GrimTrail.Engine.Drawing;
using GrimTrail.Engine.Physics;
using GrimTrail.Persistence;
using GrimTrail.Run;
using GrimTrail.Vehicles;
using GrimTrail.World;

namespace GrimTrail.Tests.Content;

/// <summary>How every course ends: a flat run-out past the finish line and a barrier no car gets past.</summary>
public sealed class CourseEndTests
{
    private static readonly GameData Data = GameData.Load(GameData.DefaultDirectory);

    public static TheoryData<string> Courses => [.. Data.Levels.Keys.Order(StringComparer.Ordinal)];

    [Theory]
    [MemberData(nameof(Courses))]
    public void Every_course_runs_out_flat_past_its_finish_into_a_solid_barrier_with_ground_beyond_it(string id)
    {
        var level = Data.Levels[id];

        // Flat from the line to the barrier and under it, and the ground goes on behind it.
        Assert.True(level.BarrierX - level.FinishX >= 40, $"{id}: a run-out of {level.BarrierX - level.FinishX}");
        var flat = level.HeightAt(level.FinishX);
        for (var x = level.FinishX; x <= level.BarrierX + GameData.BarrierDepth; x += 0.5f)
        {
            Assert.Equal(flat, level.HeightAt(x), 3);
        }

        Assert.True(level.Profile()[^1].X >= level.BarrierX + GameData.BarrierDepth + 20, $"{id}: the ground ends at {level.Profile()[^1].X}");

        // As built: a wall on the terrain layer, where the cars count it as ground, but no dusty road;
        // far taller than a jump, sunk into the ground, and drawn as the barricade.
        var runtime = OpenCourse(id);
        var barrier = runtime.CurrentScreen!.FindObject("barrier")!;
        var wall = barrier.GetComponent<BoxCollider>()!;
        Assert.False(wall.IsTrigger);
        Assert.Equal(GameLayers.Terrain, barrier.Layer);
        Assert.NotEqual(GameTags.Concrete, barrier.Tag);
        Assert.Equal(level.BarrierX, barrier.Transform.Position.X + wall.Offset.X - (wall.Size.X / 2), 3);
        Assert.True(barrier.Transform.Position.Y + wall.Offset.Y + (wall.Size.Y / 2) > flat + 30, "a car could jump the barrier");
        Assert.True(barrier.Transform.Position.Y + wall.Offset.Y - (wall.Size.Y / 2) < flat - 1, "a car could slip under the barrier");
        Assert.NotNull(barrier.GetComponent<SpriteRenderer>()!.Sprite);
        Assert.Equal(level.FinishX, GameController.instance!._pos_fin, 3);
    }

    [Fact]
    public void A_story_car_crossing_the_line_flat_out_rolls_out_before_the_barrier_and_stays_on_the_course()
    {
        var level = Data.StoryLevel(0)!;
        var runtime = OpenCourse(level.Id, car: 0, upgrades: 5);
        runtime.Input.SetButton(DriveButtons.Nitro, true);
        var body = GameController.instance!._car!.GetComponent<Rigidbody>()!;
        var loop = new HeadlessLoop(runtime);

        Assert.True(loop.RunUntil(_ => body.Transform.Position.X >= level.FinishX, 90 * 60), "never reached the finish");
        Assert.True(body.Velocity.X > 20, $"crossed the line at {body.Velocity.X:0.0}");
        loop.RunFor(10);

        // The nitro held no longer drives past the line: the car rolls out and stops on the run-out.
        Assert.InRange(body.Transform.Position.X, level.FinishX, level.BarrierX);
        Assert.True(body.Velocity.Length() < 0.5f, $"still moving at {body.Velocity.Length():0.0}");
        Assert.InRange(Tilt(body), -15, 15);
    }

    /// <summary>Opens the run screen of a story level or a race course with its car, past the first day.</summary>
    internal static GameRuntime OpenCourse(string id, int car = 0, int upgrades = 0)
    {
        var isRace = id.StartsWith(GameData.RacePrefix, StringComparison.Ordinal);
        var number = int.Parse(id.AsSpan(isRace ? GameData.RacePrefix.Length : "story".Length), System.Globalization.CultureInfo.InvariantCulture);
        var (runtime, _, _) = RunScreenTests.Open(
            p =>
            {
                p.SetInt(ProfileKeys.days, 1);
                p.SetInt(ProfileKeys.open_cars, isRace ? car : number);
                p.SetInt(ProfileKeys.curCar, car);
                p.SetInt(ProfileKeys.cur_race, number);
                var driven = isRace ? car : number;
                for (var kind = 0; kind < ProfileKeys.UpgradeKinds; kind++)
                {
                    p.SetInt(ProfileKeys.Upgrade(driven, kind), upgrades);
                }
            },
            isRace ? GameScreens.RaceName : GameScreens.StoryName);
        new HeadlessLoop(runtime).Run(2);
        return runtime;
    }

    /// <summary>The body's tilt in degrees, −180..180, positive nose up.</summary>
    internal static float Tilt(Rigidbody body) => ((body.Transform.Rotation % 360) + 540) % 360 - 180;
}
