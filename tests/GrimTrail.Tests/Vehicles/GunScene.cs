using System.Numerics;
using GrimTrail.Engine.Audio;
using GrimTrail.Engine.Objects;
using GrimTrail.Engine.Physics;
using GrimTrail.Engine.Screens;
using GrimTrail.Engine.Services;
using GrimTrail.Engine.Storage;
using GrimTrail.Run;
using GrimTrail.Vehicles;
using GrimTrail.World;

namespace GrimTrail.Tests.Vehicles;

/// <summary>
/// A truck with its gun standing at x = 0 on flat ground, with the shot sound, the blood template and
/// the haptic pulses counted. The range reaches from about x = 0.6 to x = 10.6, and from below the
/// ground to a few units above the roof.
/// </summary>
internal sealed class GunScene
{
    /// <summary>Where the truck's body stands when its wheels rest on the ground.</summary>
    public static readonly Vector2 TruckAt = new(0, 1.4f);

    /// <summary>
    /// <paramref name="rounds"/> replaces the run's derived ammunition before the gun takes it; null keeps
    /// what the profile's ammo upgrade gives.
    /// </summary>
    public GunScene(int? rounds = 10, Action<IPreferences>? profile = null, Action<Screen, GunScene>? build = null)
    {
        Scene = new GameScene(
            gc =>
            {
                gc.blood = new Template("blood", blood => blood.AddComponent<BloodMark>());
                if (rounds is { } count)
                {
                    gc.GameObject.AddComponent(new Rounds { count = count });
                }
            },
            (screen, _) =>
            {
                GameScene.Ground(screen);
                var root = screen.CreateObject("car");
                root.Transform.Position = TruckAt;
                Car = CarRig.Build(root, CarSpec.MonsterTruck);
                Gun = GunRig.Build(root);
                Gun.Shot.Clip = ShotClip;
                build?.Invoke(screen, this);
            },
            profile);
        AudioSystem.Of(Runtime).Output = Audio;
        Runtime.Services.Set<IHaptics>(Haptics);
    }

    public static AudioClip ShotClip { get; } = new("shot", new float[441], 44100);

    public GameScene Scene { get; }

    public Engine.GameRuntime Runtime => Scene.Runtime;

    public GameController Controller => Scene.Controller;

    public CarParts Car { get; private set; } = null!;

    public GunParts Gun { get; private set; } = null!;

    public CountingAudio Audio { get; } = new();

    public CountingHaptics Haptics { get; } = new();

    public int BloodCount => Scene.Screen.FindComponents<BloodMark>().Count;

    public void Frames(int count = 1) => Scene.Frames(count);

    /// <summary>A zombie standing on the ground at <paramref name="x"/>, walking left at <paramref name="speed"/>.</summary>
    public static FakeZombie Zombie(Screen screen, float x, float speed = 0, float y = 0.95f, string tag = GameTags.Zombie, bool alive = true)
    {
        var zombie = screen.CreateObject("zombie");
        zombie.Tag = tag;
        zombie.Transform.Position = new Vector2(x, y);
        zombie.AddComponent(new Rigidbody { BodyType = RigidbodyType.Kinematic, Velocity = new Vector2(-speed, 0) });
        zombie.AddComponent(new CapsuleCollider { Size = new Vector2(0.6f, 1.8f) });
        return zombie.AddComponent(new FakeZombie { IsAlive = alive });
    }

    /// <summary>A TNT crate resting on the ground at <paramref name="x"/>.</summary>
    public static FakeTnt Tnt(Screen screen, float x, bool alive = true)
    {
        var crate = screen.CreateObject("tnt");
        crate.Tag = GameTags.Tnt;
        crate.Transform.Position = new Vector2(x, 0.4f);
        crate.AddComponent(new Rigidbody());
        crate.AddComponent(new BoxCollider { Size = new Vector2(0.8f, 0.8f) });
        return crate.AddComponent(new FakeTnt { IsAlive = alive });
    }
}

/// <summary>Sets the run's rounds right after the run controller derived them, before the gun takes them.</summary>
internal sealed class Rounds : Component
{
    public int count;

    protected override void OnStart() => GameController.instance!.ammo = count;
}

/// <summary>Marks a copy of the blood template.</summary>
internal sealed class BloodMark : Component
{
}

/// <summary>A zombie as the gun sees it: shot once, it dies and drops its collider, as the real one does.</summary>
internal sealed class FakeZombie : Component, IZombieTarget
{
    public bool IsAlive { get; set; } = true;

    public int Shots { get; private set; }

    public long DiedInFrame { get; private set; } = -1;

    public float DiedAt { get; private set; } = -1;

    public void DieZombie()
    {
        Shots++;
        if (!IsAlive)
        {
            return;
        }

        IsAlive = false;
        DiedInFrame = Time.FrameCount;
        DiedAt = Time.Time;
        GetComponent<Collider>()!.Enabled = false;
        GetComponent<Rigidbody>()!.Velocity = Vector2.Zero;
    }
}

/// <summary>A TNT crate as the gun sees it: blown, it goes at the end of the frame.</summary>
internal sealed class FakeTnt : Component, ITntTarget
{
    public bool IsAlive { get; set; } = true;

    public int Shots { get; private set; }

    public long BlownInFrame { get; private set; } = -1;

    public void DestroyBox()
    {
        Shots++;
        IsAlive = false;
        BlownInFrame = Time.FrameCount;
        Destroy(GameObject);
    }
}

internal sealed class CountingHaptics : IHaptics
{
    public int Pulses { get; private set; }

    public void HeavyImpact() => Pulses++;
}

/// <summary>No device; counts the voices started with the shot clip.</summary>
internal sealed class CountingAudio : IAudioOutput
{
    private int nextVoice;

    public int Shots { get; private set; }

    public bool IsAudible => false;

    public int Play(AudioClip clip, float volume, float pitch, bool loop)
    {
        if (clip == GunScene.ShotClip)
        {
            Shots++;
        }

        return ++nextVoice;
    }

    public void Stop(int voice)
    {
    }

    public void SetVolume(int voice, float volume)
    {
    }

    public void SetPitch(int voice, float pitch)
    {
    }

    public void Update()
    {
    }
}
