using System.Numerics;
using GrimTrail.Engine.Objects;
using GrimTrail.Engine.Physics;
using GrimTrail.Engine.Screens;
using GrimTrail.Engine.Services;
using GrimTrail.Run;
using GrimTrail.Tests.Vehicles;
using GrimTrail.World;

namespace GrimTrail.Tests.World;

/// <summary>Small pieces of level for the hazard tests, built into a <see cref="GameScene"/>.</summary>
internal static class CrateScene
{
    /// <summary>A run scene with counting haptics; <paramref name="build"/> adds the level pieces.</summary>
    public static (GameScene Scene, Run.CountingHaptics Haptics) Open(Action<Screen> build, bool gravity = true, Action<GameController>? setup = null)
    {
        var haptics = new Run.CountingHaptics();
        var scene = new GameScene(setup, (screen, _) =>
        {
            screen.Runtime.Services.Set<IHaptics>(haptics);
            if (!gravity)
            {
                screen.Physics.Gravity = Vector2.Zero;
            }

            build(screen);
        });
        return (scene, haptics);
    }

    public static GameObject Crate(Screen screen, CrateKind kind, Vector2 at, Vector2 velocity = default)
    {
        var crate = CrateRig.Build(screen.CreateObject(kind.ToString()), kind);
        crate.Transform.Position = at;
        crate.GetComponent<Rigidbody>()!.Velocity = velocity;
        return crate;
    }

    /// <summary>A static block on a layer, for a crate to fly into.</summary>
    public static GameObject Wall(Screen screen, Vector2 at, int layer = 0, string name = "wall")
    {
        var wall = screen.CreateObject(name);
        wall.Layer = layer;
        wall.Transform.Position = at;
        wall.AddComponent(new BoxCollider { Size = new Vector2(1, 4) });
        return wall;
    }

    /// <summary>A kinematic block on a layer moving at a velocity, to ram a crate at rest.</summary>
    public static GameObject Rammer(Screen screen, Vector2 at, Vector2 velocity, int layer)
    {
        var rammer = screen.CreateObject("rammer");
        rammer.Layer = layer;
        rammer.Transform.Position = at;
        rammer.AddComponent(new Rigidbody { BodyType = RigidbodyType.Kinematic, Velocity = velocity });
        rammer.AddComponent(new BoxCollider { Size = new Vector2(1, 1) });
        return rammer;
    }

    /// <summary>A static trigger box with a tag.</summary>
    public static GameObject Zone(Screen screen, Vector2 at, Vector2 size, string tag = GameObject.Untagged, string name = "zone")
    {
        var zone = screen.CreateObject(name);
        zone.Tag = tag;
        zone.Transform.Position = at;
        zone.AddComponent(new BoxCollider { Size = size, IsTrigger = true });
        return zone;
    }

    /// <summary>A zombie as the blast sees it: a dynamic root tagged "Zombie" with a limb that turns loose when it dies.</summary>
    public static FakeZombie Zombie(Screen screen, Vector2 at, Vector2 velocity = default)
    {
        var root = screen.CreateObject("zombie");
        root.Tag = GameTags.Zombie;
        root.Transform.Position = at;
        root.AddComponent(new Rigidbody { Mass = 3, FixedRotation = true, Velocity = velocity });
        root.AddComponent(new BoxCollider { Size = new Vector2(0.6f, 1.6f) });
        var limb = screen.CreateObject("limb", root);
        limb.AddComponent(new Rigidbody { BodyType = RigidbodyType.Kinematic, Mass = 1 });
        limb.AddComponent(new BoxCollider { Size = new Vector2(0.3f, 0.6f) });
        return root.AddComponent(new FakeZombie { limb = limb });
    }
}

/// <summary>Stands in for the zombie: counts blast kills and, on the first, lets its limb go as a loose part.</summary>
internal sealed class FakeZombie : Component, IBlastTarget
{
    public GameObject limb = null!;

    public int Bangs { get; private set; }

    public Rigidbody Limb => limb.GetComponent<Rigidbody>()!;

    public void BangZombie()
    {
        Bangs++;
        if (Bangs > 1)
        {
            return;
        }

        GetComponent<BoxCollider>()!.Enabled = false;
        limb.Layer = GameLayers.DeadParts;
        Limb.BodyType = RigidbodyType.Dynamic;
        Destroy(GetComponent<Rigidbody>()!);
        Destroy(GameObject, 10);
    }
}
