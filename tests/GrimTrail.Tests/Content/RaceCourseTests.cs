using GrimTrail.Content;
using GrimTrail.Content.Templates;
using GrimTrail.Engine;
using GrimTrail.Engine.Physics;
using GrimTrail.Progression;
using GrimTrail.Run;
using GrimTrail.Vehicles;
using Xunit.Abstractions;
using static GrimTrail.Tests.Content.CourseEndTests;

namespace GrimTrail.Tests.Content;

/// <summary>The race courses as data and as they drive.</summary>
public sealed class RaceCourseTests(ITestOutputHelper output)
{
    private static readonly GameData Data = GameData.Load(GameData.DefaultDirectory);

    /// <summary>Every race course with the slowest car a race can start with and the fastest there is.</summary>
    public static TheoryData<int, int, int> RaceDrives()
    {
        var drives = new TheoryData<int, int, int>();
        for (var race = 0; race < Data.RaceCount; race++)
        {
            drives.Add(race, 1, 0);
            drives.Add(race, 7, 5);
        }

        return drives;
    }

    [Fact]
    public void The_race_courses_are_six_of_their_own_growing_longer_and_harder_from_one_start_grid()
    {
        Assert.Equal(6, Data.RaceCount);
        var races = Enumerable.Range(0, Data.RaceCount).Select(n => Data.RaceLevel(n)!).ToArray();

        // A sprint first, a long haul last, longer every time.
        Assert.All(races.Zip(races.Skip(1)), pair => Assert.True(pair.Second.Length > pair.First.Length, $"{pair.Second.Id} is no longer than {pair.First.Id}"));
        Assert.InRange(races[0].Length, 350, 450);
        Assert.InRange(races[^1].Length, 900, 1200);

        // Each a place of its own: a sky and a name no other race course has, names no story level uses.
        Assert.Equal(races.Length, races.Select(r => r.Backdrop).Distinct().Count());
        Assert.Equal(races.Length, races.Select(r => r.Name).Distinct().Count());
        Assert.Empty(races.Select(r => r.Name).Intersect(Enumerable.Range(0, 8).Select(n => Data.StoryLevel(n)!.Name)));

        // More to drive over as they go: more features, more relief, and the last has every kind.
        static float Relief(LevelData l) => l.Profile().Max(p => p.Y) - l.Profile().Min(p => p.Y);
        Assert.True(races[^1].Terrain.Features.Count > races[0].Terrain.Features.Count + 3);
        Assert.True(races.Skip(3).Average(Relief) > races.Take(3).Average(Relief), "the later races are no hillier");
        Assert.Equal(Enum.GetValues<TerrainFeatureKind>(), races[^1].Terrain.Features.Select(f => f.Kind).Distinct().Order());

        foreach (var race in races)
        {
            // Nothing on a race course kills or blows up; a few crates stand by the road at most.
            Assert.Equal(0, race.Placements.ZombieCount);
            Assert.DoesNotContain(race.Placements.Crates, c => c.Kind == GrimTrail.Content.CrateKind.Tnt);
            Assert.Null(race.Placements.Intro);

            // One start for all, with flat ground behind it for four cars five units apart.
            Assert.Equal(races[0].Start, race.Start);
            for (var x = race.Start.X - 25; x <= race.Start.X; x += 0.5f)
            {
                Assert.Equal(race.Terrain.BaseY, race.HeightAt(x), 3);
            }
        }
    }

    [Theory]
    [MemberData(nameof(RaceDrives))]
    public void A_car_holding_only_the_gas_finishes_every_race_on_its_wheels_and_rolls_to_rest_on_the_run_out(int race, int car, int upgrades)
    {
        var runtime = OpenCourse(Data.RaceLevel(race)!.Id, car, upgrades);
        var level = Data.RaceLevel(race)!;
        var journal = runtime.Services.Get<RunJournal>()!;
        runtime.Input.SetButton(DriveButtons.Gas, true);
        var body = GameController.instance!._car!.GetComponent<Rigidbody>()!;
        Assert.Equal(level.Start.X, body.Transform.Position.X, 1);

        // No leaning at all, as the opponents drive: the course must neither flip the car nor stop it.
        var loop = new HeadlessLoop(runtime);
        var steepest = 0f;
        var lineSpeed = 0f;
        var resting = 0;
        var frames = 0;
        while (resting < 120 && frames++ < 120 * 60)
        {
            loop.Run(1);
            var x = body.Transform.Position.X;
            steepest = MathF.Max(steepest, MathF.Abs(Tilt(body)));
            if (lineSpeed == 0 && x >= level.FinishX)
            {
                lineSpeed = body.Velocity.X;
            }

            resting = x > level.FinishX && body.Velocity.Length() < 0.2f ? resting + 1 : 0;
        }

        var run = Assert.Single(journal.Runs);
        output.WriteLine($"race {race}, car {car} at upgrades {upgrades}: finish at {run.seconds:0.00} s, {lineSpeed:0.0} u/s over the line, steepest tilt {steepest:0}°, resting at {body.Transform.Position.X:0.0} before the barrier at {level.BarrierX}");
        Assert.Equal(RunResult.LevelComplete, run.result);
        Assert.True(steepest < 80, $"tilted {steepest:0}° on the way");
        Assert.True(lineSpeed > 15, $"crossed the line at {lineSpeed:0.0}");

        // Past the line the gas no longer drives: the car rolls out and rests upright on the run-out,
        // the barrier at the latest.
        var rest = body.Transform.Position.X;
        Assert.InRange(rest, level.FinishX, level.BarrierX);
        Assert.InRange(Tilt(body), -15, 15);
        Assert.InRange(body.Transform.Position.Y - level.HeightAt(rest), 0, 3);
    }

    [Fact]
    public void The_race_screen_builds_every_race_course_and_none_of_the_story()
    {
        var runtime = OpenCourse(Data.RaceLevel(2)!.Id);
        var spawner = runtime.CurrentScreen!.FindComponent<CarsManager>()!;

        Assert.Equal(Data.RaceCount, spawner.levels.Length);
        Assert.Equal(Data.RaceCount, spawner.LevelsArray.Count);
        Assert.Equal(LevelTemplates.Race(Data).Select(t => t.Name), spawner.levels.Select(t => t.Name));
    }
}
