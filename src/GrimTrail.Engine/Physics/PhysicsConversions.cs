using System.Numerics;
using AetherVector = nkast.Aether.Physics2D.Common.Vector2;

namespace GrimTrail.Engine.Physics;

/// <summary>Vectors and angles between the engine (degrees) and the physics library (radians).</summary>
internal static class PhysicsConversions
{
    public const float DegreesToRadians = MathF.PI / 180f;

    public const float RadiansToDegrees = 180f / MathF.PI;

    public static AetherVector ToAether(this Vector2 value) => new(value.X, value.Y);

    public static Vector2 ToEngine(this AetherVector value) => new(value.X, value.Y);
}
