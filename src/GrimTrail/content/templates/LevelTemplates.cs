using System.Numerics;
using GrimTrail.Content.Art;
using GrimTrail.Engine.Drawing;
using GrimTrail.Engine.Objects;
using GrimTrail.Engine.Physics;
using GrimTrail.World;

namespace GrimTrail.Content.Templates;

/// <summary>The levels: terrain from the level's height profile, the road edge, and the finish line.</summary>
public static class LevelTemplates
{
    /// <summary>Grip of the road for every level.</summary>
    public const float GroundFriction = 1f;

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
        var style = TerrainStyle.Dusk with
        {
            Depth = level.Terrain.Depth,
            EdgeLip = lip,
            EdgeThickness = edgeHeight - lip,
            EarthTop = new Color(225, 212, 220),
            EarthBottom = new Color(225, 212, 220),
            EdgeTop = Color.White,
            EdgeBottom = Color.White,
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

        LevelPlacementsBuilder.Build(root, level);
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
