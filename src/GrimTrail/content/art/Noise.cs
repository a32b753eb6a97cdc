using System.Runtime.CompilerServices;

namespace GrimTrail.Content.Art;

/// <summary>
/// Seeded value noise that repeats with a period, so textures made with it tile without a seam.
/// The same seed always gives the same values.
/// </summary>
public readonly struct Noise
{
    private readonly uint seed;

    public Noise(int seed) => this.seed = unchecked((uint)seed * 0x9E3779B9u) ^ 0x85EBCA6Bu;

    /// <summary>A value in 0..1 for a lattice point.</summary>
    public float Hash(int x, int y)
    {
        unchecked
        {
            var h = seed ^ ((uint)x * 0x27D4EB2Du) ^ ((uint)y * 0x165667B1u);
            h ^= h >> 15;
            h *= 0x2C1B3C6Du;
            h ^= h >> 12;
            h *= 0x297A2D39u;
            h ^= h >> 15;
            return (h & 0xFFFFFF) / (float)0x1000000;
        }
    }

    /// <summary>Smooth noise in 0..1 at a point, repeating every <paramref name="periodX"/> by <paramref name="periodY"/> cells.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public float Value(float x, float y, int periodX, int periodY)
    {
        var x0 = (int)MathF.Floor(x);
        var y0 = (int)MathF.Floor(y);
        var fx = Smooth(x - x0);
        var fy = Smooth(y - y0);
        var a = Hash(Wrap(x0, periodX), Wrap(y0, periodY));
        var b = Hash(Wrap(x0 + 1, periodX), Wrap(y0, periodY));
        var c = Hash(Wrap(x0, periodX), Wrap(y0 + 1, periodY));
        var d = Hash(Wrap(x0 + 1, periodX), Wrap(y0 + 1, periodY));
        return Lerp(Lerp(a, b, fx), Lerp(c, d, fx), fy);
    }

    /// <summary>
    /// Layered noise in 0..1 over a picture of fractional coordinates <paramref name="u"/>, <paramref name="v"/> in 0..1:
    /// it repeats across u = 0..1 and v = 0..1, with <paramref name="cells"/> cells across (and <paramref name="cellsV"/> down, the same when 0) in the first octave.
    /// </summary>
    public float Fractal(float u, float v, int cells, int octaves = 4, int cellsV = 0)
    {
        var rows = cellsV <= 0 ? cells : cellsV;
        var sum = 0f;
        var weight = 0.5f;
        var total = 0f;
        for (var i = 0; i < octaves; i++)
        {
            var scaleX = cells << i;
            var scaleY = rows << i;
            sum += Value(u * scaleX, v * scaleY, scaleX, scaleY) * weight;
            total += weight;
            weight *= 0.5f;
        }

        return sum / total;
    }

    private static int Wrap(int value, int period) => period <= 0 ? value : ((value % period) + period) % period;

    private static float Smooth(float t) => t * t * (3 - (2 * t));

    private static float Lerp(float a, float b, float t) => a + ((b - a) * t);
}
