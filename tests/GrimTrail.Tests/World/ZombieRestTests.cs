/*
 * Checks that a zombie rests while the camera is far ahead of it, walks when the camera is near or
 * far behind it, and can be killed while resting. The tests move the camera by hand, let time pass
 * and then compare positions or wait for the death.
 */
using System.Numerics;
using GrimTrail.Engine.Drawing;

namespace GrimTrail.Tests.World;

public sealed class ZombieRestTests
{
    [Fact]
    public void A_zombie_far_behind_the_camera_stands_still_and_walks_on_when_the_camera_comes_near_while_one_far_ahead_walks()
    {
        var scene = new ZombieScene(new ZombieSetup { ZombieAt = new Vector2(0, 0) });
        var camera = scene.Screen.FindWithTag(Camera.MainCameraTag)!;
        camera.Transform.Position = new Vector2(200, 0);
        // Gives the zombie time to notice the camera and come to rest before its pose is recorded.
        scene.Seconds(1);

        // Far behind: no step, no part moved by the walk.
        Assert.True(scene.Zombie.IsResting);
        var root = scene.Parts.Root.Transform.Position;
        var leg = scene.Parts.LegFront.Transform.Rotation;
        scene.Seconds(1);
        Assert.Equal(root.X, scene.Parts.Root.Transform.Position.X, 3);
        Assert.Equal(leg, scene.Parts.LegFront.Transform.Rotation, 3);

        camera.Transform.Position = new Vector2(10, 0);
        scene.Seconds(1);

        Assert.False(scene.Zombie.IsResting);
        // The walk goes left at about one unit a second, hence the range around root.X - 1.
        Assert.InRange(scene.Parts.Root.Transform.Position.X, root.X - 1.2f, root.X - 0.8f);
        Assert.NotEqual(leg, scene.Parts.LegFront.Transform.Rotation);

        // Far ahead of the camera it walks on towards the car.
        camera.Transform.Position = new Vector2(-200, 0);
        var ahead = scene.Parts.Root.Transform.Position.X;
        scene.Seconds(1);
        Assert.False(scene.Zombie.IsResting);
        Assert.InRange(scene.Parts.Root.Transform.Position.X, ahead - 1.2f, ahead - 0.8f);
    }

    [Fact]
    public void A_resting_zombie_still_dies_when_run_over()
    {
        var scene = new ZombieScene(new ZombieSetup { ZombieAt = new Vector2(0, 0) });
        var camera = scene.Screen.FindWithTag(Camera.MainCameraTag)!;
        camera.Transform.Position = new Vector2(200, 0);
        scene.Seconds(0.5f);
        // Makes sure that the car, created next, hits a resting zombie and not a walking one; the
        // camera stays far away throughout.
        Assert.True(scene.Zombie.IsResting);

        scene.Car(new Vector2(-4, 0), new Vector2(10, 0));

        Assert.True(scene.UntilDead());
        Assert.False(scene.Zombie.IsResting);
    }
}
