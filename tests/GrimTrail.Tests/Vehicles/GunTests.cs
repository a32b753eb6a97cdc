/*
 * Checks when the gun on a truck fires, what a shot costs and what it shows, by running a small
 * live scene frame by frame. The tests in GunTests build a GunScene, whose build callback places
 * the targets before the constructor returns, then advance it and read counters kept by the fake
 * targets, the audio output and the haptics. One frame is one physics step of 0.02 s, so frame
 * counts stand for exact times. The allocation test builds a bare GameScene instead, and changes a
 * static physics setting that it must put back.
 */
using System.Numerics;
using GrimTrail.Engine.Drawing;
using GrimTrail.Engine.Objects;
using GrimTrail.Engine.Physics;
using GrimTrail.Persistence;
using GrimTrail.Vehicles;
using GrimTrail.World;
using nkast.Aether.Physics2D;

namespace GrimTrail.Tests.Vehicles;

/// <summary>
/// The frame counts below rest on the gun's pace of a tenth of a second, which is five steps of
/// 0.02 s: with targets in range from the start, shots fall on frames 5 and 10. A change to the
/// pace or to the scene's step shifts them.
/// </summary>
public sealed class GunTests
{
    [Fact]
    public void A_line_of_zombies_walking_into_range_loses_one_zombie_per_round_at_least_a_tenth_apart_until_the_rounds_run_out()
    {
        var zombies = new List<FakeZombie>();
        var range = new GunScene(rounds: 3, build: (screen, _) =>
        {
            // Close enough to come into range a twentieth of a second apart: the gun, not the line, sets the pace.
            for (var i = 0; i < 5; i++)
            {
                // At speed 5 the gap of 0.25 units takes 0.05 s to walk, half the gun's interval.
                zombies.Add(GunScene.Zombie(screen, x: 13 + (i * 0.25f), speed: 5));
            }
        });

        // Three seconds, in which a zombie walks 15 units: even the last, starting at x = 14, has
        // then crossed the range and passed the truck.
        range.Frames(150);

        // Sorted by time of death, since the list is in order of creation and the gun need not
        // shoot in that order.
        var dead = zombies.Where(z => !z.IsAlive).OrderBy(z => z.DiedAt).ToList();
        Assert.Equal(3, dead.Count);
        for (var i = 1; i < dead.Count; i++)
        {
            // The small allowance covers float rounding in the clock times being subtracted.
            Assert.True(dead[i].DiedAt - dead[i - 1].DiedAt >= 0.1f - 1e-4f, $"shots {i} and {i + 1} were {dead[i].DiedAt - dead[i - 1].DiedAt} s apart");
        }

        // The fake counts hits on a dead zombie too, so a sum of three with three dead means no
        // round went into a body.
        Assert.Equal(3, zombies.Sum(z => z.Shots));
        Assert.Equal(0, range.Controller.ammo);
        Assert.Equal(3, range.Audio.Shots);

        // Out of rounds the gun stays on the car and lets the rest walk by.
        Assert.True(range.Gun.Root.ActiveInHierarchy);
        Assert.All(zombies.Where(z => z.IsAlive), z => Assert.True(z.Transform.Position.X < 10, "the survivors walked into range"));
    }

    [Fact]
    public void Targets_in_range_from_the_start_are_shot_on_the_fifth_physics_step_and_then_one_every_five_steps()
    {
        FakeZombie zombie = null!;
        FakeTnt tnt = null!;
        var range = new GunScene(rounds: 5, build: (screen, _) =>
        {
            zombie = GunScene.Zombie(screen, x: 5);
            tnt = GunScene.Tnt(screen, x: 7);
        });

        // One physics step of 0.02 s per frame: the timer reaches a tenth on the fifth.
        range.Frames(4);
        Assert.True(zombie.IsAlive && tnt.IsAlive, "shot before a tenth of a second had passed");
        range.Frames();
        // Unequal flags mean exactly one of the two is gone; which one goes first is left open.
        Assert.True(zombie.IsAlive != tnt.IsAlive, "one target, and only one, goes in the first shot");
        range.Frames(4);
        // This is frame 9, four steps after the first shot, so one target must still be standing.
        Assert.True(zombie.IsAlive || tnt.IsAlive, "the second target went before the timer was ready again");
        range.Frames();
        Assert.False(zombie.IsAlive || tnt.IsAlive);

        Assert.Equal(1, zombie.Shots);
        Assert.Equal(1, tnt.Shots);
        Assert.Equal(3, range.Controller.ammo);
        Assert.Equal(2, range.Audio.Shots);
        // Another 0.6 s, long enough for several more shots, shows that an empty range uses up no
        // rounds.
        range.Frames(30);
        Assert.Equal(3, range.Controller.ammo);
    }

    public static TheoryData<int, bool> AmmoUpgrades => new()
    {
        // ammo upgrade level, gun on the car (car 0: ten rounds a level)
        { 0, false },
        { 1, true },
    };

    [Theory]
    [MemberData(nameof(AmmoUpgrades))]
    public void A_run_without_rounds_has_no_gun_and_shoots_nothing(int level, bool armed)
    {
        FakeZombie zombie = null!;
        // With null no Rounds component is added, so the ammunition stays what the run controller
        // derived from the upgrade level set here.
        var range = new GunScene(
            rounds: null,
            profile: p => p.SetInt(ProfileKeys.Upgrade(0, 3), level),
            build: (screen, _) => zombie = GunScene.Zombie(screen, x: 5));

        range.Frames(30);

        Assert.Equal(armed, range.Gun.Root.ActiveSelf);
        Assert.Equal(armed, !zombie.IsAlive);
        // Level 1 gives ten rounds and the single zombie takes one, which leaves nine.
        Assert.Equal(armed ? 9 : 0, range.Controller.ammo);
        Assert.Equal(armed ? 1 : 0, range.Audio.Shots);
    }

    public static TheoryData<int?, int> VibrationSettings => new()
    {
        // profile "o_vibrate" (none: on by default), pulses of one shot
        { null, 1 },
        { 1, 1 },
        { 0, 0 },
    };

    [Theory]
    [MemberData(nameof(VibrationSettings))]
    public void One_shot_flashes_the_muzzle_for_twenty_frames_with_shells_flying_and_pulses_only_with_vibration_on(int? vibrate, int pulses)
    {
        FakeZombie zombie = null!;
        var range = new GunScene(
            rounds: 1,
            profile: p =>
            {
                // For null the key is not written at all, so that case tests the default and not a
                // stored value.
                if (vibrate is { } on)
                {
                    p.SetInt(ProfileKeys.o_vibrate, on);
                }
            },
            build: (screen, _) => zombie = GunScene.Zombie(screen, x: 5));

        var colours = new List<Color>();
        var rates = new List<float>();
        var flash = range.Gun.Flash;
        var shells = range.Gun.ShellEmitter;
        // The frame limit only keeps the loop from running on if the gun never fires; the
        // assertion after it then fails. The checks inside also cover the frame of the shot, in
        // which flash and shells have not started yet.
        while (zombie.IsAlive && range.Runtime.Time.FrameCount < 60)
        {
            range.Frames();
            Assert.Equal(0, flash.Color.A);
            Assert.Equal(0, shells.EmissionRate);
        }

        Assert.False(zombie.IsAlive);
        // The sample is taken before the frame is advanced, so index 0 is the frame of the shot
        // itself. The 22 samples are that frame, the twenty that follow and one more to show that
        // the flash stays dark.
        for (var i = 0; i < 22; i++)
        {
            colours.Add(flash.Color);
            rates.Add(shells.EmissionRate);
            range.Frames();
        }

        // The frame of the shot shows alpha 0, then one step per frame: up to 0.9, from 1 down to 0.1, dark.
        float[] expected = [0, .1f, .2f, .3f, .4f, .5f, .6f, .7f, .8f, .9f, 1, .9f, .8f, .7f, .6f, .5f, .4f, .3f, .2f, .1f, 0, 0];
        for (var i = 0; i < expected.Length; i++)
        {
            // The allowance is one level of an 8-bit channel, as the stored alpha cannot hold
            // tenths exactly.
            Assert.True(MathF.Abs(expected[i] - colours[i].AlphaFloat) <= 1f / 255, $"frame {i} of the flash shows alpha {colours[i].AlphaFloat}, expected {expected[i]}");
            // Alpha is set to full before comparing, so this checks only that the flash keeps its
            // white tint while it fades.
            Assert.Equal(Color.White, colours[i] with { A = 255 });
        }

        // Shells fly from the step after the shot to the step before the flash goes dark.
        float[] expectedRates = [0, .. Enumerable.Repeat(Gun.ShellRate, 20), 0];
        // Indices 1 to 20 carry the full rate. At index 20 the flash is already back at alpha 0
        // while the shells are still being thrown.
        Assert.Equal(expectedRates, rates);
        Assert.Equal(Color.White.WithAlpha(0f), flash.Color);

        Assert.Equal(pulses, range.Haptics.Pulses);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Blood_splashes_where_a_shot_zombie_stood_for_a_second_only_with_blood_on_and_never_for_tnt(bool bloodOn)
    {
        FakeZombie zombie = null!;
        var range = new GunScene(
            profile: p => p.SetInt(ProfileKeys.o_blood, bloodOn ? 1 : 0),
            build: (screen, _) =>
            {
                zombie = GunScene.Zombie(screen, x: 5);
                GunScene.Tnt(screen, x: 7);
            });

        // The zombie goes in one shot, the crate in the other, a tenth of a second apart.
        var frames = 0;
        // Twelve frames take in both shots, on frames 5 and 10. Stopping as soon as the zombie
        // dies lets the splash be checked in that very frame, whichever target went first.
        for (; frames < 12 && zombie.IsAlive; frames++)
        {
            range.Frames();
        }

        Assert.False(zombie.IsAlive);
        Assert.Equal(bloodOn ? 1 : 0, range.BloodCount);
        if (bloodOn)
        {
            var splash = range.Scene.Screen.FindComponents<BloodMark>()[0].Transform;
            Assert.Equal(zombie.Transform.Position.X, splash.Position.X, 1e-3f);
            Assert.Equal(range.Gun.Root.Transform.Rotation, splash.Rotation, 1e-3f);
        }

        // Tops the run up to twelve frames in total, so both rounds are spent: 10 - 2 = 8. The
        // splash count must not have grown with the crate.
        range.Frames(12 - frames);
        Assert.Equal(8, range.Controller.ammo);
        Assert.Equal(bloodOn ? 1 : 0, range.BloodCount);
        // Sixty frames are 1.2 s, more than the second a splash lasts, even if the zombie was the
        // later target.
        range.Frames(60);
        Assert.Equal(0, range.BloodCount);
    }

    public static TheoryData<string, float, float, string, bool> UntouchedTargets => new()
    {
        // case, x, y, tag, alive
        { "beyond the range", 13, 0.95f, GameTags.Zombie, true },
        { "behind the truck", -5, 0.95f, GameTags.Zombie, true },
        { "high above the road", 5, 9, GameTags.Zombie, true },
        { "a zombie that lost its tag", 5, 0.95f, GameObject.Untagged, true },
        { "tagged as TNT but a zombie", 5, 0.95f, GameTags.Tnt, true },
    };

    [Theory]
    [MemberData(nameof(UntouchedTargets))]
    public void What_is_out_of_range_or_not_a_target_costs_no_round(string name, float x, float y, string tag, bool alive)
    {
        FakeZombie zombie = null!;
        var range = new GunScene(build: (screen, _) => zombie = GunScene.Zombie(screen, x, y: y, tag: tag, alive: alive));

        range.Frames(60);

        // The case name is the failure message, which tells the rows of the table apart.
        Assert.True(zombie.Shots == 0, name);
        Assert.Equal(10, range.Controller.ammo);
        Assert.Equal(0, range.Audio.Shots);
        Assert.Equal(0, range.Haptics.Pulses);
        Assert.Equal(0, range.Gun.Flash.Color.A);
    }

    [Theory]
    [InlineData(GameTags.Zombie)]
    [InlineData(GameTags.Tnt)]
    public void A_round_fired_at_a_target_that_is_already_dead_is_spent_with_its_sound_and_flash(string tag)
    {
        FakeZombie zombie = null!;
        FakeTnt tnt = null!;
        var range = new GunScene(build: (screen, _) =>
        {
            if (tag == GameTags.Zombie)
            {
                zombie = GunScene.Zombie(screen, x: 5, alive: false);
            }
            else
            {
                tnt = GunScene.Tnt(screen, x: 5, alive: false);
            }
        });

        // Just enough for the first shot. A zombie that starts out dead keeps its collider on, as
        // DieZombie returns early, so it is still there to be hit if the scene runs on.
        range.Frames(5);

        // Only one of the two was created: a null zombie makes the left side null and the crate's
        // count is read.
        Assert.Equal(1, zombie?.Shots ?? tnt.Shots);
        Assert.Equal(9, range.Controller.ammo);
        Assert.Equal(1, range.Audio.Shots);
        Assert.Equal(1, range.Haptics.Pulses);
        // The flash still has alpha 0 in the frame of the shot, so it can be seen only one frame
        // later.
        range.Frames();
        Assert.True(range.Gun.Flash.Color.A > 0, "no muzzle flash for the round");
    }

    [Theory]
    [InlineData(GameTags.Zombie)]
    [InlineData(GameTags.Tnt)]
    public void A_tagged_object_without_its_target_component_costs_no_round(string tag)
    {
        var range = new GunScene(build: (screen, _) =>
        {
            // It carries the tag, a body and a collider inside the range, but neither
            // IZombieTarget nor ITntTarget: the tag alone must not draw a shot.
            var stray = screen.CreateObject("stray");
            stray.Tag = tag;
            stray.Transform.Position = new Vector2(5, 0.5f);
            stray.AddComponent(new Rigidbody { BodyType = RigidbodyType.Kinematic });
            stray.AddComponent(new BoxCollider());
        });

        range.Frames(30);

        Assert.Equal(10, range.Controller.ammo);
        Assert.Equal(0, range.Audio.Shots);
    }

    [Fact]
    public void The_gun_rides_on_the_roof_and_its_range_passing_the_finish_line_does_not_end_the_run()
    {
        // Inside the range of a truck standing at x = 0, which reaches to about 10.6, yet well
        // ahead of the truck's own body.
        const float finishX = 9;
        var range = new GunScene(build: (screen, _) =>
        {
            var finish = screen.CreateObject("finish");
            finish.Transform.Position = new Vector2(finishX, 0);
            finish.AddComponent<Finish>();
        });
        var car = range.Car.Root;
        var gun = range.Gun.Root;

        Assert.Same(gun, car.Find(GunRig.GunName));
        Assert.NotNull(gun.Find(GunRig.FireName)!.GetComponent<SpriteRenderer>());
        Assert.NotNull(gun.Find(GunRig.ShellsName)!.GetComponent<ParticleEmitter>());
        Assert.True(range.Gun.Range.IsTrigger);
        Assert.NotEqual(GameLayers.Car, gun.Layer);
        Assert.False(gun.CompareTag(GameTags.Player));

        // Standing still, the range already reaches over the line.
        range.Frames(50);
        Assert.False(range.Controller.isFinish, "the range reaching the line ended the run");

        range.Scene.Hold(DriveButtons.Gas);
        var worst = 0f;
        var worstTurn = 0f;
        // At most six seconds of driving, cut short when the run ends.
        for (var frame = 0; frame < 300 && !range.Controller.isFinish; frame++)
        {
            range.Frames();
            // Keeps the largest distance over the whole ride, so a brief slip of the gun shows up
            // even if it has settled again by the end.
            worst = MathF.Max(worst, Vector2.Distance(gun.Transform.Position, car.Transform.TransformPoint(GunSpec.MonsterTruck.Mount)));
            worstTurn = MathF.Max(worstTurn, MathF.Abs(gun.Transform.Rotation - car.Transform.Rotation));
        }

        // The run ends when the truck itself meets the line, not when its range does.
        Assert.True(range.Controller.isFinish, "the truck never reached the finish line");
        // The truck's position is its centre, which may still be short of the line when its front
        // meets it. Ended by the range, the run would have stopped near x = 0.
        Assert.True(car.Transform.Position.X > finishX - 4, $"the run ended with the truck at x = {car.Transform.Position.X}");
        Assert.True(worst < 0.05f, $"the gun strayed {worst} units from its mount");
        Assert.True(worstTurn < 0.5f, $"the gun turned {worstTurn} degrees against the truck");
    }
}

/// <summary>Gun frames measured with the physics library's continuous pass off, alone in the process.</summary>
[Collection(PhysicsSettingsCollection.Name)]
public sealed class GunAllocationTests
{
    [Fact]
    public void A_truck_driving_with_its_gun_over_rolling_ground_allocates_nothing_frame_after_frame()
    {
        // The physics library's continuous collision pass allocates on its own; it is off here.
        var continuous = Settings.ContinuousPhysics;
        // The setting is static and so shared by the whole process, hence the saved value and the
        // finally block that restores it even when an assertion fails.
        Settings.ContinuousPhysics = false;
        try
        {
            CarParts car = null!;
            var scene = new GameScene(build: (screen, _) =>
            {
                TerrainMeshBuilder.Build(screen.CreateObject("terrain"), TerrainMeshBuilder.Sample(x => 0.5f * MathF.Sin(x * 0.2f), -20, 3000, 1), new PhysicsMaterial(1));
                var root = screen.CreateObject("car");
                root.Transform.Position = new Vector2(0, 2);
                car = CarRig.Build(root, CarSpec.MonsterTruck);
                GunRig.Build(root);
            });
            scene.Hold(DriveButtons.Gas);

            // Long enough for the physics' pools to have grown to what the range sweeping the ground needs.
            scene.Frames(2400);
            // The counter covers the current thread only, so work on other threads does not enter
            // the figure.
            var before = GC.GetAllocatedBytesForCurrentThread();
            scene.Frames(600);
            var allocated = GC.GetAllocatedBytesForCurrentThread() - before;

            // Guards the measurement: a truck that is stuck, or has run off the ground that ends
            // at x = 3000, would make a zero meaningless. Its message is built after the counter
            // was read, so the string is not counted.
            Assert.True(car.Root.Transform.Position.X is > 50 and < 2900, $"the truck should be on its way, on the ground, at {car.Root.Transform.Position}");
            Assert.Equal(0, allocated);
        }
        finally
        {
            Settings.ContinuousPhysics = continuous;
        }
    }
}
