/*
 * Checks how an image limits its fill amount, which part of its rectangle a bar shows, and how a
 * kept aspect fits a picture, all on bare UiImage objects without a canvas.
 */
using GrimTrail.Engine.Drawing;
using GrimTrail.Engine.Ui;

namespace GrimTrail.Engine.Tests.Ui;

public sealed class ImageFillTests
{
    /// <summary>
    /// NaN needs its own handling, since an ordinary clamp passes it through; here it must count as
    /// empty.
    /// </summary>
    [Theory]
    [InlineData(0.4f, 0.4f)]
    [InlineData(1.5f, 1f)]
    [InlineData(-0.2f, 0f)]
    [InlineData(float.NaN, 0f)]
    [InlineData(float.PositiveInfinity, 1f)]
    public void Fill_amount_is_kept_between_empty_and_full(float set, float expected)
        => Assert.Equal(expected, new UiImage { FillAmount = set }.FillAmount);

    [Fact]
    public void Bars_show_their_filled_part_from_either_end_and_a_kept_aspect_centres_the_picture()
    {
        var bar = new Rect(10, 20, 200, 40);

        var fromLeft = new UiImage { Fill = ImageFill.Horizontal, FillAmount = 0.25f }.FilledPart(bar);
        Assert.Equal(new Rect(10, 20, 50, 40), fromLeft.Shown);

        // From the end means from the top: a quarter of 40 is 10, starting at 20 + 30.
        var fromTop = new UiImage { Fill = ImageFill.Vertical, FillFromEnd = true, FillAmount = 0.25f }.FilledPart(bar);
        Assert.Equal(new Rect(10, 50, 200, 10), fromTop.Shown);
        Assert.Equal(new Rect(0, 0.75f, 1, 0.25f), fromTop.Fraction);

        // Without a fill direction the amount is ignored, so even 0 shows the whole rectangle.
        var unfilled = new UiImage { FillAmount = 0 }.FilledPart(bar);
        Assert.Equal(bar, unfilled.Shown);

        var square = Sprite.Create(new Texture("square", 8, 8));
        var kept = new UiImage { Sprite = square, PreserveAspect = true }.DrawRect(bar);
        // The square is limited by the height of 40 and centred across the width: 10 + (200 - 40)
        // / 2 = 90.
        Assert.Equal(new Rect(90, 20, 40, 40), kept);
    }
}
