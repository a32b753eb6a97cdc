/*
 * Drives a zombie through a small simulated world and checks its walk, its four outcomes of being
 * hit, shot, blown up or merely touched, and what remains afterwards. A test builds its own
 * ZombieScene, advances it with Frames, Seconds or UntilDead, then reads the zombie, its parts and
 * the game counters in Gc. Run-over deaths need a moving car and simulated steps, while gunfire
 * and blasts are called directly on the zombie, so their results can be read at once. The
 * allocation test at the end changes a process-wide physics setting, so it belongs to a named
 * collection and restores the value afterwards.
 */
using System.Numerics;
using GrimTrail.Engine.Audio;
using GrimTrail.Engine.Drawing;
using GrimTrail.Engine.Objects;
using GrimTrail.Engine.Physics;
using GrimTrail.World;
using nkast.Aether.Physics2D;

namespace GrimTrail.Tests.World;

public sealed class ZombieTests
{
    /// <summary>
    /// RunOver cannot be passed to Kill, which throws for it: that death comes only from a car
    /// reaching the zombie while the scene runs.
    /// </summary>
    public enum Death
    {
        RunOver,
        Gunfire,
        Blast,
    }

    [Fact]
    public void Zombies_built_or_spawned_fall_onto_the_ground_and_walk_left_at_their_speed_with_their_figures_about_them()
    {
        var z = new ZombieScene(new ZombieSetup { ZombieAt = new Vector2(0, 0.6f), Speed = 1.5f });
        var root = z.Parts.Root;
        // One zombie is built with the scene and this one is spawned from a template, so the loop
        // at the end can demand the same behaviour of both.
        var spawned = z.Screen.Spawn(ZombieRig.Template("late zombie", new Vector2(10, 0.6f), speed: 1.5f));

        Assert.Equal(GameTags.Zombie, root.Tag);
        Assert.Same(z.Zombie, root.GetComponent<Zombie>());
        Assert.Same(z.Parts.Capsule, root.GetComponent<CapsuleCollider>());
        Assert.True(z.Parts.Body.IsDynamic);
        Assert.True(z.Parts.Body.FixedRotation);
        string[] names = [ZombieRig.HeadName, ZombieRig.TorsoName, ZombieRig.ArmFrontName, ZombieRig.ArmBackName, ZombieRig.LegFrontName, ZombieRig.LegBackName];
        // The order counts here, as the sequences are compared element by element: head, torso,
        // arms, legs.
        Assert.Equal(names, z.Zombie.bodys.Select(b => b.GameObject.Name));
        // Living parts are kinematic, placed by the walk and not by forces; the death test expects
        // the same bodies to be dynamic.
        Assert.All(z.Zombie.bodys, b => Assert.True(b.IsKinematic));
        Assert.All(z.Zombie.bodys, b => Assert.NotNull(b.GetComponent<SpriteRenderer>()));
        Assert.Same(z.Parts.Torso.GetComponent<Rigidbody>(), z.HeadHinge!.ConnectedBody);
        Assert.NotNull(z.Parts.Head.GetComponent<Body>());
        Assert.NotNull(z.Parts.Torso.GetComponent<Body>());

        z.Seconds(2);
        Assert.Equal(2, z.Gc.total_zombie);

        // Feet on the ground, head at its height, arms reaching forward, 1.5 units a second to the left.
        foreach (var (zombie, startX) in new[] { (root, 0f), (spawned, 10f) })
        {
            var at = zombie.Transform.Position;
            Assert.InRange(at.Y, -0.05f, 0.05f);
            // Two seconds at 1.5 units a second make 3 units to the left, so the zombie spawned at
            // 10 should stand near 7.
            Assert.InRange(at.X - startX, -3.1f, -2.9f);
            Assert.InRange(zombie.Find(ZombieRig.HeadName)!.Transform.Position.Y - at.Y, 1.5f, 1.7f);
            Assert.InRange(zombie.Find(ZombieRig.LegFrontName)!.Transform.Position.X - at.X, -0.3f, 0.3f);
            Assert.InRange(zombie.Find(ZombieRig.ArmFrontName)!.Transform.Position.X - at.X, -0.5f, -0.05f);
            Assert.True(zombie.GetComponent<Zombie>()!.isLive);
        }
    }

    [Fact]
    public void A_zombie_out_of_view_walks_unposed_and_stands_posed_the_frame_it_comes_into_view()
    {
        var z = new ZombieScene(new ZombieSetup { ZombieAt = new Vector2(60, 0.6f), Speed = 1.5f });
        var root = z.Parts.Root.Transform;
        var head = z.Parts.Head.Transform;

        // Sixty units off a view centred on 0: it walks on, its parts wait where it stood, as high as
        // before it dropped 0.6 to the ground.
        z.Seconds(2);
        Assert.True(z.Zombie.IsOutOfView);
        // 60 less 3 units walked is 57.
        Assert.InRange(root.Position.X, 56.9f, 57.1f);
        // The root has moved 3 units left while the head stayed behind, so the gap is about 3; the
        // half unit either way leaves room for the head's own offset in the pose.
        Assert.InRange(head.Position.X - root.Position.X, 2.5f, 3.5f);
        // A posed head is 1.5 to 1.7 above the root. With the root 0.6 lower and the head left
        // where it was, that becomes 2.1 to 2.3.
        Assert.InRange(head.Position.Y - root.Position.Y, 2.1f, 2.3f);

        // The camera comes to it: the first frame poses the figure about it, as if it had walked in step.
        z.Scene.Follow.Transform.Position = new Vector2(root.Position.X, 0);
        z.Frames(2);
        Assert.InRange(head.Position.Y - root.Position.Y, 1.5f, 1.7f);
        Assert.InRange(head.Position.X - root.Position.X, -0.5f, 0.5f);
        Assert.InRange(z.Parts.LegFront.Transform.Position.X - root.Position.X, -0.3f, 0.3f);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_poses_kept_out_of_view_are_to_the_bit_the_ones_worked_out_in_view(bool held)
    {
        // Two runs of one seed, a standing zombie in each: one seen, one far beside the view.
        var setup = new ZombieSetup
        {
            ZombieAt = new Vector2(0, 0.6f),
            Speed = 0,
            Holder = held ? (new Vector2(3, 1), 10f, new Vector2(1.2f, 0.9f)) : null,
        };
        var seen = new ZombieScene(setup);
        var unseen = new ZombieScene(setup);
        unseen.Scene.Follow.Transform.Position = new Vector2(-60, 0);

        // Both runs must advance by the same number of frames, or the poses compared below would
        // belong to different moments of the walk.
        seen.Frames(30);
        unseen.Frames(30);
        Assert.False(seen.Zombie.IsOutOfView);
        Assert.True(unseen.Zombie.IsOutOfView);

        // The unseen figure has not been posed while out of view, so it has to catch up before its
        // parts can be compared.
        unseen.Parts.Walk.CatchUp();
        GameObject[] Parts(ZombieParts parts) => [parts.Head, parts.Torso, parts.ArmFront, parts.ArmBack, parts.LegFront, parts.LegBack];
        foreach (var (a, b) in Parts(seen.Parts).Zip(Parts(unseen.Parts)))
        {
            // No tolerance is given, so a rounding difference between the two ways of posing would
            // fail the test.
            Assert.Equal(a.Transform.LocalPosition, b.Transform.LocalPosition);
            Assert.Equal(a.Transform.LocalRotation, b.Transform.LocalRotation);
        }
    }

    public enum WalkEnd
    {
        WalksOn,
        ComesToRest,
        ZombieSwitchedOff,
    }

    [Theory]
    [InlineData(WalkEnd.WalksOn)]
    [InlineData(WalkEnd.ComesToRest)]
    [InlineData(WalkEnd.ZombieSwitchedOff)]
    public void A_seen_zombies_part_bodies_stand_where_its_parts_do_after_every_frame(WalkEnd end)
    {
        var z = new ZombieScene(new ZombieSetup { ZombieAt = new Vector2(0, 0.6f), Speed = 1.5f });
        z.Frames(20);
        // WalksOn has no case: nothing is changed and the zombie keeps walking.
        switch (end)
        {
            case WalkEnd.ComesToRest:
                // Far behind the camera the zombie stops the frame it looks: its walk had posed the parts already.
                z.Scene.Follow.Transform.Position = new Vector2(200, 0);
                break;
            case WalkEnd.ZombieSwitchedOff:
                z.Zombie.Enabled = false;
                break;
        }

        for (var frame = 0; frame < 5; frame++)
        {
            z.Frames(1);
            // Even with the camera at 200 the zombie counts as resting, not as out of view, so its
            // parts must still be posed and in step with their bodies.
            Assert.False(z.Zombie.IsOutOfView);
            foreach (var part in z.Zombie.bodys)
            {
                // The left side is the drawn transform, the right side the physics body's own
                // position. Frames run one at a time so that a lag of a single frame would show.
                Assert.Equal(part.Transform.Position, part.Position);
                Assert.Equal(part.Transform.Rotation, part.Rotation, 1e-3f);
            }
        }

        Assert.Equal(end == WalkEnd.ComesToRest, z.Zombie.IsResting);
    }

    /// <summary>
    /// The flags say whether the death scores, plays a voice and leaves the head hinged. A blast
    /// does none of these, yet it still counts as a kill.
    /// </summary>
    [Theory]
    [InlineData(Death.RunOver, true, true, true)]
    [InlineData(Death.Gunfire, true, true, true)]
    [InlineData(Death.Blast, false, false, false)]
    public void Each_death_scores_counts_and_leaves_its_remains_for_ten_seconds(Death death, bool scores, bool voice, bool keepsHead)
    {
        var z = new ZombieScene();
        z.Frames();
        if (death == Death.RunOver)
        {
            // A slow car whose body and bumper meet the zombie in the same step.
            var car = z.Car(new Vector2(-3, 0), new Vector2(5, 0));
            // The game's speed is set apart from the car body's velocity. At 5 it stays below the
            // limit of fifteen above which the head comes off.
            z.Gc.speed = 5;
            Assert.True(z.UntilDead());
            // Two touches must really have begun, or the single kill expected below would not show
            // that a double touch counts once.
            Assert.Equal(2, car.GetComponent<TouchProbe>()!.BeginsByLayer[0]);
        }
        else
        {
            Kill(z, death);
        }

        Assert.Equal(scores ? z.Gc.cur_car + 1 : 0, z.Gc.sc_dest);
        Assert.Equal(1, z.Gc.killed_zombies);
        Assert.Equal(1, z.Gc.run_kills);
        // The counter stands at 0 while no zombie has died and goes down by one for a death.
        Assert.Equal(-1, z.Gc.kill_zombie);
        Assert.Equal(voice ? z.Voice : null, z.Parts.Audio.Clip);
        Assert.Equal(keepsHead, z.HeadHinge is not null);
        Assert.False(z.Parts.Capsule.Enabled);
        Assert.Null(z.Parts.Root.GetComponent<Rigidbody>());
        Assert.False(z.Parts.Walk.Enabled);
        Assert.All(z.Zombie.bodys, b => Assert.True(b.IsDynamic && b.GameObject.Layer == GameLayers.DeadParts));

        // Dead is dead: no way of dying counts again.
        Kill(z, Death.Gunfire);
        Kill(z, Death.Blast);
        z.Frames(5);
        Assert.Equal(scores ? z.Gc.cur_car + 1 : 0, z.Gc.sc_dest);
        Assert.Equal(1, z.Gc.killed_zombies);
        Assert.Equal(-1, z.Gc.kill_zombie);

        // Just short of ten seconds the remains must still be there; the next 0.3 seconds carry
        // the total past ten, and the root and its head must both be gone.
        z.Seconds(9.8f);
        Assert.False(z.Parts.Root.IsDestroyed);
        z.Seconds(0.3f);
        Assert.True(z.Parts.Root.IsDestroyed);
        Assert.True(z.Parts.Head.IsDestroyed);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(GameLayers.Hazard)]
    [InlineData(GameLayers.DeadParts)]
    [InlineData(GameLayers.Terrain)]
    public void Touches_on_any_layer_but_the_cars_never_kill(int layer)
    {
        var z = new ZombieScene();
        var pusher = z.Car(new Vector2(-3, 0), new Vector2(5, 0), layer);

        z.Seconds(1.5f);

        // Without a proven touch the checks below would pass for a pusher that simply missed.
        Assert.True(pusher.GetComponent<TouchProbe>()!.BeginsByLayer[0] > 0, "the pusher never reached the zombie");
        Assert.True(z.Zombie.isLive);
        Assert.True(z.Parts.Capsule.Enabled);
        Assert.Equal(0, z.Gc.sc_dest);
        Assert.Equal(0, z.Gc.kill_zombie);
        Assert.Equal(0, z.Gc.killed_zombies);
    }

    [Theory]
    [InlineData(15f, true)]
    [InlineData(15.01f, false)]
    public void Only_a_hit_faster_than_fifteen_tears_the_head_off_and_the_rest_holds_together(float carSpeed, bool keepsHead)
    {
        var z = new ZombieScene();
        z.Car(new Vector2(-3, 0), new Vector2(6, 0));
        // Only this value differs between the cases, while the car body moves at 6 in both: the
        // head depends on the game's speed, not on the body's velocity.
        z.Gc.speed = carSpeed;

        Assert.True(z.UntilDead());
        Assert.Equal(keepsHead, z.HeadHinge is not null);
        z.Seconds(1);

        // Every hinge left still holds its two parts at the joint.
        var hinges = z.Parts.Root.GetComponentsInChildren<HingeJoint>();
        // Tearing the head off removes one hinge of seven; the other six must survive.
        Assert.Equal(keepsHead ? 7 : 6, hinges.Count);
        foreach (var hinge in hinges)
        {
            // Both anchors are local to their own part, so they are turned into world points
            // before their distance is measured.
            var here = hinge.Transform.TransformPoint(hinge.Anchor);
            var there = hinge.ConnectedBody!.Transform.TransformPoint(hinge.ConnectedAnchor);
            Assert.True(Vector2.Distance(here, there) < 0.1f, $"{hinge.Name} came apart by {Vector2.Distance(here, there)}");
        }
    }

    /// <summary>
    /// The rows fit 250 times each velocity component, held between 500 and 2000: 3 gives 750, 4
    /// gives 1000, 12 would give 3000 but stops at 2000, and zero or negative values give 500. That
    /// floor is why the parts go right and up even when the car comes from the other side.
    /// </summary>
    public static TheoryData<float, float, float, float> CarVelocities => new()
    {
        // car velocity -> the force every part gets a share of
        { 0, 0, 500, 500 },
        { -6, 0, 500, 500 },
        { -3, -4, 500, 500 },
        { 12, 0, 2000, 500 },
        { 3, 4, 750, 1000 },
    };

    [Theory]
    [MemberData(nameof(CarVelocities))]
    public void A_run_over_throws_the_parts_right_and_up_whatever_way_the_car_comes(float vx, float vy, float fx, float fy)
    {
        var z = new ZombieScene(new ZombieSetup { Ground = false, Speed = 3 });
        var velocity = new Vector2(vx, vy);
        // The car starts 2.5 units back along its own path, so it heads for the origin: (3, 4)
        // starts at (-1.5, -2). A zero velocity has no direction to normalize, so that car stands
        // to the left and the zombie walks into it at speed 3.
        var from = velocity == Vector2.Zero ? new Vector2(-2.5f, 0) : -2.5f * Vector2.Normalize(velocity);
        z.Car(from, velocity);

        Assert.True(z.UntilDead());
        // At the moment of death the force is only queued; the frame after it turns the force into
        // motion.
        Assert.Equal(Vector2.Zero, z.Momentum());
        z.Frames();

        // Each part gets the force times its own factor in [0.1, 1] for one step: the parts together
        // move along the force, with between 0.6 and 6 times its impulse.
        var momentum = z.Momentum();
        var impulse = new Vector2(fx, fy) * ZombieScene.Step;
        // A part's factor scales both components alike, so the ratio is known although the factors
        // are random: 750 to 1000 gives 0.75.
        Assert.InRange(momentum.X / momentum.Y, (fx / fy) - 0.01f, (fx / fy) + 0.01f);
        Assert.InRange(momentum.X, impulse.X * 0.6f, impulse.X * 6f);
        Assert.All(z.Zombie.bodys, b => Assert.True(b.Velocity.X > 0 && b.Velocity.Y > 0, $"{b.Name} moves {b.Velocity}"));

        // Fresh factors: not all the parts move alike.
        Assert.True(z.Zombie.bodys.Select(b => b.Velocity.X).Distinct().Count() > 1);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Shot_and_blown_up_in_one_frame_the_zombie_dies_once_by_the_first(bool shotFirst)
    {
        var z = new ZombieScene(new ZombieSetup { Ground = false });
        z.Frames();

        if (shotFirst)
        {
            z.Zombie.DieZombie();
            // No frame runs between the two calls, so the first must mark the zombie dead at once
            // for the second to be ignored.
            z.Zombie.BangZombie();
        }
        else
        {
            z.Zombie.BangZombie();
            z.Zombie.DieZombie();
        }

        z.Frames();

        Assert.Equal(1, z.Gc.killed_zombies);
        Assert.Equal(-1, z.Gc.kill_zombie);
        Assert.Equal(shotFirst ? z.Gc.cur_car + 1 : 0, z.Gc.sc_dest);
        Assert.Equal(shotFirst, z.HeadHinge is not null);

        // The gun pushes the first three parts right; a blast kill pushes nothing by itself.
        var momentum = z.Momentum();
        // Force times step time gives momentum whatever a part weighs, so three equal pushes add
        // up to three times ShotForce.X times the step.
        Assert.InRange(momentum.X, shotFirst ? (3 * Zombie.ShotForce.X * ZombieScene.Step) - 0.01f : -0.01f, shotFirst ? (3 * Zombie.ShotForce.X * ZombieScene.Step) + 0.01f : 0.01f);
        Assert.InRange(momentum.Y, -0.01f, 0.01f);
    }

    [Theory]
    [InlineData(true, false)]
    [InlineData(false, true)]
    public void A_cut_scene_zombie_scores_without_a_lifetime_kill_and_after_the_finish_a_kill_scores_nothing(bool cutScene, bool finished)
    {
        var z = new ZombieScene(new ZombieSetup { CutScene = cutScene });
        z.Frames();
        z.Gc.isFinish = finished;

        Kill(z, Death.Gunfire);

        // The two cases are opposites: a cut scene kill scores but leaves killed_zombies at 0, a
        // kill after the finish counts there but scores nothing. Both lower kill_zombie.
        Assert.Equal(finished ? 0 : z.Gc.cur_car + 1, z.Gc.sc_dest);
        Assert.Equal(-1, z.Gc.kill_zombie);
        Assert.Equal(cutScene ? 0 : 1, z.Gc.killed_zombies);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Blood_splashes_only_with_the_setting_on_and_each_splash_goes_after_a_second(bool bloodOn)
    {
        var z = new ZombieScene(new ZombieSetup { Blood = bloodOn });
        z.Car(new Vector2(-3, 0), new Vector2(8, 0));
        Assert.True(z.UntilDead());

        if (!bloodOn)
        {
            // Three seconds also give the falling parts time to land, so their splashes are ruled
            // out as well as the first one.
            z.Seconds(3);
            Assert.Empty(z.Blood);
            return;
        }

        var runOver = Assert.Single(z.Blood);
        Assert.Equal(z.Parts.Root.Transform.Position, runOver.Copy.Transform.Position);
        z.Seconds(3);

        // The torso and head splash too as they hit the ground; every splash lasts one second.
        Assert.True(z.Blood.Count > 1, "the parts never splashed");
        var now = z.Scene.Runtime.Time.Time;
        foreach (var (copy, time) in z.Blood)
        {
            var age = now - time;
            // Three bands: older than 1.05 s must be gone, younger than 0.95 s must still exist,
            // and between them either will do, as frame timing decides. A splash 2 s old has to be
            // destroyed, one 0.4 s old has to be there.
            Assert.True(age > 1.05f ? copy.IsDestroyed : age >= 0.95f || !copy.IsDestroyed, $"a splash {age} s old is {(copy.IsDestroyed ? "gone" : "still there")}");
        }
    }

    [Fact]
    public void Dead_parts_pass_through_the_car_and_lie_on_the_ground()
    {
        var z = new ZombieScene();
        z.Frames();
        Kill(z, Death.Blast);
        z.Seconds(3);
        // ToArray fixes the positions now; a lazy query would read them again after the car has
        // passed and hide a move.
        var lying = z.Zombie.bodys.Select(b => b.Transform.Position).ToArray();
        // At speed 6 for two seconds the car covers about 12 units: 3 to reach the leftmost part,
        // 3 to clear the rightmost, and up to 6 for the spread between them.
        var probe = z.Car(new Vector2(lying.Min(p => p.X) - 3, 0), new Vector2(6, 0)).GetComponent<TouchProbe>()!;

        z.Seconds(2);

        // The car went over where they lie, touched none and moved none.
        Assert.True(probe.Transform.Position.X > lying.Max(p => p.X) + 3);
        Assert.Equal(0, probe.BeginsByLayer[GameLayers.DeadParts]);
        for (var i = 0; i < lying.Length; i++)
        {
            var now = z.Zombie.bodys[i].Transform.Position;
            Assert.InRange(now.Y, 0f, 1f);
            Assert.True(Vector2.Distance(lying[i], now) < 0.3f, $"{z.Zombie.bodys[i].Name} moved from {lying[i]} to {now}");
        }
    }

    [Fact]
    public void A_voice_is_one_of_the_sound_managers_clips_and_no_clips_mean_silence()
    {
        var z = new ZombieScene();
        z.Frames();
        var other = new AudioClip("moan", new float[441]);
        SoundManager.instance!.audio_voice = [z.Voice, other];
        var heard = new HashSet<AudioClip>();
        // The pick is random, so it is repeated: with even odds, the chance of 40 picks all giving
        // the same clip is about two in a million million.
        for (var i = 0; i < 40; i++)
        {
            z.Zombie.PlaySndVoice();
            heard.Add(z.Parts.Audio.Clip!);
        }

        Assert.Equal(2, heard.Count);

        SoundManager.instance.audio_voice = [];
        // The clip from the loop is cleared first, or it would still be there and the check for
        // silence would fail.
        z.Parts.Audio.Clip = null;
        z.Zombie.PlaySndVoice();
        Assert.Null(z.Parts.Audio.Clip);
    }

    private static void Kill(ZombieScene z, Death death)
    {
        switch (death)
        {
            case Death.Gunfire:
                z.Zombie.DieZombie();
                break;
            case Death.Blast:
                z.Zombie.BangZombie();
                break;
            default:
                throw new ArgumentOutOfRangeException(nameof(death));
        }
    }
}

/// <summary>Zombie frames measured with the physics library's continuous pass off, alone in the process.</summary>
[Collection(PhysicsSettingsCollection.Name)]
public sealed class ZombieAllocationTests
{
    [Fact]
    public void A_walking_zombie_and_its_settled_remains_allocate_nothing_frame_after_frame()
    {
        // The physics library's continuous collision pass allocates on its own; it is off here so
        // that whatever the frames allocate is the game's and the engine's.
        var continuous = Settings.ContinuousPhysics;
        // The setting is static and shared by the whole process, so the finally block puts the old
        // value back even when an assertion fails.
        Settings.ContinuousPhysics = false;
        try
        {
            var z = new ZombieScene();
            // Warm-up frames let one-time allocations, such as first use of code and growing
            // buffers, happen before the baseline is read.
            z.Frames(60);
            var before = GC.GetAllocatedBytesForCurrentThread();
            z.Frames(300);
            var walking = GC.GetAllocatedBytesForCurrentThread() - before;

            z.Zombie.BangZombie();
            // The parts need time to fall and come to rest; the baseline is then read again so
            // that the death itself is not counted.
            z.Seconds(4);
            before = GC.GetAllocatedBytesForCurrentThread();
            z.Frames(200);
            var lying = GC.GetAllocatedBytesForCurrentThread() - before;

            // Comparing both numbers as one pair lets a failure show the walking and the lying
            // bytes together.
            Assert.Equal((0L, 0L), (walking, lying));
        }
        finally
        {
            Settings.ContinuousPhysics = continuous;
        }
    }
}
