/*
 * Builds a scene around one car from the game data and returns it with the car's controller,
 * without running a frame itself. The run's current car, the profile and the spawned template all
 * use the same index, so they describe one car. A null ground leaves the terrain out.
 */
using System.Numerics;
using GrimTrail.Content;
using GrimTrail.Content.Templates;
using GrimTrail.Engine.Physics;
using GrimTrail.Persistence;
using GrimTrail.Vehicles;
using GrimTrail.World;

namespace GrimTrail.Tests.Vehicles;

/// <summary>A shipped car in a test scene, on a ground drawn by a height function (or in the air), with a full tank and the intro behind it.</summary>
internal static class CarOnGround
{
    public static (GameScene Scene, carController Controller) Spawn(GameData data, int carIndex, Vector2 at, Func<float, float>? ground, float groundEnd, Action<Engine.Storage.IPreferences> profile)
    {
        carController controller = null!;
        var scene = new GameScene(
            setup: gc => gc.cur_car = carIndex,
            build: (screen, _) =>
            {
                if (ground is not null)
                {
                    var terrain = screen.CreateObject("terrain");
                    terrain.Layer = GameLayers.Terrain;
                    TerrainMeshBuilder.Build(terrain, TerrainMeshBuilder.Sample(ground, -20, groundEnd, 1), new PhysicsMaterial(1f));
                }

                controller = screen.Spawn(CarTemplates.Car(data.Cars[carIndex], carIndex, at)).GetComponent<carController>()!;
            },
            profile: p =>
            {
                // These defaults are written before the caller's own action, which can therefore
                // override them.
                p.SetInt(ProfileKeys.days, 3);
                p.SetInt(ProfileKeys.Upgrade(carIndex, 0), 5);
                profile(p);
            });
        // Set once the scene is built, so these amounts replace whatever the run started with.
        scene.Controller.gaz = scene.Controller.minus_gaz = 1000;
        return (scene, controller);
    }
}
