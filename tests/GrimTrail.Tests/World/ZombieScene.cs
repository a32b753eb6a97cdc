using System.Numerics;
using GrimTrail.Engine.Audio;
using GrimTrail.Engine.Objects;
using GrimTrail.Engine.Physics;
using GrimTrail.Engine.Screens;
using GrimTrail.Run;
using GrimTrail.Tests.Vehicles;
using GrimTrail.World;

namespace GrimTrail.Tests.World;

/// <summary>Options of a zombie scene.</summary>
internal sealed record ZombieSetup
{
    /// <summary>Gravity and a ground at y = 0; without them nothing but the zombie's own forces moves the parts.</summary>
    public bool Ground { get; init; } = true;

    public bool Blood { get; init; }

    public int Car { get; init; } = 2;

    public Vector2 ZombieAt { get; init; }

    public float Speed { get; init; } = 1;

    public bool CutScene { get; init; }

    /// <summary>An object the zombie is placed under (as a level's groups hold theirs), with its own place, turn and scale; none puts it at the top.</summary>
    public (Vector2 Position, float Rotation, Vector2 Scale)? Holder { get; init; }
}

/// <summary>
/// One zombie from the rig in a run screen with the layer matrix of the run screen, a sound manager
/// with one voice, and a blood template that lists its copies. One fixed step (0.02 s) per frame.
/// </summary>
internal sealed class ZombieScene
{
    public const float Step = GameScene.Step;

    public ZombieScene(ZombieSetup? setup = null)
    {
        Setup = setup ?? new ZombieSetup();
        var bloodTemplate = new Template("blood", copy => Blood.Add((copy, Scene!.Runtime.Time.Time)));
        Scene = new GameScene(
            gc =>
            {
                gc.cur_car = Setup.Car;
                gc.o_blood = Setup.Blood;
                gc.blood = bloodTemplate;
            },
            (screen, _) =>
            {
                // As the run screen sets it.
                screen.Physics.SetLayerCollision(GameLayers.DeadParts, GameLayers.Car, false);
                if (Setup.Ground)
                {
                    GameScene.Ground(screen);
                }
                else
                {
                    screen.Physics.Gravity = Vector2.Zero;
                }

                screen.CreateObject("SoundManager").AddComponent(new SoundManager { audio_voice = [Voice] });
                GameObject? holder = null;
                if (Setup.Holder is { } held)
                {
                    holder = screen.CreateObject("holder");
                    holder.Transform.Position = held.Position;
                    holder.Transform.Rotation = held.Rotation;
                    holder.Transform.LocalScale = held.Scale;
                }

                var root = screen.CreateObject("zombie", holder);
                root.Transform.Position = Setup.ZombieAt;
                Parts = ZombieRig.Build(root, ZombieLook.Default, Setup.Speed, Setup.CutScene);
            });
    }

    public ZombieSetup Setup { get; }

    public GameScene Scene { get; }

    public ZombieParts Parts { get; private set; } = null!;

    public Zombie Zombie => Parts.Zombie;

    public GameController Gc => Scene.Controller;

    public Screen Screen => Scene.Screen;

    public AudioClip Voice { get; } = new("groan", new float[441]);

    /// <summary>Every blood copy spawned, with the time it came, in order (destroyed ones included).</summary>
    public List<(GameObject Copy, float Time)> Blood { get; } = [];

    public IEnumerable<Rigidbody> PartBodies => Zombie.bodys;

    public HingeJoint? HeadHinge => Parts.Head.GetComponent<HingeJoint>();

    /// <summary>
    /// A car stand-in on <paramref name="layer"/>: a kinematic body moving at a constant velocity,
    /// with a bumper collider whose front lines up with the body's, so both meet the zombie in one step.
    /// </summary>
    public GameObject Car(Vector2 position, Vector2 velocity, int layer = GameLayers.Car)
    {
        var car = Screen.CreateObject("car");
        car.Layer = layer;
        car.Transform.Position = position;
        car.AddComponent(new Rigidbody { BodyType = RigidbodyType.Kinematic, Velocity = velocity });
        car.AddComponent(new BoxCollider { Size = new Vector2(2.4f, 1.1f), Offset = new Vector2(0, 0.85f) });
        var bumper = Screen.CreateObject("bumper", car);
        bumper.Layer = layer;
        bumper.AddComponent(new BoxCollider { Size = new Vector2(0.4f, 0.5f), Offset = new Vector2(1f, 0.55f) });
        car.AddComponent<TouchProbe>();
        return car;
    }

    public void Frames(int count = 1) => Scene.Frames(count);

    public void Seconds(float seconds) => Frames((int)MathF.Round(seconds / Step));

    /// <summary>Steps frames until the zombie dies; false if it still lives after <paramref name="maxFrames"/>.</summary>
    public bool UntilDead(int maxFrames = 300)
    {
        for (var i = 0; i < maxFrames && Zombie.isLive; i++)
        {
            Frames();
        }

        return !Zombie.isLive;
    }

    /// <summary>Total momentum of the parts.</summary>
    public Vector2 Momentum()
    {
        var sum = Vector2.Zero;
        foreach (var part in PartBodies)
        {
            sum += part.Velocity * part.Mass;
        }

        return sum;
    }
}

/// <summary>Counts the contacts an object's colliders begin, by the other object's layer.</summary>
internal sealed class TouchProbe : Component
{
    public int[] BeginsByLayer { get; } = new int[Layers.Count];

    protected override void OnContactBegin(Contact contact) => BeginsByLayer[contact.OtherLayer]++;
}
