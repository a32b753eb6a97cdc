using GrimTrail.Content;
using GrimTrail.Content.Art;
using GrimTrail.Content.Screens;
using GrimTrail.Engine;
using GrimTrail.Engine.Log;
using GrimTrail.Engine.Objects;
using GrimTrail.Engine.Storage;
using GrimTrail.Vehicles;

namespace GrimTrail.Tests.Frontend;

public sealed class TitleRideTests
{
    [Fact]
    public void The_title_cars_cross_the_hills_one_after_another_for_as_long_as_the_title_shows()
    {
        var runtime = new GameRuntime(new GameLog(new MemoryLogSink()), seed: 1) { CatchComponentErrors = false };
        runtime.Services.Set<IPreferences>(new MemoryPreferences());
        TitleTraffic traffic = null!;

        // The title's world without its loader, so it can run far longer than a launch shows it.
        runtime.Screens.Add(0, "title", screen =>
        {
            TitleRideBuilder.Build(screen, ArtLibrary.Of(runtime), GameData.Of(runtime));
            traffic = screen.FindComponent<TitleTraffic>()!;
        });
        runtime.Screens.Open("title");

        var seen = new Dictionary<GameObject, (float FirstX, float LastX, int Frames)>();
        var loop = new HeadlessLoop(runtime);
        var edge = TitleRideBuilder.ViewSize * 16f / 9f;
        var carsInView = 0;
        for (var frame = 0; frame < 90 * 60; frame++)
        {
            loop.Run(1);
            var riders = traffic.Riders;
            var inView = false;
            for (var i = 0; i < riders.Count; i++)
            {
                var rider = riders[i];
                var at = rider.Body.Position;
                var name = $"{rider.Root.Name} at {frame / 60f:0.00} s";

                // On its wheels, on the road, and driven by the AI alone.
                Assert.True(rider.Root.Transform.Up.Y > 0.8f, $"{name} leans {rider.Body.Rotation:0} degrees");
                Assert.True(at.Y > TitleRideBuilder.Ground(at.X), $"{name} sank into the road");
                Assert.False(rider.Root.GetComponent<carController>()!.Enabled, name);
                Assert.NotNull(rider.Root.GetComponent<carControllerAi>());

                var track = seen.TryGetValue(rider.Root, out var known) ? known : (FirstX: at.X, LastX: at.X, Frames: 0);
                seen[rider.Root] = (track.FirstX, at.X, track.Frames + 1);

                // Once up to speed it keeps going forward.
                if (track.Frames > 120)
                {
                    Assert.True(rider.Body.Velocity.X > 0.5f * rider.Car.Cruise, $"{name} slowed to {rider.Body.Velocity.X:0.0}");
                }

                // Never on top of the car ahead.
                if (i > 0)
                {
                    var ahead = riders[i - 1];
                    var room = ahead.Body.Position.X - ahead.Car.HalfLength - (at.X + rider.Car.HalfLength);
                    Assert.True(room > 1, $"{name} is {room:0.0} behind {ahead.Root.Name}");
                }

                inView |= MathF.Abs(at.X) < edge;
            }

            carsInView += inView ? 1 : 0;
        }

        Assert.Equal(0, traffic.lost);
        Assert.True(traffic.sent >= 20, $"only {traffic.sent} cars in a minute and a half");
        Assert.True(carsInView > 0.95f * 90 * 60, $"the road stood empty for {90 * 60 - carsInView} frames");

        // Every car that left went out of sight on the right; all but the first came in out of sight on the left.
        var gone = seen.Where(pair => pair.Key.IsDestroyed).Select(pair => pair.Value).ToList();
        Assert.True(gone.Count >= traffic.sent - traffic.maxCars);
        Assert.All(gone, track => Assert.True(track.LastX > edge, $"a car left at {track.LastX:0.0}"));
        Assert.Equal(gone.Count - 1, gone.Count(track => track.FirstX < -edge));

        // A few different cars.
        Assert.True(seen.Keys.Select(root => root.Name).Distinct().Count() >= 5);
    }
}
