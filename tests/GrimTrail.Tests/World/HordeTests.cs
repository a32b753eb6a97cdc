using System.Globalization;
using System.Numerics;
using GrimTrail.Content;
using GrimTrail.Content.Templates;
using GrimTrail.Persistence;
using GrimTrail.Run;
using GrimTrail.Tests.Content;
using GrimTrail.Vehicles;
using Xunit.Abstractions;

namespace GrimTrail.Tests.World;

/// <summary>A crowd of zombies on the first story level's plateau (the level's own cleared away), ploughed through at the speed the truck has there.</summary>
public sealed class HordeTests(ITestOutputHelper output)
{
    private const float CrowdX = 185;

    [Fact]
    public void A_crowd_of_ten_costs_the_fresh_truck_a_fifth_of_its_speed_and_a_fully_upgraded_one_with_its_gun_less()
    {
        var bare = Plough(upgrades: 0, crowd: 10);
        var bareRoad = Plough(upgrades: 0, crowd: 0);
        var full = Plough(upgrades: 5, crowd: 10);
        var fullRoad = Plough(upgrades: 5, crowd: 0);
        var bareKept = bare.Exit / bareRoad.Exit;
        var fullKept = full.Exit / fullRoad.Exit;
        output.WriteLine(string.Create(CultureInfo.InvariantCulture, $"bare: HUD speed {bare.Entry:0.0} before the crowd, {bare.Lowest:0.0} at its lowest ({bare.Loss:P0} down; the empty road {bareRoad.Loss:P0}), {bare.Exit:0.0} past it against {bareRoad.Exit:0.0} on the empty road ({bareKept:P0} kept); full: {full.Entry:0.0}, {full.Lowest:0.0}, {full.Exit:0.0} against {fullRoad.Exit:0.0} ({fullKept:P0} kept); run over {bare.Kills} and {full.Kills}"));

        Assert.Equal(10, bare.Kills);
        Assert.Equal(10, full.Kills);
        Assert.True(bare.Loss >= 0.2f, $"the crowd cost {bare.Loss:P0}");
        Assert.True(bareRoad.Loss < 0.1f, $"the empty road itself cost {bareRoad.Loss:P0}");
        Assert.True(fullKept > bareKept, $"fully upgraded kept {fullKept:P0}, bare {bareKept:P0}");
    }

    /// <summary>
    /// The HUD speed just before the crowd, the lowest it falls to until fifty units past the crowd's
    /// first zombie (the dead ahead shove the living along) and the speed there, and how many of the
    /// crowd were run over.
    /// </summary>
    private readonly record struct Pass(float Entry, float Lowest, float Exit, int Kills)
    {
        public float Loss => 1 - (Lowest / Entry);
    }

    /// <summary>Every upgrade at <paramref name="upgrades"/>: from the first ammunition step on, the roof gun fires at the crowd.</summary>
    private static Pass Plough(int upgrades, int crowd)
    {
        var (runtime, _, _) = RunScreenTests.Open(p =>
        {
            p.SetInt(ProfileKeys.days, 1);
            p.SetInt(ProfileKeys.open_cars, 0);
            for (var kind = 0; kind < ProfileKeys.UpgradeKinds; kind++)
            {
                p.SetInt(ProfileKeys.Upgrade(0, kind), upgrades);
            }
        });
        var gc = GameController.instance!;
        var level = GameData.Of(runtime).StoryLevel(0)!;
        // The level's own zombies leave the road, so that the crowd is all the truck meets.
        foreach (var own in gc.Screen.FindComponents<GrimTrail.World.Zombie>(includeInactive: true))
        {
            runtime.DestroyNow(own.GameObject);
        }

        var zombies = new List<GrimTrail.World.Zombie>();
        for (var i = 0; i < crowd; i++)
        {
            var x = CrowdX + (i * 1.2f);
            var feet = new Vector2(x, level.HeightAt(x));
            zombies.Add(gc.Screen.Spawn(ZombieTemplates.Zombie($"crowd_{i}", feet, i % 3, 0), feet, 0).GetComponent<GrimTrail.World.Zombie>()!);
        }

        var car = gc._car!;
        runtime.Input.SetButton(DriveButtons.Gas, true);
        float entry = 0, lowest = float.MaxValue;
                for (var f = 0; f < 60 * 40 && car.Transform.Position.X < CrowdX + 50; f++)
        {
            gc.gaz = 50;
            runtime.RunFrame(1f / 60f);
            var x = car.Transform.Position.X;
            if (x < CrowdX - 3)
            {
                entry = gc.speed;
            }
            else
            {
                lowest = MathF.Min(lowest, gc.speed);
            }
        }

        return new Pass(entry, lowest, gc.speed, zombies.Count(z => !z.isLive));
    }
}
