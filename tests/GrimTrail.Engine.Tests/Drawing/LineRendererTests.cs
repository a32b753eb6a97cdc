/*
 * Checks the strip of left and right edge vertices that LineRenderer writes for an open and for a
 * looped line. Each test configures a line, sets its points, calls WriteStrip on a buffer and
 * compares edge positions and texture coordinates with values worked out by hand. The returned
 * number is the count of entries written, with zero meaning nothing to draw.
 */
using System.Numerics;
using GrimTrail.Engine.Drawing;
using GrimTrail.Engine.Tests.Core;

namespace GrimTrail.Engine.Tests.Drawing;

public sealed class LineRendererTests
{
    /// <summary>
    /// Wide enough for float error and for expected values rounded to six places, such as 0.857143
    /// for 6/7.
    /// </summary>
    private const float Tolerance = 1e-4f;

    /// <summary>
    /// The points lie 0, 3 and 7 units along the line. Tile divides by TileLength 2, giving 0, 1.5
    /// and 3.5, plus the offset. Stretch divides by the whole length 7 and multiplies by the scale
    /// 2, giving 0, 6/7 and 2.
    /// </summary>
    [Theory]
    [InlineData(LineTextureMode.Tile, 0f, new[] { 0f, 1.5f, 3.5f })]
    [InlineData(LineTextureMode.Tile, 0.25f, new[] { 0.25f, 1.75f, 3.75f })]
    [InlineData(LineTextureMode.Stretch, 0f, new[] { 0f, 0.857143f, 2f })]
    public void A_textured_line_runs_its_texture_along_its_length_upright_and_slides_it_by_the_offset(LineTextureMode mode, float offset, float[] expectedU)
    {
        var fixture = new CoreFixture();
        var line = fixture.Add<LineRenderer>("Rope", l =>
        {
            l.Width = 0.4f;
            l.TextureMode = mode;
            l.TileLength = 2;
            l.TextureOffset = new Vector2(offset, 0);
            l.TextureScale = new Vector2(mode == LineTextureMode.Stretch ? 2 : 1, 1);
            l.UseWorldSpace = false;
        });
        line.SetPositions([new Vector2(0, 0), new Vector2(3, 0), new Vector2(3, 4)]);
        // With UseWorldSpace off the points are local, so this shift of 10 must show up in each
        // expected x below.
        line.Transform.Position = new Vector2(10, 0);

        var strip = new LineStripVertex[line.StripLength];
        Assert.Equal(3, line.WriteStrip(strip));

        for (var i = 0; i < strip.Length; i++)
        {
            Assert.Equal(expectedU[i], strip[i].LeftUv.X, Tolerance);
            Assert.Equal(expectedU[i], strip[i].RightUv.X, Tolerance);
            Assert.Equal((1f, 0f), (strip[i].LeftUv.Y, strip[i].RightUv.Y));
        }

        // Drawn towards +x the texture's top is up; the ends are square, the bend mitred onto both edges.
        Assert.Equal(new Vector2(10, 0.2f), strip[0].Left);
        Assert.Equal(new Vector2(10, -0.2f), strip[0].Right);
        AssertNear(new Vector2(12.8f, 0.2f), strip[1].Left);
        AssertNear(new Vector2(13.2f, -0.2f), strip[1].Right);
        AssertNear(new Vector2(12.8f, 4), strip[2].Left);
    }

    [Fact]
    public void A_looped_line_closes_its_strip_on_the_first_point_with_the_whole_length_of_texture()
    {
        var fixture = new CoreFixture();
        var belt = fixture.Add<LineRenderer>("Belt", l =>
        {
            l.Width = 0.2f;
            l.Loop = true;
            l.TextureMode = LineTextureMode.Tile;
            l.TileLength = 0.5f;
        });
        belt.SetPositions([new Vector2(0, 0), new Vector2(2, 0), new Vector2(2, 1), new Vector2(0, 1)]);

        var strip = new LineStripVertex[8];
        // Four points give five entries, because the first corner is written again to close the
        // loop.
        Assert.Equal(5, belt.WriteStrip(strip));

        // Counter-clockwise, the left edge runs inside: every corner is mitred, the first one too.
        AssertNear(new Vector2(0.1f, 0.1f), strip[0].Left);
        AssertNear(new Vector2(-0.1f, -0.1f), strip[0].Right);
        AssertNear(new Vector2(1.9f, 0.9f), strip[2].Left);
        // The closing entry shares its position with the first but not its U. The outline is 2 + 1
        // + 2 + 1 = 6 long, so at 0.5 per tile U ends at 12 rather than returning to 0.
        Assert.Equal(strip[0].Left, strip[4].Left);
        Assert.Equal(12, strip[4].LeftUv.X, Tolerance);
        Assert.Equal(4, strip[1].LeftUv.X, Tolerance);

        // Too short a buffer or too few points draw nothing.
        Assert.Equal(0, belt.WriteStrip(new LineStripVertex[4]));
        belt.PositionCount = 1;
        Assert.Equal(0, belt.WriteStrip(strip));
    }

    /// <summary>
    /// Compares by distance, since mitred corners come out of float arithmetic and seldom match bit
    /// for bit.
    /// </summary>
    private static void AssertNear(Vector2 expected, Vector2 actual)
        => Assert.True(Vector2.Distance(expected, actual) < Tolerance, $"expected {expected}, got {actual}");
}
