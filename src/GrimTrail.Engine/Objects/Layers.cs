/*
 * Turns layer numbers into single bits of a uint, so one value can stand for a set of layers.
 */
namespace GrimTrail.Engine.Objects;

/// <summary>Object layers (0 to 31) and masks over them.</summary>
public static class Layers
{
    public const int Count = 32;

    public const int Default = 0;

    public static uint Mask(int layer) => 1u << layer;

    public static uint Mask(params ReadOnlySpan<int> layers)
    {
        // Layers 0 and 3 give 1 | 8 = 9; no layers give 0.
        var mask = 0u;
        foreach (var layer in layers)
        {
            mask |= 1u << layer;
        }

        return mask;
    }

    public static bool Contains(uint mask, int layer) => (mask & (1u << layer)) != 0;
}
