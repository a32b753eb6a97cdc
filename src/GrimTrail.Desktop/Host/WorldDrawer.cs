/*
 * Turns a draw list into raylib calls for one camera view. Each Draw stores the camera, viewport
 * and scale in fields, clears the background unless only the sharp object is wanted, then walks
 * the renderers in list order and hands each to the method for its kind. Those methods map world
 * points through ToScreen, so they work only within a Draw that found a camera. Textures come from
 * the shared cache, which Prepare fills ahead of the first frame. With motion blur on, the host
 * draws the same list twice, at two viewport sizes: without the sharp object, then with it alone.
 */
using System.Numerics;
using GrimTrail.Engine.Drawing;
using GrimTrail.Engine.Objects;
using Raylib_cs;
using EngineColor = GrimTrail.Engine.Drawing.Color;
using EngineTexture = GrimTrail.Engine.Drawing.Texture;
using RaylibColor = Raylib_cs.Color;

namespace GrimTrail.Desktop.Host;

/// <summary>
/// Draws the world of a draw list through its main camera: the background, then sprites, meshes,
/// lines and particles in drawing order, in window pixels (the camera maps y up to y down).
/// </summary>
internal sealed class WorldDrawer(TextureCache textures)
{
    /// <summary>
    /// Stands in for the picture of an emitter that has no sprite. Prepare passes such emitters by,
    /// so the dot reaches the cache when first drawn.
    /// </summary>
    private readonly EngineTexture particleDot = MakeParticleDot();
    /// <summary>
    /// Scratch space shared by the textured lines. It only grows, and entries past the count last
    /// written are leftovers from earlier lines.
    /// </summary>
    private LineStripVertex[] strip = new LineStripVertex[64];
    private Camera? camera;
    private Vector2 viewport;
    private float pixelsPerUnit;

    public void Draw(DrawList list, Vector2 viewportSize) => Draw(list, viewportSize, null, DrawPart.All);

    /// <summary>Uploads the textures of every renderer showing now, so the frame that first draws them does not.</summary>
    public void Prepare(DrawList list)
    {
        ArgumentNullException.ThrowIfNull(list);
        foreach (var renderer in list.Renderers)
        {
            var texture = renderer switch
            {
                SpriteRenderer sprite => sprite.Sprite?.Texture,
                MeshRenderer mesh => mesh.Texture,
                LineRenderer line => line.Texture,
                ParticleEmitter emitter => emitter.Sprite?.Texture,
                _ => null,
            };
            // Renderers without a texture of their own are skipped here; they are drawn with the
            // default texture, the particle dot or plain shapes.
            if (texture is not null)
            {
                textures.Get(texture);
            }
        }
    }

    /// <summary>
    /// Draws the background and every renderer except those on <paramref name="sharp"/> or under it
    /// (<see cref="DrawPart.AllBut"/>), or only those, over what is already drawn (<see cref="DrawPart.Only"/>).
    /// </summary>
    public void Draw(DrawList list, Vector2 viewportSize, GameObject? sharp, DrawPart part)
    {
        camera = list.MainCamera;
        viewport = viewportSize;
        if (camera is null)
        {
            // Without a camera nothing can be placed, but a pass that owns the background still
            // clears it, so no earlier picture shows through.
            if (part != DrawPart.Only)
            {
                Raylib.ClearBackground(RaylibColor.Black);
            }

            return;
        }

        pixelsPerUnit = camera.PixelsPerUnit(viewportSize);
        if (part != DrawPart.Only)
        {
            Raylib.ClearBackground(ToRaylib(camera.BackgroundColor));
        }

        // With no sharp object there is nothing to leave out or single out: AllBut becomes All and
        // Only becomes None. Past this point AllBut and Only imply that sharp is set, which the
        // loop relies on.
        if (sharp is null)
        {
            part = part == DrawPart.Only ? DrawPart.None : DrawPart.All;
        }

        // Meshes come in either winding and flipped sprites turn over: draw both faces.
        Rlgl.DisableBackfaceCulling();
        var renderers = list.Renderers;
        for (var i = 0; i < renderers.Count && part != DrawPart.None; i++)
        {
            var renderer = renderers[i];
            // A renderer under sharp gives true, which differs from AllBut's false and is skipped
            // but matches Only's true and is drawn; one outside sharp goes the other way.
            if (part != DrawPart.All && IsUnder(renderer.GameObject, sharp!) != (part == DrawPart.Only))
            {
                continue;
            }

            switch (renderer)
            {
                case SpriteRenderer sprite:
                    DrawSprite(sprite);
                    break;
                case MeshRenderer mesh:
                    DrawMesh(mesh);
                    break;
                case LineRenderer line:
                    DrawLine(line);
                    break;
                case ParticleEmitter emitter:
                    DrawParticles(emitter);
                    break;
            }
        }

        // Queued vertices are drawn with the culling state in force when the batch is flushed, so
        // the flush must come before culling is turned back on.
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableBackfaceCulling();
    }

    /// <summary>
    /// Climbs the parents from node, which itself counts, so the children of the sharp object are
    /// sorted with it.
    /// </summary>
    private static bool IsUnder(GameObject node, GameObject root)
    {
        for (var at = node; at is not null; at = at.Parent)
        {
            if (at == root)
            {
                return true;
            }
        }

        return false;
    }

    internal static RaylibColor ToRaylib(EngineColor color) => new(color.R, color.G, color.B, color.A);

    private static EngineTexture MakeParticleDot()
    {
        const int size = 32;
        var dot = new EngineTexture("particle dot", size, size);
        for (var y = 0; y < size; y++)
        {
            for (var x = 0; x < size; x++)
            {
                // Samples at pixel centres and maps them to -1..1: x = 0 gives -0.96875 and x = 31
                // gives 0.96875, so the dot is symmetric.
                var dx = ((x + 0.5f) / size * 2) - 1;
                var dy = ((y + 0.5f) / size * 2) - 1;
                var falloff = Math.Clamp(1 - MathF.Sqrt((dx * dx) + (dy * dy)), 0, 1);
                // Alpha is full out to a radius of about 0.55, then fades. At radius 0.75 the
                // falloff is 0.25, times 2.2 is 0.55, squared about 0.30. Corners beyond radius 1
                // were clamped to 0 and stay clear.
                var alpha = MathF.Min(1, falloff * 2.2f);
                dot.SetPixel(x, y, EngineColor.White.WithAlpha(alpha * alpha));
            }
        }

        return dot;
    }

    private Vector2 ToScreen(Vector2 world) => camera!.WorldToScreen(world, viewport);

    private void DrawSprite(SpriteRenderer renderer)
    {
        Span<Vector2> corners = stackalloc Vector2[4];
        renderer.GetWorldCorners(corners);
        // Tested before the texture lookup, so a sprite out of view costs no upload.
        if (!OnScreen(corners))
        {
            return;
        }

        float u0 = 0, v0 = 0, u1 = 1, v1 = 1;
        uint textureId;
        if (renderer.Sprite is { } sprite)
        {
            textureId = textures.Get(sprite.Texture).Id;
            (u0, v0, u1, v1) = sprite.TextureCoordinates;
        }
        else
        {
            // The default texture is a single white pixel, so a renderer without a sprite shows as
            // a solid quad in its own colour.
            textureId = Rlgl.GetTextureIdDefault();
        }

        // Flipping swaps texture coordinates only; the corners stay where they are.
        if (renderer.FlipX)
        {
            (u0, u1) = (u1, u0);
        }

        if (renderer.FlipY)
        {
            (v0, v1) = (v1, v0);
        }

        var color = renderer.Color;
        // Begin first: starting a batch of another mode resets its texture to the default one.
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.SetTexture(textureId);
        Rlgl.Color4ub(color.R, color.G, color.B, color.A);
        // The vertices go round the quad, 3, 0, 1, 2, so the picture's left edge (u0) lies along
        // corners 3 and 0.
        Vertex(corners[3], u0, v0);
        Vertex(corners[0], u0, v1);
        Vertex(corners[1], u1, v1);
        Vertex(corners[2], u1, v0);
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    private void Vertex(Vector2 world, float u, float v)
    {
        var screen = ToScreen(world);
        // The coordinate must be set before the position, since Vertex2f stores the vertex with
        // whatever coordinate and colour are current.
        Rlgl.TexCoord2f(u, v);
        Rlgl.Vertex2f(screen.X, screen.Y);
    }

    private void DrawMesh(MeshRenderer renderer)
    {
        if (renderer.Mesh is not { } mesh || mesh.TriangleCount == 0)
        {
            return;
        }

        var textureId = renderer.Texture is { } texture ? textures.Get(texture).Id : Rlgl.GetTextureIdDefault();
        var tint = renderer.Color;
        var transform = renderer.Transform;
        var triangles = mesh.Triangles;
        var vertices = mesh.Vertices;
        // Triangles go in as quads whose last corner repeats: one drawing mode for everything keeps the
        // batch aligned. Begin first: a new batch starts with the default texture.
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.SetTexture(textureId);
        for (var t = 0; t < mesh.TriangleCount; t++)
        {
            if (!mesh.IsValidTriangle(t))
            {
                continue;
            }

            // Flushes a full batch before the quad starts, so its four vertices are never split
            // between two batches.
            Rlgl.CheckRenderBatchLimit(4);
            for (var corner = 0; corner < 4; corner++)
            {
                // Corners 0 to 3 read slots 0, 1, 2, 2 of the triangle: for t = 2 these are
                // entries 6, 7, 8 and 8.
                var index = triangles[(t * 3) + Math.Min(corner, 2)];
                var color = tint * mesh.ColorAt(index);
                var uv = renderer.MapUv(mesh.UvAt(index));
                var screen = ToScreen(transform.TransformPoint(vertices[index]));
                Rlgl.Color4ub(color.R, color.G, color.B, color.A);
                // Mesh V is turned over because texture rows count from the top: V 0 becomes 1,
                // the bottom row.
                Rlgl.TexCoord2f(uv.X, 1 - uv.Y);
                Rlgl.Vertex2f(screen.X, screen.Y);
            }
        }

        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    private void DrawLine(LineRenderer line)
    {
        var count = line.PositionCount;
        // Also keeps segments at 1 or more, so the division in the loop is never by zero.
        if (count < 2)
        {
            return;
        }

        if (line.Texture is { } texture)
        {
            DrawTexturedLine(line, texture);
            return;
        }

        // Four points make three segments, or four when looped; the modulo below then brings the
        // last one back to point 0.
        var segments = line.Loop ? count : count - 1;
        var previous = ToScreen(line.GetWorldPosition(0));
        for (var i = 0; i < segments; i++)
        {
            var next = ToScreen(line.GetWorldPosition((i + 1) % count));
            // One style holds for a whole segment, taken at its start: four segments sample 0,
            // 0.25, 0.5 and 0.75.
            var (width, color) = line.StyleAt((float)i / segments);
            // Thin lines are held at one pixel wide so they do not vanish when the camera is far
            // out.
            var pixels = MathF.Max(1, width * pixelsPerUnit);
            var drawn = ToRaylib(color);
            Raylib.DrawLineEx(previous, next, pixels, drawn);
            if (pixels > 3)
            {
                // Round joints keep a bent line from cracking open at its corners.
                Raylib.DrawCircleV(next, pixels * 0.5f, drawn);
                // The loop rounds only each segment's end, so the line's first point needs its own
                // circle.
                if (i == 0)
                {
                    Raylib.DrawCircleV(previous, pixels * 0.5f, drawn);
                }
            }

            previous = next;
        }
    }

    /// <summary>A textured line goes in as one quad per segment of its mitred strip, so the texture runs on unbroken round the bends.</summary>
    private void DrawTexturedLine(LineRenderer line, EngineTexture texture)
    {
        if (strip.Length < line.StripLength)
        {
            // Takes the larger of the need and double the old size: from 64, a need of 70 gives
            // 128 and a need of 200 gives 200.
            strip = new LineStripVertex[Math.Max(line.StripLength, strip.Length * 2)];
        }

        var written = line.WriteStrip(strip);
        var textureId = textures.Get(texture).Id;
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.SetTexture(textureId);
        for (var i = 0; i + 1 < written; i++)
        {
            ref readonly var from = ref strip[i];
            ref readonly var to = ref strip[i + 1];
            Rlgl.CheckRenderBatchLimit(4);
            // Left, right, then right, left walks the quad's outline; keeping the same side first
            // for both ends would cross its edges.
            StripVertex(from.Left, from.LeftUv, from.Color);
            StripVertex(from.Right, from.RightUv, from.Color);
            StripVertex(to.Right, to.RightUv, to.Color);
            StripVertex(to.Left, to.LeftUv, to.Color);
        }

        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    private void StripVertex(Vector2 world, Vector2 uv, EngineColor color)
    {
        var screen = ToScreen(world);
        Rlgl.Color4ub(color.R, color.G, color.B, color.A);
        Rlgl.TexCoord2f(uv.X, 1 - uv.Y);
        Rlgl.Vertex2f(screen.X, screen.Y);
    }

    private void DrawParticles(ParticleEmitter emitter)
    {
        var particles = emitter.Particles;
        if (particles.Length == 0)
        {
            return;
        }

        Texture2D texture;
        Rectangle source;
        if (emitter.Sprite is { } sprite)
        {
            texture = textures.Get(sprite.Texture);
            // DrawTexturePro takes its source in texture pixels, not in the 0..1 coordinates
            // DrawSprite uses.
            var r = sprite.SourceRectangle;
            source = new Rectangle(r.X, r.Y, r.Width, r.Height);
        }
        else
        {
            texture = textures.Get(particleDot);
            source = new Rectangle(0, 0, particleDot.Width, particleDot.Height);
        }

        var tint = emitter.Color;
        for (var i = 0; i < particles.Length; i++)
        {
            ref readonly var particle = ref particles[i];
            var size = emitter.SizeOf(particle) * pixelsPerUnit;
            // Specks under half a pixel are dropped: at 20 pixels per unit, a size of 0.02 is 0.4
            // pixels and is skipped.
            if (size < 0.5f)
            {
                continue;
            }

            var screen = ToScreen(emitter.WorldPositionOf(particle));
            var color = emitter.ColorOf(particle) * tint;
            // The half-size origin centres the square on the particle and makes it turn about its
            // middle. The rotation is negated because the flip from y up to y down reverses the
            // sense of a turn.
            Raylib.DrawTexturePro(
                texture,
                source,
                new Rectangle(screen.X, screen.Y, size, size),
                new Vector2(size * 0.5f),
                -particle.Rotation,
                ToRaylib(color));
        }
    }

    /// <summary>
    /// Compares the corners' bounding box with the view in world units. A turned sprite may pass
    /// when only its box overlaps, but none that reaches the view is dropped; touching edges count
    /// as on screen.
    /// </summary>
    private bool OnScreen(ReadOnlySpan<Vector2> corners)
    {
        var view = camera!.ViewRect(viewport);
        var min = corners[0];
        var max = corners[0];
        for (var i = 1; i < corners.Length; i++)
        {
            min = Vector2.Min(min, corners[i]);
            max = Vector2.Max(max, corners[i]);
        }

        return max.X >= view.X && min.X <= view.XMax && max.Y >= view.Y && min.Y <= view.YMax;
    }
}

/// <summary>Which renderers a world drawing takes, against the object drawn sharp over a blur.</summary>
internal enum DrawPart
{
    All,
    AllBut,
    Only,
    /// <summary>
    /// What Draw makes of Only when no sharp object is given; the renderer loop then does not run.
    /// </summary>
    None,
}
