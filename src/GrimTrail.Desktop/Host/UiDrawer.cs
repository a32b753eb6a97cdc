/*
 * Paints a frame's UI over the world. Draw stores the UI's scaling, walks the items the UI system
 * built, and hands each to the painter for its element type. The painters turn canvas rectangles,
 * whose y runs upward, into window pixels through that stored scaling, so they depend on Draw
 * having set it first. Text passes through two caches, one of fonts by pixel size and one of
 * measured layouts by text object, and measuring and drawing take their fonts from the same place
 * so that widths agree. The texture cache is only borrowed, while the fonts and the atlases are
 * released on Dispose.
 */
using System.Numerics;
using GrimTrail.Engine.Ui;
using Raylib_cs;
using EngineColor = GrimTrail.Engine.Drawing.Color;
using EngineRect = GrimTrail.Engine.Drawing.Rect;

namespace GrimTrail.Desktop.Host;

/// <summary>
/// Draws the canvases on top of the world, letterboxed by the UI's scaling: images (with fills),
/// texts (rich-text runs, outlines), plain sliders, clipped to their scroll views. Fonts are loaded once
/// per pixel size from one TrueType file, so text stays crisp at every window size.
/// </summary>
internal sealed class UiDrawer(TextureCache textures, string fontPath, FontAtlases? atlases = null) : IDisposable
{
    /// <summary>The characters the font is loaded with.</summary>
    public static readonly int[] Codepoints = MakeCodepoints();
    /// <summary>
    /// Keyed by the size FontMetrics.SizeFor picks, not the size asked for. Raylib's default font
    /// may stand under several keys once the font file is missing.
    /// </summary>
    private readonly Dictionary<int, Font> fonts = [];
    /// <summary>
    /// One layout per text object, compared by identity. The strong references would keep destroyed
    /// texts alive if ForgetDestroyedTexts did not sweep them out.
    /// </summary>
    private readonly Dictionary<UiText, CachedLayout> layouts = new(ReferenceEqualityComparer.Instance);
    /// <summary>
    /// Scratch list for the sweep, empty between sweeps and kept to reuse its storage.
    /// </summary>
    private readonly List<UiText> staleLayouts = [];
    /// <summary>
    /// Set once and never cleared: from then on, each size not cached yet gets raylib's default
    /// font without another look at the atlases or the disk.
    /// </summary>
    private bool fontMissing;
    private CanvasScaling scaling;
    /// <summary>
    /// The clip now in force, in canvas units, or null when scissoring is off. It must match
    /// raylib's own state, so only SetClip changes it.
    /// </summary>
    private EngineRect? scissor;
    private long frame;
    private ITextMeasurer? ownMeasurer;

    /// <summary>What the drawer lays text out by: the window library's own measure of its fonts.</summary>
    public ITextMeasurer Measurer => ownMeasurer ??= new RaylibMeasurer(this);

    /// <summary>
    /// Items are painted in list order, so a later one covers an earlier one. An element of another
    /// type paints nothing here.
    /// </summary>
    public void Draw(UiSystem ui)
    {
        frame++;
        scaling = ui.Scaling;
        var items = ui.Build();
        for (var i = 0; i < items.Count; i++)
        {
            var item = items[i];
            SetClip(item.IsClipped ? item.Clip : null);
            switch (item.Element)
            {
                case UiImage image:
                    DrawImage(image, item);
                    break;
                case UiText text:
                    DrawText(text, item);
                    break;
                case UiSlider slider:
                    DrawSlider(slider, item);
                    break;
            }
        }

        // Ends the last item's clip, so the focus ring is not cut off and the next frame starts
        // unclipped, as the scissor field says.
        SetClip(null);
        DrawFocusRing(ui);
        if (frame % 600 == 0)
        {
            ForgetDestroyedTexts();
        }
    }

    /// <summary>
    /// The keyboard's focus, while keys drive the menus: a bright outline a little outside the focused
    /// element, over a dark one, so it reads on light and dark buttons alike.
    /// </summary>
    private void DrawFocusRing(UiSystem ui)
    {
        if (!ui.Focus.TryGetRing(out var canvasRect))
        {
            return;
        }

        var window = ToRectangle(scaling.CanvasToWindow(canvasRect));
        var gap = MathF.Max(3, scaling.Scale * 6);
        var thick = MathF.Max(2, scaling.Scale * 5);
        // Each rectangle grows on both sides, hence the doubling. At scale 1 the gap is 6 and the
        // thickness 5, so the outer one starts 11 pixels out and is 22 wider; at scale 0.25 the
        // minimums of 3 and 2 apply.
        var outer = new Rectangle(window.X - gap - thick, window.Y - gap - thick, window.Width + (2 * (gap + thick)), window.Height + (2 * (gap + thick)));
        var inner = new Rectangle(window.X - gap, window.Y - gap, window.Width + (2 * gap), window.Height + (2 * gap));
        Raylib.DrawRectangleRoundedLinesEx(outer, 0.2f, 8, thick * 0.6f, new Raylib_cs.Color(20, 16, 24, 220));
        Raylib.DrawRectangleRoundedLinesEx(inner, 0.2f, 8, thick, new Raylib_cs.Color(255, 214, 90, 255));
    }

    /// <summary>Uploads the pictures of every image showing now, so the frame that first draws them does not.</summary>
    public void Prepare(UiSystem ui)
    {
        ArgumentNullException.ThrowIfNull(ui);
        var items = ui.Build();
        for (var i = 0; i < items.Count; i++)
        {
            // Get is called for its side effect, the upload; its result is not needed. The scaling
            // is not used, so this can run before the first Draw.
            if (items[i].Element is UiImage { Sprite: { } sprite })
            {
                textures.Get(sprite.Texture);
            }
        }
    }

    public void Dispose()
    {
        // Fonts taken from the atlases are in this dictionary too and are unloaded here with the
        // rest. UnloadFont leaves raylib's default font alone.
        foreach (var font in fonts.Values)
        {
            Raylib.UnloadFont(font);
        }

        fonts.Clear();
        atlases?.Dispose();
    }

    private static int[] MakeCodepoints()
    {
        // 95 printable ASCII characters, 96 from Latin-1 and 16 marks make 207. The control codes
        // from 127 to 159 are left out.
        var list = new List<int>();
        for (var c = 32; c < 127; c++)
        {
            list.Add(c);
        }

        // Latin-1 letters and signs, and a few typographic marks a label may carry.
        for (var c = 0xA0; c <= 0xFF; c++)
        {
            list.Add(c);
        }

        list.AddRange([0x2013, 0x2014, 0x2018, 0x2019, 0x201C, 0x201D, 0x2022, 0x2026, 0x20AC, 0x2190, 0x2191, 0x2192, 0x2193, 0x2605, 0x2713, 0x2715]);
        return [.. list];
    }

    private static Rectangle ToRectangle(EngineRect r) => new(r.X, r.Y, r.Width, r.Height);

    private Font FontFor(float pixelSize)
    {
        // Looks in the cache first, then for a ready atlas, then in the font file, and last takes
        // the default font. The result is cached under the chosen size whichever way it came.
        var wanted = FontMetrics.SizeFor(pixelSize);
        if (fonts.TryGetValue(wanted, out var font))
        {
            return font;
        }

        if (!fontMissing && atlases is not null && atlases.TryTake(wanted, out font))
        {
            Raylib.SetTextureFilter(font.Texture, TextureFilter.Bilinear);
        }
        else if (!fontMissing && File.Exists(fontPath))
        {
            font = Raylib.LoadFontEx(fontPath, wanted, Codepoints, Codepoints.Length);
            // DrawTextEx stretches glyphs from the loaded size to the size asked for, and bilinear
            // filtering smooths that difference.
            Raylib.SetTextureFilter(font.Texture, TextureFilter.Bilinear);
        }
        else
        {
            fontMissing = true;
            font = Raylib.GetFontDefault();
        }

        fonts[wanted] = font;
        return font;
    }

    private void SetClip(EngineRect? clip)
    {
        // Neighbouring items with an equal clip share one scissor, which saves raylib from
        // flushing its batch for each of them.
        if (clip == scissor)
        {
            return;
        }

        if (scissor is not null)
        {
            Raylib.EndScissorMode();
        }

        scissor = clip;
        if (clip is { } canvasClip)
        {
            var window = scaling.CanvasToWindow(canvasClip);
            Raylib.BeginScissorMode((int)MathF.Floor(window.X), (int)MathF.Floor(window.Y), (int)MathF.Ceiling(window.Width), (int)MathF.Ceiling(window.Height));
        }
    }

    private void DrawImage(UiImage image, in UiDrawItem item)
    {
        var drawRect = image.DrawRect(item.Rect);

        // An image turned on its object (a wheel that rolls) turns about its centre.
        var rotation = item.Node.Transform.Rotation;
        if (image.Outline is { } outline)
        {
            // The outline copies go first, so the image itself covers their middle. Offsets are
            // added in canvas units and scaled later along with the rectangle.
            foreach (var offset in OutlineOffsets(outline))
            {
                var shifted = drawRect with { X = drawRect.X + offset.X, Y = drawRect.Y + offset.Y };
                DrawImageFill(image, shifted, outline.EffectColor, rotation);
            }
        }

        DrawImageFill(image, drawRect, image.DisplayColor, rotation);
    }

    private void DrawImageFill(UiImage image, EngineRect drawRect, EngineColor color, float rotation)
    {
        if (image.Fill == ImageFill.Radial)
        {
            DrawRadial(image, drawRect, color);
            return;
        }

        var (shown, fraction) = image.FilledPart(drawRect);
        if (shown.Width <= 0 || shown.Height <= 0)
        {
            return;
        }

        var window = ToRectangle(scaling.CanvasToWindow(shown));
        var tint = WorldDrawer.ToRaylib(color);
        if (image.Sprite is not { } sprite)
        {
            Raylib.DrawRectangleRec(window, tint);
            return;
        }

        var source = sprite.SourceRectangle;
        // The fraction counts y from the bottom, the source rectangle from the top. For the bottom
        // quarter of a 100-pixel-high sprite at source y 0, fraction y 0 and height 0.25 give a
        // cut from 75 to 100.
        var cut = new Rectangle(
            source.X + (source.Width * fraction.X),
            source.Y + (source.Height * (1 - fraction.Y - fraction.Height)),
            source.Width * fraction.Width,
            source.Height * fraction.Height);
        if (rotation != 0)
        {
            // Raylib turns clockwise on the screen; the engine's angles run counter-clockwise.
            var half = new Vector2(window.Width * 0.5f, window.Height * 0.5f);
            // Raylib places the origin point at the rectangle's position, so that position must be
            // the centre. A 100 by 40 image at (10, 10) is passed at (60, 30) with origin (50,
            // 20).
            var turned = new Rectangle(window.X + half.X, window.Y + half.Y, window.Width, window.Height);
            Raylib.DrawTexturePro(textures.Get(sprite.Texture), cut, turned, half, -rotation, tint);
            return;
        }

        Raylib.DrawTexturePro(textures.Get(sprite.Texture), cut, window, Vector2.Zero, 0, tint);
    }

    private void DrawRadial(UiImage image, EngineRect rect, EngineColor color)
    {
        var amount = image.FillAmount;
        if (amount <= 0)
        {
            return;
        }

        var textureId = image.Sprite is { } sprite ? textures.Get(sprite.Texture).Id : Rlgl.GetTextureIdDefault();
        // A full circle takes 64 steps and a quarter 16, so no step spans more than 5.625 degrees;
        // a sliver still gets one.
        var steps = Math.Max(1, (int)MathF.Ceiling(amount * 64));
        var sweep = amount * MathF.Tau * (image.FillFromEnd ? -1 : 1);
        var center = rect.Center;
        // Triangles go in as quads whose last corner repeats: one drawing mode for everything keeps the
        // batch aligned. Begin first: a new batch starts with the default texture.
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.SetTexture(textureId);
        Rlgl.Color4ub(color.R, color.G, color.B, color.A);
        var previous = EdgePoint(rect, 0);
        for (var i = 1; i <= steps; i++)
        {
            var next = EdgePoint(rect, sweep * i / steps);
            // Makes room for the whole quad before its first vertex, so a full batch is never
            // flushed halfway through one.
            Rlgl.CheckRenderBatchLimit(4);
            RadialVertex(image, rect, center);
            RadialVertex(image, rect, next);
            RadialVertex(image, rect, previous);
            RadialVertex(image, rect, previous);
            previous = next;
        }

        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    // Where a ray from the centre, clockwise from twelve o'clock, leaves the rectangle.
    private static Vector2 EdgePoint(EngineRect rect, float angle)
    {
        var direction = new Vector2(MathF.Sin(angle), MathF.Cos(angle));
        var half = rect.Size * 0.5f;
        // The nearer of the side and the top or bottom edge stops the ray; an axis it runs
        // parallel to never does. In a 200 by 100 rectangle at 45 degrees the distances are 141.4
        // and 70.7, so the point lies 50 right of and 50 above the centre.
        var reach = MathF.Min(
            direction.X == 0 ? float.MaxValue : half.X / MathF.Abs(direction.X),
            direction.Y == 0 ? float.MaxValue : half.Y / MathF.Abs(direction.Y));
        return rect.Center + (direction * reach);
    }

    private void RadialVertex(UiImage image, EngineRect rect, Vector2 canvasPoint)
    {
        // The point's place in the rectangle, from 0 to 1, with v counted from the bottom. An
        // empty side gives 0 rather than a division by zero.
        var u = rect.Width <= 0 ? 0 : (canvasPoint.X - rect.X) / rect.Width;
        var v = rect.Height <= 0 ? 0 : (canvasPoint.Y - rect.Y) / rect.Height;
        if (image.Sprite is { } sprite)
        {
            var (u0, v0, u1, v1) = sprite.TextureCoordinates;
            // v is flipped: the bottom of the rectangle takes v1 and the top v0.
            Rlgl.TexCoord2f(u0 + ((u1 - u0) * u), v1 + ((v0 - v1) * v));
        }
        else
        {
            Rlgl.TexCoord2f(0, 0);
        }

        var window = scaling.CanvasToWindow(canvasPoint);
        Rlgl.Vertex2f(window.X, window.Y);
    }

    private void DrawText(UiText text, in UiDrawItem item)
    {
        if (text.Runs.Count == 0)
        {
            return;
        }

        // Window pixels per font unit. The absolute value keeps the font size positive on an
        // object mirrored vertically.
        var scale = scaling.Scale * MathF.Abs(item.Scale.Y);
        var layout = LayoutOf(text, scale);
        var window = scaling.CanvasToWindow(item.Rect);
        // The alignment is the share of spare height left above the text: 40 pixels of text in a
        // box of 100 at 0.5 starts 30 down. Text taller than its box overflows by the same share.
        var top = window.Y + ((window.Height - layout.Height) * text.VerticalAlignment);
        var tint = text.Tint;
        var outline = text.Outline;
        var runs = text.Runs;
        var lineTop = top;
        var runIndex = 0;
        for (var line = 0; line < layout.LineHeights.Count; line++)
        {
            var lineHeight = layout.LineHeights[line];
            var x = window.X + ((window.Width - layout.LineWidths[line]) * text.HorizontalAlignment);
            // The index carries on from line to line, so runs must be in line order, and it also
            // picks each run's width from the layout. A line without runs only moves the next one
            // down.
            for (; runIndex < runs.Count && runs[runIndex].Line == line; runIndex++)
            {
                var run = runs[runIndex];
                var size = (run.Size ?? text.FontSize) * scale;
                var font = FontFor(size);
                // Must stay equal to the spacing in RaylibMeasurer, or runs would drift from their
                // measured places.
                var spacing = size / 24;
                var position = UiTextLayout.RunPosition(text, x, lineTop, lineHeight, size);
                var color = (run.Color ?? text.Color) * tint;
                if (outline is not null)
                {
                    // The outline takes the text's final alpha, so it fades together with the run
                    // it surrounds.
                    var outlineColor = WorldDrawer.ToRaylib(outline.EffectColor * tint.WithAlpha(color.A));
                    foreach (var offset in OutlineOffsets(outline))
                    {
                        // This shift is in window pixels, where y runs down, so the canvas
                        // offset's y is negated and scaled by hand.
                        var shift = new Vector2(offset.X, -offset.Y) * scaling.Scale;
                        Raylib.DrawTextEx(font, run.Text, position + shift, size, spacing, outlineColor);
                    }
                }

                var drawn = WorldDrawer.ToRaylib(color);
                Raylib.DrawTextEx(font, run.Text, position, size, spacing, drawn);
                if (run.Bold || text.Bold)
                {
                    // The font is bold already; bold text gets a second pass a hair to the right.
                    Raylib.DrawTextEx(font, run.Text, position + new Vector2(MathF.Max(1, size / 28), 0), size, spacing, drawn);
                }

                // Advances by the measured width, so the extra bold pass does not push later runs
                // along.
                x += layout.RunWidths[runIndex];
            }

            lineTop += lineHeight;
        }
    }

    private UiTextLayout LayoutOf(UiText text, float scale)
    {
        // A change in any of these values, such as the scale after a window resize, makes the text
        // be measured again and replaces its entry.
        if (layouts.TryGetValue(text, out var cached) && cached.Version == text.Version && cached.Scale == scale
            && cached.FontSize == text.FontSize && cached.LineSpacing == text.LineSpacing)
        {
            return cached.Layout;
        }

        var layout = UiTextLayout.Measure(text, scale, Measurer);
        layouts[text] = new CachedLayout(text.Version, scale, text.FontSize, text.LineSpacing, layout);
        return layout;
    }

    private static Vector2[] OutlineOffsets(UiOutline outline)
    {
        var d = outline.EffectDistance;
        // The four diagonal corners: a distance of (2, -2) gives (2, -2), (2, 2), (-2, -2) and
        // (-2, 2), so its signs do not alter the outline.
        return [new(d.X, d.Y), new(d.X, -d.Y), new(-d.X, d.Y), new(-d.X, -d.Y)];
    }

    private void DrawSlider(UiSlider slider, in UiDrawItem item)
    {
        var window = scaling.CanvasToWindow(item.Rect);
        var dim = slider.IsInteractable ? EngineColor.White : new EngineColor(170, 170, 170, 200);
        var trackHeight = MathF.Max(2, window.Height * 0.36f);
        // Centred on the item's height: 50 pixels high gives a track 18 thick, starting 16 down.
        var track = new Rectangle(window.X, window.Y + ((window.Height - trackHeight) * 0.5f), window.Width, trackHeight);
        Raylib.DrawRectangleRounded(track, 1, 8, WorldDrawer.ToRaylib(slider.TrackColor * dim));
        var filled = track with { Width = track.Width * slider.NormalizedValue };
        // A fill of half a pixel or less is skipped, though the handle is still drawn at the left
        // end.
        if (filled.Width > 0.5f)
        {
            Raylib.DrawRectangleRounded(filled, 1, 8, WorldDrawer.ToRaylib(slider.FillColor * dim));
        }

        var handle = new Vector2(track.X + filled.Width, window.Y + (window.Height * 0.5f));
        // A translucent dark disc under the smaller handle leaves a rim: at height 50 the radii
        // are 25 and 21.
        Raylib.DrawCircleV(handle, window.Height * 0.5f, WorldDrawer.ToRaylib(new EngineColor(0, 0, 0, 90)));
        Raylib.DrawCircleV(handle, window.Height * 0.42f, WorldDrawer.ToRaylib(slider.HandleColor * dim));
    }

    private void ForgetDestroyedTexts()
    {
        foreach (var text in layouts.Keys)
        {
            // Only destroyed texts are dropped; one that is merely hidden keeps its layout for
            // when it shows again.
            if (text.IsDestroyed)
            {
                staleLayouts.Add(text);
            }
        }

        foreach (var text in staleLayouts)
        {
            layouts.Remove(text);
        }

        staleLayouts.Clear();
    }

    /// <summary>
    /// The layout together with the values it was measured from, which LayoutOf compares with the
    /// current ones.
    /// </summary>
    private sealed record CachedLayout(int Version, float Scale, float FontSize, float LineSpacing, UiTextLayout Layout);

    /// <summary>Text measured by the fonts the drawer draws with.</summary>
    private sealed class RaylibMeasurer(UiDrawer drawer) : ITextMeasurer
    {
        /// <summary>
        /// Uses the same font lookup and letter spacing as DrawText, and may therefore load a font
        /// while measuring.
        /// </summary>
        public float MeasureWidth(string text, float pixelSize) => Raylib.MeasureTextEx(drawer.FontFor(pixelSize), text, pixelSize, pixelSize / 24).X;
    }
}
