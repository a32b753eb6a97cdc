/*
 * Checks the career's cars from two sides: how they drive, and how the loader reports a car that
 * is written wrongly. For driving, DriveFirstCourse boots the game on an in-memory profile, opens
 * free ride and steers like a simple player; the lineup test runs it for one car after another and
 * compares the resulting Drive values. For loading, a test changes one value in the cars file and
 * expects GameData.Load to throw with the matching file, field and problem. The drive finds its
 * car through the static GameController.instance, so it must read it after its own screen has
 * opened.
 */
using System.Globalization;
using System.Numerics;
using System.Text.Json.Nodes;
using GrimTrail.Content;
using GrimTrail.Engine;
using GrimTrail.Engine.Log;
using GrimTrail.Engine.Storage;
using GrimTrail.Persistence;
using GrimTrail.Run;
using GrimTrail.Tests.Content;
using GrimTrail.Vehicles;
using Xunit.Abstractions;

namespace GrimTrail.Tests.Vehicles;

/// <summary>Every car of the career on the first course, driven the way a player drives it.</summary>
public sealed class CarLineupTests(ITestOutputHelper output)
{
    /// <summary>
    /// At 60 frames a second this makes 1200 frames per car.
    /// </summary>
    private const float DriveSeconds = 20;

    /// <summary>How far a car gets in <see cref="DriveSeconds"/> on the first course, and whether it ends on its wheels.</summary>
    internal readonly record struct Drive(float Distance, float WorstTilt, bool Upright);

    [Theory]
    [InlineData(0)]
    [InlineData(5)]
    public void Every_car_holding_gas_drives_the_first_course_on_its_wheels_and_a_later_car_gets_further(int upgrades)
    {
        var drives = new Drive[UpgradeTable.CarCount];
        // Findings are collected instead of asserted one by one, so a single failure lists all
        // cars that are out of line.
        var problems = new List<string>();
        for (var car = 0; car < drives.Length; car++)
        {
            var drive = drives[car] = DriveFirstCourse(car, upgrades);
            output.WriteLine(string.Create(CultureInfo.InvariantCulture, $"car {car}, upgrades at {upgrades}: {drive.Distance:0.0} units in {DriveSeconds} s, worst tilt {drive.WorstTilt:0} deg, upright {drive.Upright}"));
            // 150 units in 20 s is an average of 7.5 units a second.
            if (drive.Distance < 150)
            {
                problems.Add($"car {car} covered only {drive.Distance:0.0} units");
            }

            // Both conditions are needed: a car that rolled right over can end upright, and only
            // its worst tilt gives it away.
            if (!drive.Upright || drive.WorstTilt > 90)
            {
                problems.Add($"car {car} went over (worst tilt {drive.WorstTilt:0} deg, upright at the end: {drive.Upright})");
            }

            // Within reason: a bounce over a crate may cost a later car a few units, never a real step back.
            if (car > 0 && drive.Distance < drives[car - 1].Distance * 0.97f)
            {
                problems.Add($"car {car} ({drive.Distance:0.0}) fell behind car {car - 1} ({drives[car - 1].Distance:0.0})");
            }
        }

        // The 3 % allowed between neighbours could add up along the lineup, so the ends are
        // compared as well: a first car at 200 units asks for at least 230 from the last.
        if (drives[^1].Distance < drives[0].Distance * 1.15f)
        {
            problems.Add($"the last car ({drives[^1].Distance:0.0}) is hardly stronger than the first ({drives[0].Distance:0.0})");
        }

        Assert.True(problems.Count == 0, string.Join("; ", problems));
    }

    /// <summary>
    /// The first value is the field name the loader must report, the third the path that is edited.
    /// They differ for points: a wrong gunMount.x is reported as gunMount.
    /// </summary>
    public static TheoryData<string, int, string, object, string> BadCars => new()
    {
        { "roadWheels", 6, "roadWheels", 0, "needs at least one road wheel" },
        { "roadWheels", 1, "roadWheels", 2, "only a \"tank\" has road wheels" },
        { "roadWheels", 6, "roadWheels", 7, "must be within 0..6" },
        { "wheelBase", 6, "wheelBase", 2.0, "the wheels would overlap" },
        { "gunMount", 3, "gunMount.x", 3.5, "not on the roof" },
        { "gunMount", 0, "gunMount.y", -0.5, "not on the roof" },
        { "driverSeat", 5, "driverSeat.y", 3.0, "outside the body" },
        { "grip", 7, "grip", 5.0, "must be within 0.5..2" },
        { "drag", 2, "drag", -0.1, "must be within 0..1" },
        { "tiltAir", 0, "tiltAir", -1.0, "must be within 0..10000000" },
        { "tiltGround", 4, "tiltGround", 2e7, "must be within 0..10000000" },
    };

    [Theory]
    [MemberData(nameof(BadCars))]
    public void A_car_that_cannot_be_built_as_written_is_reported_by_file_field_and_problem(string field, int car, string path, object value, string problem)
    {
        using var folder = new DataFolder();
        folder.Edit(GameData.CarsFileName, json =>
        {
            JsonNode node = json["cars"]![car]!;
            // For "gunMount.x" the loop steps into gunMount and the assignment below sets x; a
            // path of one part skips the loop.
            var steps = path.Split('.');
            for (var i = 0; i < steps.Length - 1; i++)
            {
                node = node[steps[i]]!;
            }

            // Unboxing to double accepts nothing but a double, so a row must hold an int or a
            // double; a float would throw here.
            node[steps[^1]] = value is int whole ? JsonValue.Create(whole) : JsonValue.Create((double)value);
        });

        var error = Assert.Throws<GameDataException>(() => GameData.Load(folder.Path));

        var expected = string.Create(CultureInfo.InvariantCulture, $"cars[{car}].{field}");
        // Other problems may be reported too; one that matches in file, field and text is enough.
        Assert.Contains(error.Problems, p => p.File == GameData.CarsFileName && p.Field == expected && p.Problem.Contains(problem, StringComparison.Ordinal));
    }

    /// <summary>
    /// Drives car <paramref name="car"/> on the first course in free ride (fuel never runs out there, so
    /// the car's own make decides how far it gets) with every upgrade at <paramref name="upgrades"/>,
    /// holding "Gas" and leaning against a climb or a dive the way a player would.
    /// </summary>
    internal static Drive DriveFirstCourse(int car, int upgrades)
    {
        var runtime = new GameRuntime(new GameLog(new MemoryLogSink()), seed: 1) { CatchComponentErrors = false };
        // The profile is filled before the game boots and the ride opens, since car and upgrade
        // levels are taken from it.
        var profile = new MemoryPreferences();
        profile.SetInt(ProfileKeys.days, 1);
        profile.SetInt(ProfileKeys.open_cars, UpgradeTable.CarCount - 1);
        profile.SetInt(ProfileKeys.curCar, car);
        profile.SetInt(ProfileKeys.free_level, 0);
        for (var kind = 0; kind < UpgradeTable.KindCount; kind++)
        {
            profile.SetInt(ProfileKeys.Upgrade(car, kind), upgrades);
        }

        runtime.Services.Set<IPreferences>(profile);
        runtime.Services.Set(new RunJournal());
        GameScreens.Register(runtime.Screens);
        GameScreens.Boot(runtime);
        runtime.Screens.Open(GameScreens.FreeRideName);

        // Confirms that the ride picked the requested car; otherwise the distances would be
        // credited to the wrong one.
        var body = GameController.instance!._car!;
        Assert.Equal(car, body.GetComponent<carController>()!.num_car);
        // One frame runs before the start position is read and gas is pressed.
        runtime.RunFrame(1f / 60f);
        var start = body.Transform.Position.X;
        runtime.Input.SetButton(DriveButtons.Gas, true);
        var worst = 0f;
        var frames = (int)(DriveSeconds * 60);
        for (var frame = 0; frame < frames; frame++)
        {
            var tilt = Tilt(body.Transform.Rotation);
            // Both buttons are written on each frame, so leaning stops as soon as the tilt is back
            // within 20 degrees. At 25 the car leans right, at -25 left, at 10 not at all.
            runtime.Input.SetButton(DriveButtons.TiltRight, tilt > 20);
            runtime.Input.SetButton(DriveButtons.TiltLeft, tilt < -20);
            runtime.RunFrame(1f / 60f);
            worst = MathF.Max(worst, MathF.Abs(Tilt(body.Transform.Rotation)));
        }

        var up = body.Transform.Up;
        // A dot product above 0.5 means that the car's up direction is less than 60 degrees from
        // vertical.
        return new Drive(body.Transform.Position.X - start, worst, Vector2.Dot(up, Vector2.UnitY) > 0.5f);
    }

    /// <summary>
    /// Folds any angle into -180 to 180, since a body's rotation can pass a full turn: 350 becomes
    /// -10, 725 becomes 5 and -200 becomes 160.
    /// </summary>
    private static float Tilt(float degrees)
    {
        degrees %= 360;
        return degrees > 180 ? degrees - 360 : degrees < -180 ? degrees + 360 : degrees;
    }
}
