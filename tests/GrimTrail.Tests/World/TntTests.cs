/*
 * Sets off TNT crates by contact, by direct call and by neighbouring blasts, and checks when they
 * go, what the blast does and what scores. Each test builds its level in the callback given to
 * CrateScene.Open, which also supplies haptics that count pulses, then steps the scene and reads
 * the score, the pulses and the fate of the objects. Going off destroys the crate but leaves its
 * area child in the world for about a second, so tests that examine the area fetch it first.
 */
using System.Numerics;
using GrimTrail.Engine.Objects;
using GrimTrail.Engine.Physics;
using GrimTrail.Tests.Vehicles;
using GrimTrail.Vehicles;
using GrimTrail.World;

namespace GrimTrail.Tests.World;

public sealed class TntTests
{
    /// <summary>
    /// The rows pin two separate rules. The car or hazard layer sets the crate off even at rest,
    /// while other layers need the crate's own speed to reach 10, with 10 included. The point
    /// depends on that speed alone: 9.99 into the hazard layer explodes for 0, and 10 into the car
    /// gives 1, not 2.
    /// </summary>
    public static TheoryData<string, float, int, bool, bool, int> Contacts => new()
    {
        // case, the crate's own speed, layer of what it meets, rammed by a moving block (else it flies into a wall),
        // explodes, points and pulses
        { "at rest, rammed by the car", 0, GameLayers.Car, true, true, 0 },
        { "at rest, rammed by the hazard layer", 0, GameLayers.Hazard, true, true, 0 },
        { "at rest, rammed by anything else", 0, 0, true, false, 0 },
        { "own speed exactly 10 into a wall", 10, 0, false, true, 1 },
        { "own speed 9.99 into a wall", 9.99f, 0, false, false, 0 },
        { "own speed 9.99 into the hazard layer", 9.99f, GameLayers.Hazard, false, true, 0 },
        { "own speed 10 into the car: both ways at once, one point", 10, GameLayers.Car, false, true, 1 },
        { "landing on the terrain at 12", 12, GameLayers.Terrain, false, true, 1 },
    };

    [Theory]
    [MemberData(nameof(Contacts))]
    public void A_contact_sets_the_crate_off_by_what_it_meets_and_scores_only_when_the_crate_itself_was_fast(
        string name, float speed, int layer, bool rammed, bool explodes, int points)
    {
        GameObject tnt = null!;
        var (scene, haptics) = CrateScene.Open(
            screen =>
            {
                tnt = CrateScene.Crate(screen, CrateKind.Tnt, Vector2.Zero, new Vector2(speed, 0));
                if (rammed)
                {
                    CrateScene.Rammer(screen, new Vector2(-3, 0), new Vector2(6, 0), layer);
                }
                else
                {
                    // With gravity off, the terrain row is a sideways flight into this wall too;
                    // what it tests is the layer, not a fall.
                    CrateScene.Wall(screen, new Vector2(3, 0), layer);
                }
            },
            gravity: false);
        // Fetched before anything happens, because the area leaves the crate when it goes off and
        // could no longer be found through it.
        var area = tnt.Find(CrateRig.AreaName)!;
        Assert.False(area.ActiveSelf);

        var shook = false;
        var wentOffAt = -1;
        for (var frame = 0; frame < 60; frame++)
        {
            scene.Frames();
            shook |= scene.Follow.shakeDuration > 0;
            if (wentOffAt < 0 && tnt.IsDestroyed)
            {
                wentOffAt = frame;

                // The blast stays behind in the world when the crate goes.
                Assert.Null(area.Parent);
                Assert.True(area.ActiveSelf, name);
            }
        }

        // Crates that must survive are judged after all 60 frames, 1.2 s. A rammer at 6 would
        // cover 7.2 units in that time, more than the 3 between the centres, so contact has been
        // made.
        Assert.Equal(explodes, tnt.IsDestroyed);
        Assert.Equal(explodes, shook);
        Assert.Equal(points, scene.Controller.sc_dest);
        Assert.Equal(points, haptics.Pulses);
        if (explodes)
        {
            // ... for a second.
            scene.Frames(50);
            Assert.True(area.IsDestroyed, name);
        }
    }

    [Fact]
    public void The_guns_call_scores_a_point_even_after_the_finish_and_a_crate_goes_off_only_once()
    {
        GameObject tnt = null!;
        GameObject crate = null!;
        var (scene, haptics) = CrateScene.Open(screen =>
        {
            GameScene.Ground(screen);
            tnt = CrateScene.Crate(screen, CrateKind.Tnt, new Vector2(0, 0.6f));
            crate = CrateScene.Crate(screen, CrateKind.Wooden, new Vector2(20, 0.6f));
            CrateScene.Rammer(screen, new Vector2(16, 0.6f), new Vector2(8, 0), GameLayers.Car);
        });
        scene.Frames();
        scene.Controller.isFinish = true;

        var box = tnt.GetComponent<TntBox>()!;
        box.DestroyBox();
        // The repeat comes before another frame has run, so the guard against scoring twice cannot
        // depend on a frame passing in between.
        box.DestroyBox();
        scene.Frames(60);

        Assert.True(tnt.IsDestroyed);
        Assert.True(crate.IsDestroyed);
        // One point in all, from the first call: the repeat adds none, nor does the wooden crate
        // broken after isFinish was set.
        Assert.Equal(1, scene.Controller.sc_dest);
        Assert.Equal(1, haptics.Pulses);
    }

    [Fact]
    public void The_blast_kills_zombies_in_it_or_walking_in_within_its_second_and_pushes_only_at_first()
    {
        GameObject tnt = null!;
        FakeZombie inside = null!, early = null!, late = null!;
        var (scene, _) = CrateScene.Open(
            screen =>
            {
                tnt = CrateScene.Crate(screen, CrateKind.Tnt, Vector2.Zero);
                inside = CrateScene.Zombie(screen, new Vector2(-2, 0));

                // Walking at 4 towards the blast's rim (3.5 from its centre): in after about half a
                // second, and after nearly two.
                early = CrateScene.Zombie(screen, new Vector2(6, 0), new Vector2(-4, 0));
                late = CrateScene.Zombie(screen, new Vector2(0, -11.5f), new Vector2(0, 4));
            },
            gravity: false);
        scene.Frames();
        var area = tnt.Find(CrateRig.AreaName)!;
        tnt.GetComponent<TntBox>()!.DestroyBox();
        // After 10 frames, 0.2 s, the effector that pushes must be gone while the circle stays in
        // the simulation, so a later arrival can still be killed.
        scene.Frames(10);

        Assert.Equal(1, inside.Bangs);
        Assert.Empty(area.GetComponentsInChildren<AreaEffector>());
        Assert.True(area.GetComponent<CircleCollider>()!.IsInSimulation);

        // The one inside had its loose limb thrown.
        Assert.True(inside.Limb.Speed > 5, $"limb thrown at {inside.Limb.Speed}");

        scene.Frames(50);
        Assert.Equal(1, early.Bangs);
        Assert.True(area.IsDestroyed);

        // About 3.2 s have now passed since the blast. At a speed of 4 from y = -11.5 the late
        // zombie has covered nearly 13 units and stands near 1.4, beyond the centre, so a blast
        // still there would have caught it.
        scene.Frames(100);
        Assert.Equal(0, late.Bangs);
        Assert.True(late.Transform.Position.Y > 0, "the late zombie walked through where the blast was");
    }

    [Fact]
    public void A_rammed_crate_throws_what_lies_beside_it_convincingly_and_kicks_the_truck_without_launching_or_tipping_it()
    {
        CarParts truck = null!;
        GameObject tnt = null!;
        Rigidbody crate = null!;
        FakeZombie zombie = null!;
        var (scene, _) = CrateScene.Open(screen =>
        {
            GameScene.Ground(screen);
            truck = CarRig.Build(screen.CreateObject("truck"), CarSpec.MonsterTruck);
            truck.Root.Transform.Position = new Vector2(-20, 1.6f);
            // The zombie stands 1.3 and the hard crate 2.8 units from this one, both within the
            // blast's reach of 3.5.
            tnt = CrateScene.Crate(screen, CrateKind.Tnt, new Vector2(8, 0.6f));

            // A crate that only its own speed breaks, beyond reason, so it can be watched in flight.
            var hard = CrateScene.Crate(screen, CrateKind.HardWooden, new Vector2(10.8f, 0.6f));
            hard.GetComponent<EmptyBox>()!.force_dest = 1000;
            crate = hard.GetComponent<Rigidbody>()!;
            zombie = CrateScene.Zombie(screen, new Vector2(9.3f, 0.8f));
        });

        scene.Frames(60);
        // A sleeping crate has settled, so the speed measured later comes from the blast and not
        // from its drop onto the ground.
        Assert.True(crate.IsSleeping);
        scene.Hold(DriveButtons.Gas);
        while (!tnt.IsDestroyed && scene.Controller.timer < 20)
        {
            scene.Frames();
        }

        // Read once the crate has gone off, so the rise counts from the truck's height at that
        // moment. Starting truckHighest from it keeps the rise from falling below zero.
        var resting = truck.Root.Transform.Position.Y;
        float crateTop = 0, limbTop = 0, truckHighest = resting, worstTilt = 0;
        for (var frame = 0; frame < 100; frame++)
        {
            scene.Frames();
            crateTop = MathF.Max(crateTop, crate.Speed);
            limbTop = MathF.Max(limbTop, zombie.Limb.Speed);
            truckHighest = MathF.Max(truckHighest, truck.Root.Transform.Position.Y);
            worstTilt = MathF.Max(worstTilt, MathF.Abs(Tilt(truck.Root.Transform.Rotation)));
        }

        Assert.True(tnt.IsDestroyed);
        Assert.Equal(1, zombie.Bangs);
        Assert.InRange(crateTop, 12, 40);
        Assert.InRange(limbTop, 12, 40);
        Assert.InRange(truckHighest - resting, 0.05f, 1.5f);
        // The front takes the kick and rears up, then comes down on its wheels again.
        Assert.True(worstTilt < 45, $"the truck tipped to {worstTilt} degrees");
        Assert.True(MathF.Abs(Tilt(truck.Root.Transform.Rotation)) < 10, $"the truck ended at {truck.Root.Transform.Rotation} degrees");
    }

    [Fact]
    public void A_row_of_three_crates_rammed_by_the_truck_goes_off_one_after_another()
    {
        var tnts = new GameObject[3];
        var (scene, haptics) = CrateScene.Open(screen =>
        {
            GameScene.Ground(screen);
            CarRig.Build(screen.CreateObject("truck"), CarSpec.MonsterTruck).Root.Transform.Position = new Vector2(0, 1.6f);
            // At 2.5 apart, each crate lies within the 3.5 reach of the one before, while the
            // third's centre is 5 from the first and outside it.
            for (var i = 0; i < tnts.Length; i++)
            {
                tnts[i] = CrateScene.Crate(screen, CrateKind.Tnt, new Vector2(8 + (i * 2.5f), 0.6f));
            }
        });
        scene.Frames(30);
        scene.Hold(DriveButtons.Gas);

        var wentOff = new float[3];
        // Zero marks a crate that has not gone off, so the loop ends as soon as no zero is left,
        // or after 600 frames, 12 s.
        for (var frame = 0; frame < 600 && Array.IndexOf(wentOff, 0f) >= 0; frame++)
        {
            scene.Frames();
            for (var i = 0; i < tnts.Length; i++)
            {
                if (wentOff[i] == 0 && tnts[i].IsDestroyed)
                {
                    wentOff[i] = scene.Controller.timer;
                }
            }
        }

        Assert.All(wentOff, time => Assert.True(time > 0, "a crate never went off: " + string.Join(", ", wentOff)));
        // The comparisons are strict: two crates going off in the same frame would share a timer
        // value and fail.
        Assert.True(wentOff[0] < wentOff[1] && wentOff[1] < wentOff[2], "out of order: " + string.Join(", ", wentOff));

        // The rammed one scores nothing; each one hurled by a blast scores its point.
        Assert.Equal(2, scene.Controller.sc_dest);
        Assert.Equal(2, haptics.Pulses);
    }

    private static float Tilt(float degrees)
    {
        // The remainder keeps its sign and stays within one turn either way, so a single
        // correction brings it to -180..180: 350 becomes -10, -350 becomes 10 and 725 becomes 5.
        var wrapped = degrees % 360;
        return wrapped > 180 ? wrapped - 360 : wrapped < -180 ? wrapped + 360 : wrapped;
    }
}
