/*
 * Tests two trigger zones: one that switches on a stretch of level when the car enters, and a kill
 * zone that removes some of what falls into it. The first test moves a single body in and out by
 * hand and changes its layer between visits. The second drops a row of objects through the zone at
 * once and compares which are destroyed, with the score as a check that removal earns nothing.
 */
using System.Numerics;
using GrimTrail.Engine.Objects;
using GrimTrail.Engine.Physics;
using GrimTrail.World;

namespace GrimTrail.Tests.World;

public sealed class TriggerTests
{
    [Fact]
    public void An_activation_trigger_switches_its_stretch_on_at_the_first_entry_of_the_car_only()
    {
        GameObject stretch = null!, visitor = null!;
        TriggerLoad trigger = null!;
        var (scene, _) = CrateScene.Open(
            screen =>
            {
                stretch = screen.CreateObject("stretch");
                trigger = CrateScene.Zone(screen, Vector2.Zero, new Vector2(2, 2)).AddComponent(new TriggerLoad { go = stretch });
                visitor = screen.CreateObject("visitor");
                visitor.Layer = GameLayers.Hazard;
                visitor.Transform.Position = new Vector2(-5, 0);
                visitor.AddComponent<Rigidbody>();
                visitor.AddComponent(new BoxCollider { Size = Vector2.One });
            },
            gravity: false);

        // Goes in and out again, with frames in both places, so that the next visit counts as a
        // new entry.
        void Visit()
        {
            visitor.Transform.Position = Vector2.Zero;
            scene.Frames(3);
            visitor.Transform.Position = new Vector2(-5, 0);
            scene.Frames(3);
        }

        scene.Frames();
        // The test has not switched the stretch off, so the trigger must have done it by the end
        // of its first frame.
        Assert.False(stretch.ActiveSelf);

        // The visitor is still on the hazard layer. This entry must not use up the trigger either,
        // or the car's visit below would do nothing.
        Visit();
        Assert.False(stretch.ActiveSelf);

        visitor.Layer = GameLayers.Car;
        Visit();
        Assert.True(stretch.ActiveSelf);

        // Fired once: switched off again, it stays off whoever comes by.
        stretch.SetActive(false);
        Visit();
        Assert.False(stretch.ActiveSelf);
        Assert.True(trigger.isFired);
    }

    [Fact]
    public void The_kill_zone_removes_zombies_tnt_and_crates_at_once_and_lets_everything_else_fall_through()
    {
        var removed = new List<GameObject>();
        var kept = new List<GameObject>();
        // The objects start 3 apart, so they fall in separate columns, all within the zone's width
        // from -20 to 20.
        var (scene, _) = CrateScene.Open(screen =>
        {
            CrateScene.Zone(screen, new Vector2(0, -5), new Vector2(40, 2), name: "kill zone").AddComponent<DestroyOut>();
            removed.Add(CrateScene.Zombie(screen, new Vector2(-6, 0)).GameObject);
            removed.Add(CrateScene.Crate(screen, CrateKind.Tnt, new Vector2(-3, 0)));
            removed.Add(CrateScene.Crate(screen, CrateKind.Metal, new Vector2(0, 0)));
            kept.Add(Falling(screen, "loose part", new Vector2(3, 0), GameLayers.DeadParts, GameObject.Untagged));
            kept.Add(Falling(screen, "car", new Vector2(6, 0), GameLayers.Car, GameTags.Player));
            kept.Add(Falling(screen, "remains", new Vector2(9, 0), 0, GameObject.Untagged));
        });

        scene.Frames(60);

        Assert.All(removed, target => Assert.True(target.IsDestroyed, target.Name));
        Assert.All(kept, target => Assert.False(target.IsDestroyed, target.Name));
        // The zone reaches down to -6, so an object below -7 has gone through it and not merely
        // missed it.
        Assert.All(kept, target => Assert.True(target.Transform.Position.Y < -7, target.Name + " fell through"));
        Assert.Equal(0, scene.Controller.sc_dest);
        Assert.Equal(0, scene.Controller.run_kills);
    }

    /// <summary>
    /// Builds a falling unit box that differs from the others just in layer and tag, so the car
    /// here is a plain box and not a full rig.
    /// </summary>
    private static GameObject Falling(Engine.Screens.Screen screen, string name, Vector2 at, int layer, string tag)
    {
        var thing = screen.CreateObject(name);
        thing.Layer = layer;
        thing.Tag = tag;
        thing.Transform.Position = at;
        thing.AddComponent<Rigidbody>();
        thing.AddComponent(new BoxCollider { Size = Vector2.One });
        return thing;
    }
}
