using System.Numerics;
using GrimTrail.Engine;
using GrimTrail.Engine.Drawing;
using GrimTrail.Engine.Objects;
using GrimTrail.Engine.Physics;
using GrimTrail.Engine.Screens;
using GrimTrail.Vehicles;
using GrimTrail.World;

namespace GrimTrail.Tests.Vehicles;

public sealed class WheelsParticleTests
{
    private const float Radius = 0.5f;

    /// <summary>Where the dust template places its emitter before any wheel moves it.</summary>
    private static readonly Vector2 TemplatePlace = new(-40, 9);

    [Fact]
    public void A_dust_wheel_rolling_on_the_ground_throws_ten_puffs_a_second_per_unit_of_speed_from_its_latest_contact()
    {
        var scene = new DustScene(GameTags.Concrete, isBack: true);
        scene.Frames(30);

        var wheel = scene.Wheel;
        Assert.Equal(3, wheel.c_body2d!.Speed, 1e-3f);
        Assert.Equal(30, wheel.engineRevs, 1e-2f);
        Assert.Equal(30, wheel._part_sys!.EmissionRate, 1e-2f);
        Assert.Equal(3, wheel._part_sys.StartSpeed, 1e-3f);
        AssertUnderTheWheel(scene);

        // Over a second on the ground: thirty puffs, the emitter moving along under the wheel, left lying
        // in the world and not carried by it.
        var before = wheel._part_sys.AliveCount;
        scene.Frames(60);
        Assert.InRange(wheel._part_sys.AliveCount - before, 29, 31);
        AssertUnderTheWheel(scene);
        Assert.Null(wheel._part!.Transform.Parent);

        // A zombie dropped on top of the wheel touches it high up and slides off: the dust keeps
        // coming from the ground and its rate never drops.
        var zombie = scene.Screen.CreateObject("zombie");
        zombie.Tag = GameTags.Zombie;
        zombie.Transform.Position = wheel.Transform.Position + new Vector2(-0.1f, 1.2f);
        zombie.AddComponent(new Rigidbody { Mass = 0.2f }).Velocity = new Vector2(3, 0);
        zombie.AddComponent(new BoxCollider { Size = new Vector2(0.4f, 0.4f), SharedMaterial = scene.Slippery });
        var touched = false;
        for (var frame = 0; frame < 90; frame++)
        {
            scene.Frames(1);
            touched |= Vector2.Distance(zombie.Transform.Position, wheel.Transform.Position) < Radius + 0.3f;
            Assert.True(wheel._part_sys.EmissionRate > 25, $"frame {frame}: the dust dropped to {wheel._part_sys.EmissionRate}");
            Assert.Equal(0, wheel._part.Transform.Position.Y, 0.02f);
        }

        Assert.True(touched, "the zombie never landed on the wheel");
    }

    [Fact]
    public void A_jump_stops_the_dust_at_once_and_leaves_the_emitter_behind_until_the_wheel_lands()
    {
        var scene = new DustScene(GameTags.Concrete, isBack: true);
        scene.Frames(30);
        var wheel = scene.Wheel;
        var dust = wheel._part_sys!;

        // The physics step after the one that lifted the wheel clear sees the contact end: the dust is off.
        wheel.c_body2d!.Velocity = new Vector2(3, 6);
        while (wheel.Transform.Position.Y < Radius + 0.05f)
        {
            scene.Frames(1);
        }

        scene.Frames(2);
        Assert.Equal(0, dust.EmissionRate);
        var left = wheel._part!.Transform.Position;
        var alive = dust.AliveCount;

        // In the air: no puff is born, the emitter stays where the wheel last touched, the start speed
        // still follows the wheel.
        var highest = 0f;
        while (wheel.Transform.Position.Y > Radius + 0.05f || highest < 0.5f)
        {
            highest = MathF.Max(highest, wheel.Transform.Position.Y - Radius);
            Assert.Equal(left, wheel._part.Transform.Position);
            Assert.Equal(0, dust.EmissionRate);
            Assert.Equal(wheel.c_body2d.Speed, dust.StartSpeed, 1e-3f);
            Assert.Equal(alive, dust.AliveCount);
            scene.Frames(1);
        }

        // Landed, further on: dust from the new contact.
        scene.Frames(3);
        Assert.True(dust.EmissionRate > 25, $"no dust after landing ({dust.EmissionRate})");
        Assert.True(wheel._part.Transform.Position.X > left.X + 2, $"the emitter stayed at {wheel._part.Transform.Position}");
        AssertUnderTheWheel(scene);
    }

    [Theory]
    [InlineData("Crate", true)]
    [InlineData("Zombie", true)]
    [InlineData(GameObject.Untagged, true)]
    [InlineData(GameTags.Concrete, false)]
    public void Ground_not_tagged_concrete_or_a_wheel_that_throws_no_dust_never_moves_or_starts_the_emitter(string groundTag, bool isBack)
    {
        var scene = new DustScene(groundTag, isBack);
        scene.Frames(60);
        var wheel = scene.Wheel;

        // Off the ground and back on it: begin, stay and end all leave the emitter alone.
        wheel.c_body2d!.Velocity = new Vector2(3, 5);
        scene.Frames(120);

        Assert.True(wheel.Transform.Position.X > 8, "the wheel did not roll");
        Assert.NotNull(wheel._part);
        Assert.Equal(TemplatePlace, wheel._part!.Transform.Position);
        Assert.Equal(0, wheel._part_sys!.EmissionRate);
        Assert.Equal(0, wheel._part_sys.AliveCount);
        Assert.Equal(wheel.c_body2d.Speed, wheel._part_sys.StartSpeed, 1e-3f);
    }

    [Fact]
    public void A_wheel_that_is_destroyed_stops_its_dust_and_takes_the_emitter_once_the_last_puff_has_faded()
    {
        var scene = new DustScene(GameTags.Concrete, isBack: true);
        scene.Frames(30);
        var part = scene.Wheel._part!;
        var dust = scene.Wheel._part_sys!;

        scene.Wheel.Destroy(scene.Wheel.GameObject);
        scene.Frames(1);
        Assert.Equal(0, dust.EmissionRate);
        Assert.False(part.IsDestroyed);
        Assert.True(dust.AliveCount > 0);

        scene.Frames(60 * 21);
        Assert.True(part.IsDestroyed);
    }

    private static void AssertUnderTheWheel(DustScene scene)
    {
        // The last contact is at most one physics step behind the wheel rolling at 3 units a second.
        var at = scene.Wheel._part!.Transform.Position;
        var wheel = scene.Wheel.Transform.Position;
        Assert.InRange(wheel.X - at.X, -1e-3f, (3 * 0.02f) + 1e-3f);
        Assert.Equal(0, at.Y, 0.02f);
    }

    /// <summary>A lone wheel sliding without friction at 3 units a second along flat ground whose top is y = 0.</summary>
    private sealed class DustScene
    {
        private readonly GameRuntime runtime;

        public DustScene(string groundTag, bool isBack)
        {
            runtime = new GameRuntime(seed: 1) { CatchComponentErrors = false };
            runtime.Time.FixedDeltaTime = 0.02f;
            runtime.Screens.Add(0, "Test", screen =>
            {
                var ground = GameScene.Ground(screen, tag: groundTag);
                ground.GetComponent<BoxCollider>()!.SharedMaterial = Slippery;

                var dust = new Template("dust", root => root.AddComponent(new ParticleEmitter { EmissionRate = 0, Lifetime = 20, MaxParticles = 500 }))
                {
                    Position = TemplatePlace,
                };
                var wheel = screen.CreateObject("wheel");
                wheel.Transform.Position = new Vector2(0, Radius);
                wheel.AddComponent(new Rigidbody { Mass = 1 }).Velocity = new Vector2(3, 0);
                var circle = wheel.AddComponent(new CircleCollider { Radius = Radius, SharedMaterial = Slippery });
                Wheel = wheel.AddComponent(new WheelsParticle { isBack = isBack, particle = dust, circle = circle });
            });
            Screen = runtime.Screens.Open("Test");
        }

        public PhysicsMaterial Slippery { get; } = new(0);

        public Screen Screen { get; }

        public WheelsParticle Wheel { get; private set; } = null!;

        public void Frames(int count)
        {
            for (var i = 0; i < count; i++)
            {
                runtime.RunFrame(1f / 60f);
            }
        }
    }
}
