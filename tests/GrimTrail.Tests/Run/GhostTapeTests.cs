using GrimTrail.Run;

namespace GrimTrail.Tests.Run;

/// <summary>A record's ghost: the pose it was given comes back within its precision, and a damaged one is refused.</summary>
public sealed class GhostTapeTests
{
    [Fact]
    public void A_packed_ghost_gives_back_its_poses_between_samples_and_past_its_end_and_refuses_damage()
    {
        var encoder = new GhostEncoder(GhostRecorder.Capacity);
        for (var i = 0; i < 200; i++)
        {
            // A car rolling forward, bobbing and tipping, its wheels spinning past many full turns and wrapping.
            var x = i * 0.4f;
            var tilt = 20 * MathF.Sin(i * 0.1f);
            var spin = (i * -37f) % 360f;
            encoder.Add(x, 3 + MathF.Sin(i * 0.2f), tilt, x + 1.5f, 2.2f, spin, x - 1.5f, 2.1f, spin);
        }

        var path = GhostTape.Unpack(GhostTape.Pack(3, encoder));

        Assert.Equal((3, 200), (path.Car, path.Count));
        Assert.Equal(40f, path.At(0, 100 * GhostTape.Interval), 0.02f);
        Assert.Equal(40.2f, path.At(0, 100.5f * GhostTape.Interval), 0.02f);
        Assert.Equal(20 * MathF.Sin(5), path.At(2, 50 * GhostTape.Interval), 0.5f);
        Assert.Equal(-37f * 150, path.At(5, 150 * GhostTape.Interval), 2f);
        Assert.Equal(199 * 0.4f, path.At(0, 1000), 0.02f);

        // The front wheel stays where the body carries it, whatever the tilt.
        Assert.Equal((60 * 0.4f) + 1.5f, path.At(3, 60 * GhostTape.Interval), 0.05f);
        Assert.Equal(2.2f, path.At(4, 60 * GhostTape.Interval), 0.05f);

        var packed = GhostTape.Pack(3, encoder);
        Assert.Throws<InvalidDataException>(() => GhostTape.Unpack(packed[..(packed.Length / 2)]));
        Assert.Throws<InvalidDataException>(() => GhostTape.Unpack([1, 2, 3, 4]));
    }
}
