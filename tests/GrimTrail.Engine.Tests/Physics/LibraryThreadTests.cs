using nkast.Aether.Physics2D.Common;
using nkast.Aether.Physics2D.Dynamics;
using AetherVector = nkast.Aether.Physics2D.Common.Vector2;

namespace GrimTrail.Engine.Tests.Physics;

/// <summary>The physics library as several games in one process use it: one world per thread, all stepping at once.</summary>
public sealed class LibraryThreadTests
{
    [Fact]
    public void Worlds_on_chain_ground_stepped_and_ray_cast_on_several_threads_at_once_end_as_each_does_alone()
    {
        const int Worlds = 4;
        var alone = Enumerable.Range(0, Worlds).Select(Play).ToArray();

        var together = new float[Worlds][];
        using var start = new Barrier(Worlds);
        var threads = Enumerable.Range(0, Worlds).Select(i => new Thread(() =>
        {
            start.SignalAndWait();
            together[i] = Play(i);
        })).ToArray();
        foreach (var thread in threads)
        {
            thread.Start();
        }

        foreach (var thread in threads)
        {
            thread.Join();
        }

        for (var i = 0; i < Worlds; i++)
        {
            Assert.Equal(alone[i], together[i]);
        }
    }

    /// <summary>
    /// Balls and boxes dropped on a zigzag chain (each world's zigzag a little different) and a ray cast
    /// across the chain every step: where every body ends, and the sum of where the rays hit.
    /// </summary>
    private static float[] Play(int variant)
    {
        var world = new World(new AetherVector(0, -9.81f));
        var ground = world.CreateBody(AetherVector.Zero, 0, BodyType.Static);
        var zigzag = Enumerable.Range(0, 41).Select(i => new AetherVector(i - 20, (i % 2) * (0.5f + (variant * 0.2f))));
        ground.CreateChainShape(new Vertices(zigzag));
        var bodies = new List<Body>();
        for (var k = 0; k < 40; k++)
        {
            var body = world.CreateBody(new AetherVector(k - 19.5f, 2 + (k % 3)), 0, BodyType.Dynamic);
            if (k % 2 == 0)
            {
                body.CreateCircle(0.3f, 1);
            }
            else
            {
                body.CreateRectangle(0.5f, 0.4f, 1, AetherVector.Zero);
            }

            bodies.Add(body);
        }

        var hits = 0f;
        for (var step = 0; step < 600; step++)
        {
            world.Step(1 / 60f);
            world.RayCast(
                (fixture, point, normal, fraction) =>
                {
                    if (fixture.Body == ground)
                    {
                        hits += point.X + point.Y;
                    }

                    return 1;
                },
                new AetherVector(-20 + (step % 40), 3),
                new AetherVector(-19 + (step % 40), -1));
        }

        return [.. bodies.SelectMany(b => new[] { b.Position.X, b.Position.Y, b.Rotation }), hits];
    }
}
