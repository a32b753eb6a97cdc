using System.Numerics;
using GrimTrail.Engine.Objects;
using GrimTrail.Engine.Physics;
using GrimTrail.Engine.Tests.Support;
using nkast.Aether.Physics2D;
using Xunit.Abstractions;

namespace GrimTrail.Engine.Tests.Physics;

[Collection(nameof(LibraryGlobalsCollection))]
public class AllocationTests(ITestOutputHelper output)
{
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Steady_frames_with_200_bodies_in_contact_allocate_nothing(bool continuousCollision)
    {
        // With and without the library's continuous collision pass, which sweeps every awake body's
        // contacts with the ground each step (its distance proxies reuse their vertex arrays).
        var continuous = Settings.ContinuousPhysics;
        Settings.ContinuousPhysics = continuousCollision;
        try
        {
            var scene = BuildPile();
            scene.Frames(600);
            var counter = scene.Screen.FindObject("Ball 195")!.GetComponent<ContactCounter>()!;
            var callsBefore = counter.Received;
            var before = GC.GetAllocatedBytesForCurrentThread();
            scene.Frames(1000);
            var total = GC.GetAllocatedBytesForCurrentThread() - before;

            // The same world stepped directly, without the bridge listening to its contacts.
            var world = scene.Physics.AetherWorld;
            world.ContactManager.BeginContact = null;
            world.ContactManager.EndContact = null;
            before = GC.GetAllocatedBytesForCurrentThread();
            for (var i = 0; i < 1000; i++)
            {
                world.Step(PhysicsScene.FrameTime);
            }

            var library = GC.GetAllocatedBytesForCurrentThread() - before;
            output.WriteLine($"1000 frames: {total} bytes; 1000 library steps of the same world: {library} bytes; {scene.Physics.TouchingPairCount} touching pairs");

            Assert.True(counter.Received > callsBefore + 1000, "the balls should keep bouncing through the measured frames");
            Assert.True(scene.Physics.TouchingPairCount > 400);
            Assert.Equal(0, total - library);
            if (continuousCollision)
            {
                // Left of the sweep's garbage: a few bytes a step now and then inside the library
                // (each swept pair's proxies used to take two new arrays, kilobytes a step here).
                Assert.InRange(library, 0, 16 * 1000);
            }
            else
            {
                Assert.Equal(0, library);
            }
        }
        finally
        {
            Settings.ContinuousPhysics = continuous;
        }
    }

    private static PhysicsScene BuildPile()
    {
        var scene = new PhysicsScene();
        scene.Ground().AddComponent<ContactCounter>();
        var bouncy = new PhysicsMaterial(friction: 0.2f, bounciness: 1f);
        for (var i = 0; i < 200; i++)
        {
            GameObject created;
            if (i < 190)
            {
                // Five rows of boxes side by side: every box touches the ground or the box below and its neighbours.
                created = scene.Box($"Box {i}", new Vector2(-19 + (i % 38), 0.5f + (i / 38)), Vector2.One);
            }
            else
            {
                // Balls bouncing for ever keep contacts beginning and ending.
                created = scene.Screen.CreateObject($"Ball {i}");
                created.Transform.Position = new Vector2(-30 + ((i - 190) * 2.5f), 3);
                created.AddComponent<Rigidbody>();
                created.AddComponent(new CircleCollider { Radius = 0.4f, SharedMaterial = bouncy });
            }

            created.GetComponent<Rigidbody>()!.CanSleep = false;
            created.AddComponent<ContactCounter>();
        }

        return scene;
    }

    private sealed class ContactCounter : Component
    {
        public int Received { get; private set; }

        protected internal override void OnContactBegin(Contact contact) => Received += contact.PointCount + 1;

        protected internal override void OnContactStay(Contact contact) => Received++;

        protected internal override void OnContactEnd(Contact contact) => Received++;
    }
}
