using System.Numerics;
using GrimTrail.Vehicles;
using GrimTrail.World;
using nkast.Aether.Physics2D;

namespace GrimTrail.Tests.Vehicles;

/// <summary>Car frames measured with the physics library's continuous pass off, alone in the process.</summary>
[Collection(PhysicsSettingsCollection.Name)]
public sealed class CarFrameAllocationTests
{
    [Fact]
    public void Driving_boosting_and_tilting_on_a_terrain_allocates_nothing_frame_after_frame()
    {
        // The physics library's continuous collision pass allocates on its own; it is off here so
        // that whatever the frames allocate is the game's and the engine's.
        var continuous = Settings.ContinuousPhysics;
        Settings.ContinuousPhysics = false;
        try
        {
            CarParts car = null!;
            var scene = new GameScene(build: (screen, _) =>
            {
                TerrainMeshBuilder.Build(screen.CreateObject("terrain"), TerrainMeshBuilder.Sample(x => 0.5f * MathF.Sin(x * 0.2f), -20, 2000, 1), new Engine.Physics.PhysicsMaterial(1));
                var root = screen.CreateObject("car");
                root.Transform.Position = new Vector2(0, 2);
                car = CarRig.Build(root, CarSpec.MonsterTruck);
            });
            string[][] controls = [[DriveButtons.Gas], [DriveButtons.Nitro], [DriveButtons.Gas, DriveButtons.TiltLeft], [], [DriveButtons.Nitro, DriveButtons.TiltRight]];
            void Drive(int frames)
            {
                for (var i = 0; i < frames; i++)
                {
                    if (i % 30 == 0)
                    {
                        scene.Hold(controls[i / 30 % controls.Length]);
                    }

                    scene.Frames();
                }
            }

            // Long enough for the physics' pools and lists to have grown to what this drive needs.
            Drive(1800);
            var before = GC.GetAllocatedBytesForCurrentThread();
            Drive(600);
            var allocated = GC.GetAllocatedBytesForCurrentThread() - before;

            Assert.True(car.Root.Transform.Position.X > 50, $"the truck should be on its way, at {car.Root.Transform.Position}");
            Assert.Equal(0, allocated);
        }
        finally
        {
            Settings.ContinuousPhysics = continuous;
        }
    }
}
