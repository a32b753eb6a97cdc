using System.Numerics;
using GrimTrail.Content.Art;
using GrimTrail.Engine.Drawing;
using GrimTrail.Engine.Objects;
using GrimTrail.Engine.Physics;
using GrimTrail.Run;
using GrimTrail.World;

namespace GrimTrail.Content.Templates;

/// <summary>The levels: terrain from the level's height profile, the road edge, the finish line and the barrier past it.</summary>
public static class LevelTemplates
{
    /// <summary>Grip of the road for every level.</summary>
    public const float GroundFriction = 1f;

    /// <summary>How high the barrier past the finish stops things, above the ground it stands on.</summary>
    public const float BarrierHeight = 40;

    /// <summary>How far the barrier's collider reaches into the ground.</summary>
    public const float BarrierFooting = 2;

    /// <summary>Grip of the barrier's face.</summary>
    public const float BarrierFriction = 0.05f;

    /// <summary>How far past the finish line the run-out starts to rein the cars in: the line itself is crossed at full speed.</summary>
    public const float RunOutBrakeGap = 3;

    /// <summary>The barrier is drawn behind the cars, so a car against it stands in front of the tyres.</summary>
    public const int BarrierOrder = 2;

    /// <summary>The race courses in order, race0 first: one template per course.</summary>
    public static Template[] Race(GameData data)
    {
        ArgumentNullException.ThrowIfNull(data);
        var templates = new Template[data.RaceCount];
        for (var i = 0; i < templates.Length; i++)
        {
            templates[i] = Level($"race{i}", data.RaceLevel(i)!);
        }

        return templates;
    }

    /// <summary>The story levels in order, one per car (a missing level file repeats the last one found).</summary>
    public static Template[] Story(GameData data)
    {
        ArgumentNullException.ThrowIfNull(data);
        var templates = new Template[data.Cars.Count];
        LevelData? last = null;
        for (var i = 0; i < templates.Length; i++)
        {
            last = data.StoryLevel(i) ?? last ?? throw new GameDataException("levels: story0.json is missing");
            templates[i] = Level($"level{i}", last);
        }

        return templates;
    }

    public static Template Level(string name, LevelData level)
    {
        ArgumentNullException.ThrowIfNull(level);
        return new Template(name, root => Build(root, level));
    }

    private static void Build(GameObject root, LevelData level)
    {
        var screen = root.Screen;
        var art = ArtLibrary.Of(root.Runtime);
        var profile = level.Profile();

        // The road edge's texture has its driving surface a few pixels below its top, with dry grass
        // above: place the strip so that surface lies on the collider's line.
        var edgeHeight = GroundArt.EdgeHeight / 32f;
        var lip = GroundArt.EdgeSurfaceRow / 32f;
        var look = ArtLibrary.BackdropLook(level.Backdrop);
        var style = TerrainStyle.Dusk with
        {
            Depth = level.Terrain.Depth,
            EdgeLip = lip,
            EdgeThickness = edgeHeight - lip,
            EarthTop = look.Earth,
            EarthBottom = look.Earth,
            EdgeTop = look.Edge,
            EdgeBottom = look.Edge,
            TextureTile = GroundArt.FillSize / 32f,
        };

        var terrain = screen.CreateObject("terrain", root);
        var parts = TerrainMeshBuilder.Build(terrain, profile, new PhysicsMaterial(GroundFriction) { Name = "road" }, style);
        parts.Ground.GetComponent<MeshRenderer>()!.Texture = art.TerrainFill.Texture;
        var edge = parts.RoadEdge.GetComponent<MeshRenderer>()!;
        edge.Texture = art.RoadEdge.Texture;
        FitStripToTexture(parts.RoadEdge.GetComponent<MeshFilter>()!.Mesh!, GroundArt.EdgeWidth / 32f);

        // The finish gantry stands on the ground at the finish line.
        var finish = screen.CreateObject("finish", root);
        finish.Transform.Position = new Vector2(level.FinishX, level.HeightAt(level.FinishX));
        finish.AddComponent(new BoxCollider { Size = new Vector2(1, 40), Offset = new Vector2(0, 18), IsTrigger = true });
        finish.AddComponent<Finish>();
        finish.AddComponent(new SpriteRenderer { Sprite = art.FinishPost, SortingOrder = 2 });

        Barrier(root, level, art, look.Earth);
        LevelPlacementsBuilder.Build(root, level);
        DressBackdrops(root, level.Backdrop, art);
    }

    /// <summary>
    /// The barricade at the end of the run-out past the finish line: solid ground on the terrain
    /// layer (a car resting against it is on the ground, not in the air), but no "Concrete", so the
    /// wheels throw no dust off it. Its collider reaches far above the picture, so no car leaves the
    /// course over the top, and into the ground, so none slips under it; its face is slick, so a
    /// wheel still driving against it cannot climb it.
    /// </summary>
    private static void Barrier(GameObject root, LevelData level, ArtLibrary art, Color light)
    {
        var barrier = root.Screen.CreateObject("barrier", root);
        barrier.Layer = GameLayers.Terrain;
        barrier.Transform.Position = new Vector2(level.BarrierX, level.HeightAt(level.BarrierX));
        barrier.AddComponent(new BoxCollider
        {
            Size = new Vector2(GameData.BarrierDepth, BarrierHeight + BarrierFooting),
            Offset = new Vector2(GameData.BarrierDepth / 2, (BarrierHeight - BarrierFooting) / 2),
            SharedMaterial = new PhysicsMaterial(BarrierFriction) { Name = "barrier" },
        });
        // Lit as the ground it stands on is, under this level's sky.
        barrier.AddComponent(new SpriteRenderer { Sprite = art.Barrier, Color = light, SortingOrder = BarrierOrder });

        // Past the line the cars are reined in, so one that crossed it flat out reaches the barrier at a crawl.
        var from = level.FinishX + RunOutBrakeGap;
        var runOut = root.Screen.CreateObject("run_out", root);
        runOut.Transform.Position = new Vector2((from + level.BarrierX) / 2, level.HeightAt(level.FinishX));
        runOut.AddComponent(new BoxCollider { Size = new Vector2(level.BarrierX - from, BarrierHeight), Offset = new Vector2(0, (BarrierHeight / 2) - BarrierFooting), IsTrigger = true });
        runOut.AddComponent(new RunOut { road_y = level.HeightAt(level.FinishX) });
    }

    /// <summary>
    /// Paints the run's backdrops with this level's sky: whichever of them the run shows, it shows
    /// the level's variant (the sky, the five strips, the haze under them and the view's clear colour).
    /// </summary>
    private static void DressBackdrops(GameObject root, int variant, ArtLibrary art)
    {
        // In a window the level's pictures are painted on workers from here, not by the first frame.
        _ = art.PaintBackdropAhead(variant);
        var look = ArtLibrary.BackdropLook(variant);
        if (root.Screen.FindWithTag(GameTags.MainCamera)?.GetComponent<Camera>() is { } camera)
        {
            camera.BackgroundColor = look.Clear;
        }

        if (GameController.instance is not { backgrounds: { } backgrounds })
        {
            return;
        }

        foreach (var background in backgrounds)
        {
            if (background is null)
            {
                continue;
            }

            if (background.Find("sky")?.GetComponent<SpriteRenderer>() is { } sky)
            {
                sky.Sprite = art.Sky(variant);
            }

            for (var layer = 0; layer < ArtLibrary.BackdropLayerCount; layer++)
            {
                var name = $"strip_{(BackdropLayer)layer}";
                if (background.Find(name)?.GetComponent<MeshRenderer>() is { } strip)
                {
                    strip.Texture = art.Backdrop(variant, (BackdropLayer)layer).Texture;
                }
            }

            if (background.Find("haze")?.GetComponent<MeshFilter>() is { Mesh: { } haze })
            {
                haze.Colors = [look.Haze, look.Haze, look.Haze, look.Haze];
            }
        }
    }

    /// <summary>Maps a top/bottom strip's texture once across its height, repeating along its length.</summary>
    private static void FitStripToTexture(Mesh strip, float repeatLength)
    {
        var vertices = strip.Vertices;
        var uvs = new Vector2[vertices.Length];
        for (var i = 0; i < vertices.Length; i++)
        {
            uvs[i] = new Vector2(vertices[i].X / repeatLength, i % 2 == 0 ? 1 : 0);
        }

        strip.Uvs = uvs;
    }
}
