using System.Numerics;
using GrimTrail.Engine;
using GrimTrail.Engine.Drawing;
using GrimTrail.Engine.Objects;
using GrimTrail.World;

namespace GrimTrail.Frontend;

/// <summary>
/// Once a launch, on the menu's second frame (its first has the menu's own start-ups to make): builds a
/// throw-away ground of <see cref="Pieces"/> separate pieces, the way a run's ground is built, far below
/// the menu, and destroys it at once. A run's first frame builds its whole ground of hundreds of pieces;
/// the code that does it had run only behind the title's first frame, before the runtime counts which
/// code is hot, and so ran at its slowest. Run again here, in a frame with time to spare, it is compiled
/// at its best for the runs started after it. Nothing is shown, nothing stays and the run is the same.
/// </summary>
public sealed class GroundWarmUp : Component
{
    /// <summary>Enough pieces that every call made per piece is counted as a hot one.</summary>
    public const int Pieces = 64;

    private bool first = true;

    /// <summary>Whether a menu of this runtime has built its throw-away ground.</summary>
    public static bool HasRun(GameRuntime runtime)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        return runtime.Services.Get<Done>() is not null;
    }

    protected override void OnUpdate()
    {
        if (first)
        {
            first = false;
            return;
        }

        Enabled = false;
        if (HasRun(Runtime))
        {
            return;
        }

        Runtime.Services.Set(new Done());
        var ground = Screen.CreateObject("ground_warm_up");
        ground.Transform.Position = new Vector2(0, -100000);
        ColliderCreator.AddOutlineCollider(ground, Ground());
        Runtime.DestroyNow(ground);
    }

    /// <summary>A strip of separate four-cornered pieces, two triangles each, as a level's ground mesh is.</summary>
    public static Mesh Ground()
    {
        var vertices = new Vector2[Pieces * 4];
        var triangles = new int[Pieces * 6];
        for (var i = 0; i < Pieces; i++)
        {
            var x = i * 2f;
            var v = i * 4;
            vertices[v] = new Vector2(x, 0);
            vertices[v + 1] = new Vector2(x, 1);
            vertices[v + 2] = new Vector2(x + 2, 1.5f);
            vertices[v + 3] = new Vector2(x + 2, 0);
            triangles[(i * 6) + 0] = v;
            triangles[(i * 6) + 1] = v + 1;
            triangles[(i * 6) + 2] = v + 2;
            triangles[(i * 6) + 3] = v;
            triangles[(i * 6) + 4] = v + 2;
            triangles[(i * 6) + 5] = v + 3;
        }

        return new Mesh("ground_warm_up") { Vertices = vertices, Triangles = triangles };
    }

    /// <summary>Marks a runtime whose menu has built the throw-away ground.</summary>
    private sealed class Done;
}
