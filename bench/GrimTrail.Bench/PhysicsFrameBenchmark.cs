/*
 * Compares the cost of one engine frame with one bare library step over the same pile of boxes.
 * Setup builds the pile twice, through a game screen and directly in a library world, with PlaceOf
 * giving both the same positions. It then runs both for 120 steps, and the two benchmark methods
 * carry on stepping those same worlds. A change to the shapes, materials or sleep settings of one
 * side has to be made on the other too, or the ratio stops being meaningful.
 */
using BenchmarkDotNet.Attributes;
using GrimTrail.Engine;
using GrimTrail.Engine.Objects;
using GrimTrail.Engine.Physics;
using nkast.Aether.Physics2D.Collision.Shapes;
using nkast.Aether.Physics2D.Common;
using nkast.Aether.Physics2D.Dynamics;
using AetherVector = nkast.Aether.Physics2D.Common.Vector2;
using AetherWorld = nkast.Aether.Physics2D.Dynamics.World;
using Vector2 = System.Numerics.Vector2;

namespace GrimTrail.Bench;

/// <summary>
/// One frame of boxes standing in stacks of five on the ground, through the engine (one fixed step,
/// pose sync and a contact listener on every body), against one step of a library world holding the
/// same shapes. The stacks stand still, so every measured step sees the same contacts.
/// </summary>
[MemoryDiagnoser]
public class PhysicsFrameBenchmark
{
    private const float Step = 1f / 60f;
    private const int StackHeight = 5;
    private const float GroundWidth = 400;

    private GameRuntime runtime = null!;
    private AetherWorld rawWorld = null!;

    [Params(50, 200, 800)]
    public int Bodies { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        runtime = new GameRuntime(seed: 1);
        // Equal to the delta passed to RunFrame, so that a frame has one fixed step's worth of
        // time to simulate.
        runtime.Time.FixedDeltaTime = Step;
        runtime.Screens.Add(0, "Bench", BuildScreen);
        runtime.Screens.Open("Bench");

        rawWorld = new AetherWorld(new AetherVector(0, -9.81f));
        // The ground is 1 high and centred at -0.5, so its top is at 0 and the lowest boxes,
        // centred at 0.5, start just touching it.
        var ground = rawWorld.CreateBody(new AetherVector(0, -0.5f), 0, BodyType.Static);
        AddBox(ground, GroundWidth, 1);
        for (var i = 0; i < Bodies; i++)
        {
            var position = PlaceOf(i);
            var body = rawWorld.CreateBody(new AetherVector(position.X, position.Y), 0, BodyType.Dynamic);
            body.AngularDamping = 0.05f;
            // A sleeping pile would cost almost nothing to step, so sleep is off here as it is for
            // the engine's boxes.
            body.SleepingAllowed = false;
            AddBox(body, 1, 1);
        }

        // Let both piles settle the same way before measuring.
        for (var i = 0; i < 120; i++)
        {
            runtime.RunFrame(Step);
            rawWorld.Step(Step);
        }
    }

    [Benchmark(Baseline = true)]
    public void LibraryStep() => rawWorld.Step(Step);

    [Benchmark]
    public void EngineFrame() => runtime.RunFrame(Step);

    private Vector2 PlaceOf(int index)
    {
        // Fills the stacks layer by layer. With 50 bodies there are 10 stacks: box 0 is at (-5.25,
        // 0.5), box 10 stands on it at (-5.25, 1.5), and box 49 tops the last stack at (4.2, 4.5).
        var stacks = Math.Max(1, Bodies / StackHeight);
        return new Vector2((-stacks / 2 + (index % stacks)) * 1.05f, 0.5f + (index / stacks));
    }

    private static void AddBox(Body body, float width, float height)
    {
        var fixture = new Fixture(new PolygonShape(PolygonTools.CreateRectangle(width / 2, height / 2), 1))
        {
            Friction = PhysicsMaterial.DefaultFriction,
            Restitution = PhysicsMaterial.DefaultBounciness,
        };
        body.Add(fixture);
    }

    private void BuildScreen(GrimTrail.Engine.Screens.Screen screen)
    {
        var ground = screen.CreateObject("Ground");
        ground.Transform.Position = new Vector2(0, -0.5f);
        ground.AddComponent(new BoxCollider { Size = new Vector2(GroundWidth, 1) });
        for (var i = 0; i < Bodies; i++)
        {
            var box = screen.CreateObject($"Box {i}");
            box.Transform.Position = PlaceOf(i);
            box.AddComponent(new Rigidbody { CanSleep = false });
            box.AddComponent(new BoxCollider { Size = Vector2.One });
            box.AddComponent<ContactListener>();
        }
    }

    /// <summary>
    /// Gives each box callbacks to run, so that dispatching contacts is part of the engine's
    /// measured frame.
    /// </summary>
    private sealed class ContactListener : Component
    {
        public int Touches { get; private set; }

        protected internal override void OnContactBegin(Contact contact) => Touches++;

        protected internal override void OnContactStay(Contact contact) => Touches++;

        protected internal override void OnContactEnd(Contact contact) => Touches--;
    }
}
