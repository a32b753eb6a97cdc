using System.Globalization;
using System.Numerics;
using GrimTrail.Content;
using GrimTrail.Engine;
using GrimTrail.Engine.Log;
using GrimTrail.Engine.Storage;
using GrimTrail.Persistence;
using GrimTrail.Run;
using GrimTrail.Vehicles;
using Xunit.Abstractions;

namespace GrimTrail.Tests.Vehicles;

/// <summary>Every car of the career on the first course, driven the way a player drives it.</summary>
public sealed class CarLineupTests(ITestOutputHelper output)
{
    private const float DriveSeconds = 20;

    /// <summary>How far a car gets in <see cref="DriveSeconds"/> on the first course, and whether it ends on its wheels.</summary>
    internal readonly record struct Drive(float Distance, float WorstTilt, bool Upright);

    public static TheoryData<int, int> Cars()
    {
        var cases = new TheoryData<int, int>();
        foreach (var upgrades in new[] { 0, 5 })
        {
            for (var car = 0; car < UpgradeTable.CarCount; car++)
            {
                cases.Add(car, upgrades);
            }
        }

        return cases;
    }

    [Theory]
    [MemberData(nameof(Cars))]
    public void Each_car_holding_gas_drives_the_first_course_forward_and_ends_on_its_wheels(int car, int upgrades)
    {
        var drive = DriveFirstCourse(car, upgrades);
        output.WriteLine(string.Create(CultureInfo.InvariantCulture, $"car {car} upgrades {upgrades}: {drive.Distance:0.0} units, worst tilt {drive.WorstTilt:0} deg, upright {drive.Upright}"));
        Assert.True(drive.Distance > 60, $"car {car} covered only {drive.Distance} units");
        Assert.True(drive.Upright, $"car {car} ended on its roof or side");
    }

    /// <summary>
    /// Drives car <paramref name="car"/> on the first course in free ride (fuel never runs out there, so
    /// the car's own make decides how far it gets) with every upgrade at <paramref name="upgrades"/>,
    /// holding "Gas" and leaning against a climb or a dive the way a player would.
    /// </summary>
    internal static Drive DriveFirstCourse(int car, int upgrades)
    {
        var runtime = new GameRuntime(new GameLog(new MemoryLogSink()), seed: 1) { CatchComponentErrors = false };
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

        var body = GameController.instance!._car!;
        Assert.Equal(car, body.GetComponent<carController>()!.num_car);
        runtime.RunFrame(1f / 60f);
        var start = body.Transform.Position.X;
        runtime.Input.SetButton(carController.GasButton, true);
        var worst = 0f;
        var frames = (int)(DriveSeconds * 60);
        for (var frame = 0; frame < frames; frame++)
        {
            var tilt = Tilt(body.Transform.Rotation);
            runtime.Input.SetButton(carController.TiltRightButton, tilt > 20);
            runtime.Input.SetButton(carController.TiltLeftButton, tilt < -20);
            runtime.RunFrame(1f / 60f);
            worst = MathF.Max(worst, MathF.Abs(Tilt(body.Transform.Rotation)));
        }

        var up = body.Transform.Up;
        return new Drive(body.Transform.Position.X - start, worst, Vector2.Dot(up, Vector2.UnitY) > 0.5f);
    }

    private static float Tilt(float degrees)
    {
        degrees %= 360;
        return degrees > 180 ? degrees - 360 : degrees < -180 ? degrees + 360 : degrees;
    }
}
