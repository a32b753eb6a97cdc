/*
 * Drives crates into contacts in small scenes built by CrateScene and checks what breaks, what is
 * scored and what is left behind. The builder passed to Open fills the captured locals before Open
 * returns, so tests can use the crates at once and then advance the scene with Frames. Results are
 * read from the crate's IsDestroyed flag and from the score in Controller.sc_dest. Most tests
 * switch gravity off so that a crate keeps its given speed until it touches something; the last
 * keeps it on to let crates settle on the ground.
 */
using System.Numerics;
using GrimTrail.Engine.Drawing;
using GrimTrail.Engine.Objects;
using GrimTrail.Engine.Physics;
using GrimTrail.Tests.Vehicles;
using GrimTrail.World;

namespace GrimTrail.Tests.World;

public sealed class CrateTests
{
    /// <summary>
    /// Two separate causes are covered: the layer of the thing met, and the crate's own speed, with
    /// the limit included (10 for wooden, 5 for metal). When both apply the break counts twice, so
    /// the last column is a number of scored breaks and not a yes or no. The rammer moves at 6, yet
    /// metal at rest breaks only once, for the hazard layer: the approaching block's speed does not
    /// count towards the limit of 5.
    /// </summary>
    public static TheoryData<string, CrateKind, float, int, bool, int> Contacts => new()
    {
        // case, crate, its own speed, layer of what it meets, rammed by a moving block (else it flies into a wall), breaks
        { "wooden at rest, rammed by the car", CrateKind.Wooden, 0, GameLayers.Car, true, 1 },
        { "wooden at rest, rammed by the hazard layer", CrateKind.Wooden, 0, GameLayers.Hazard, true, 0 },
        { "wooden at 10 into a wall", CrateKind.Wooden, 10, 0, false, 1 },
        { "wooden at 9.99 into a wall", CrateKind.Wooden, 9.99f, 0, false, 0 },
        { "wooden at 10 into the car: broken twice", CrateKind.Wooden, 10, GameLayers.Car, false, 2 },
        { "hard wooden at rest, rammed by the car", CrateKind.HardWooden, 0, GameLayers.Car, true, 0 },
        { "hard wooden at 9.99 into the car", CrateKind.HardWooden, 9.99f, GameLayers.Car, false, 0 },
        { "hard wooden at 10 into the car: its speed only", CrateKind.HardWooden, 10, GameLayers.Car, false, 1 },
        { "metal at rest, rammed by the hazard layer", CrateKind.Metal, 0, GameLayers.Hazard, true, 1 },
        { "metal at exactly 5 into a wall", CrateKind.Metal, 5, 0, false, 1 },
        { "metal at 4.99 into a wall", CrateKind.Metal, 4.99f, 0, false, 0 },
        { "metal at 5 into the hazard layer: broken twice", CrateKind.Metal, 5, GameLayers.Hazard, false, 2 },
    };

    [Theory]
    [MemberData(nameof(Contacts))]
    public void A_contact_breaks_a_crate_by_what_it_meets_and_by_its_own_speed_scoring_each_break(
        string name, CrateKind kind, float speed, int layer, bool rammed, int breaks)
    {
        GameObject crate = null!;
        var (scene, _) = CrateScene.Open(
            screen =>
            {
                crate = CrateScene.Crate(screen, kind, Vector2.Zero, new Vector2(speed, 0));
                if (rammed)
                {
                    CrateScene.Rammer(screen, new Vector2(-3, 0), new Vector2(6, 0), layer);
                }
                else
                {
                    CrateScene.Wall(screen, new Vector2(3, 0), layer);
                }
            },
            gravity: false);

        // Sixty frames of a fiftieth of a second make 1.2 seconds. Even the crate at 4.99 could
        // cover almost 6 units in that time, so it reaches the wall 3 units away, and the rammer
        // could cover 7.2.
        scene.Frames(60);

        // The comparison binds tighter than the equality, so this reads as (breaks > 0) ==
        // crate.IsDestroyed.
        Assert.True(breaks > 0 == crate.IsDestroyed, name);
        Assert.Equal(breaks, scene.Controller.sc_dest);
    }

    [Fact]
    public void A_crate_that_is_not_wooden_ignores_hardness_and_breaking_speed_and_scores_by_the_car_driven()
    {
        GameObject crate = null!;
        var (scene, _) = CrateScene.Open(
            screen =>
            {
                crate = CrateScene.Crate(screen, CrateKind.Metal, Vector2.Zero, new Vector2(5, 0));
                var box = crate.GetComponent<EmptyBox>()!;
                // Either setting would save the crate if it applied: it flies at 5, far below 100.
                // It breaks all the same, because metal keeps its own limit of 5.
                box.isHard = true;
                box.force_dest = 100;
                CrateScene.Wall(screen, new Vector2(3, 0));
            },
            gravity: false,
            setup: gc => gc.cur_car = 3);

        scene.Frames(60);

        Assert.True(crate.IsDestroyed);
        // One break with cur_car at 3 scores 4, whereas the table above, which leaves cur_car
        // alone, scores 1 for each break.
        Assert.Equal(4, scene.Controller.sc_dest);
    }

    [Fact]
    public void A_broken_crate_leaves_its_effect_in_the_world_for_a_second_and_nothing_scores_after_the_finish()
    {
        GameObject crate = null!;
        var (scene, _) = CrateScene.Open(
            screen =>
            {
                crate = CrateScene.Crate(screen, CrateKind.Wooden, Vector2.Zero);
                CrateScene.Rammer(screen, new Vector2(-3, 0), new Vector2(6, 0), GameLayers.Car);
            },
            gravity: false);
        // The effect has to be looked up now, while it is still an inactive child of the crate;
        // the break detaches it, and it is then found only through this reference.
        var effect = crate.Find(CrateRig.AreaName)!;
        Assert.False(effect.ActiveSelf);
        Assert.NotNull(effect.GetComponent<ParticleEmitter>());
        // The finish stops the scoring but not the breaking: the crate must still go while sc_dest
        // stays at zero.
        scene.Controller.isFinish = true;

        // Leaves the loop on the frame of the break, so the frame counts further down start from
        // that moment. The timer limit gives up on a crate that never breaks and lets the
        // assertion report it.
        while (!crate.IsDestroyed && scene.Controller.timer < 2)
        {
            scene.Frames();
        }

        Assert.True(crate.IsDestroyed);
        Assert.True(effect.ActiveInHierarchy);
        Assert.Null(effect.Parent);
        Assert.Equal(0, scene.Controller.sc_dest);
        // At fifty frames a second, 45 frames are 0.9 seconds and the 10 after them make 1.1, so
        // the two checks enclose the effect's one second of life.
        scene.Frames(45);
        Assert.False(effect.IsDestroyed);
        scene.Frames(10);
        Assert.True(effect.IsDestroyed);
    }

    [Fact]
    public void A_crate_welded_to_one_that_breaks_is_let_go_the_next_frame_while_its_other_welds_hold()
    {
        GameObject[] row = null!;
        var (scene, _) = CrateScene.Open(
            screen =>
            {
                row = CrateRig.Row(screen.CreateObject("row"), 3);
                CrateScene.Rammer(screen, new Vector2(-3, 0), new Vector2(6, 0), GameLayers.Car);
            },
            gravity: false);
        // Every weld sits on the later crate and points back: row[1] holds the joint to row[0],
        // row[2] the joint to row[1], and row[0] has none.
        var toFirst = row[1].GetComponent<FixedJoint>()!;
        var toSecond = row[2].GetComponent<FixedJoint>()!;
        Assert.Null(row[0].GetComponent<FixedJoint>());

        while (!row[0].IsDestroyed && scene.Controller.timer < 2)
        {
            scene.Frames();
        }

        Assert.True(row[0].IsDestroyed);
        // The weld is still enabled on the frame in which its partner is destroyed; it is released
        // on the next one, so stopping the loop at the exact frame matters.
        Assert.True(toFirst.Enabled);
        // Just one frame, because the rammer keeps moving towards row[1], which must still be
        // whole below.
        scene.Frames();
        Assert.False(toFirst.Enabled);
        Assert.True(toSecond.Enabled);
        Assert.True(toSecond.IsConnected);
        Assert.False(row[1].IsDestroyed);
    }

    [Fact]
    public void Crates_built_by_the_rig_stand_on_the_ground_in_a_stack_and_a_row_without_breaking_or_going_off()
    {
        GameObject[] stack = null!, row = null!;
        var (scene, haptics) = CrateScene.Open(screen =>
        {
            GameScene.Ground(screen);
            var stackHolder = screen.CreateObject("stack");
            stack = CrateRig.Stack(stackHolder, [CrateKind.Metal, CrateKind.Tnt, CrateKind.Wooden, CrateKind.HardWooden]);
            var rowHolder = screen.CreateObject("row");
            // A row takes its height from its holder, so the holder is raised by half a crate to
            // put the undersides at ground level. The stack's holder stays at the origin, since
            // Stack does that lifting itself.
            rowHolder.Transform.Position = new Vector2(5, CrateRig.Size / 2);
            row = CrateRig.Row(rowHolder, 4, CrateKind.Tnt);
        });

        // Three seconds under gravity, long enough for a weak stack to sag or topple and for
        // resting contacts to do harm if they counted as blows.
        scene.Frames(150);

        foreach (var crate in stack.Concat(row))
        {
            Assert.False(crate.IsDestroyed, crate.Name);
            // The expected tag follows from the component: a crate with a TntBox must be tagged
            // Tnt, any other Crate.
            Assert.Equal(crate.GetComponent<TntBox>() is null ? GameTags.Crate : GameTags.Tnt, crate.Tag);
            Assert.True(crate.GetComponent<Rigidbody>()!.IsDynamic);
            Assert.NotNull(crate.GetComponent<SpriteRenderer>());
            Assert.False(crate.Find(CrateRig.AreaName)!.ActiveSelf, crate.Name);
        }

        // Each crate rests on the one below.
        for (var i = 0; i < stack.Length; i++)
        {
            // Centres lie half a crate above each crate's underside, so the fourth, i = 3, belongs
            // at 3.5 sizes; 0.05 allows for the solver letting bodies sink slightly.
            Assert.Equal((i + 0.5f) * CrateRig.Size, stack[i].Transform.Position.Y, 0.05f);
        }

        // Score, haptic pulses and camera shake must all stay at zero, which catches a break or
        // blast through its side effects as well as through the crates themselves.
        Assert.Equal(0, scene.Controller.sc_dest);
        Assert.Equal(0, haptics.Pulses);
        Assert.Equal(0, scene.Follow.shakeDuration);
    }
}
