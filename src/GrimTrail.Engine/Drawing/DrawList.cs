namespace GrimTrail.Engine.Drawing;

/// <summary>
/// What the host draws in the world each frame: the active renderers of the current and the
/// persistent screen in drawing order (sorting order, then the order they were added), and the
/// cameras. One list per runtime; it re-sorts only after a change, so a steady frame allocates nothing.
/// </summary>
public sealed class DrawList
{
    private static readonly Comparison<Renderer> DrawingOrder = static (a, b) =>
    {
        var byOrder = a.SortingOrder.CompareTo(b.SortingOrder);
        return byOrder != 0 ? byOrder : a.DrawSequence.CompareTo(b.DrawSequence);
    };

    private readonly List<Renderer> renderers = [];
    private readonly List<Camera> cameras = [];
    private bool unsorted;

    /// <summary>The draw list of a runtime, made on first use.</summary>
    public static DrawList Of(GameRuntime runtime)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        var list = runtime.Services.Get<DrawList>();
        if (list is null)
        {
            list = new DrawList();
            runtime.Services.Set(list);
        }

        return list;
    }

    /// <summary>The active renderers, bottom first.</summary>
    public IReadOnlyList<Renderer> Renderers
    {
        get
        {
            if (unsorted)
            {
                renderers.Sort(DrawingOrder);
                unsorted = false;
            }

            return renderers;
        }
    }

    public IReadOnlyList<Camera> Cameras => cameras;

    /// <summary>The active camera tagged "MainCamera", else the first active camera, else none.</summary>
    public Camera? MainCamera
    {
        get
        {
            for (var i = 0; i < cameras.Count; i++)
            {
                if (cameras[i].GameObject.CompareTag(Camera.MainCameraTag))
                {
                    return cameras[i];
                }
            }

            return cameras.Count > 0 ? cameras[0] : null;
        }
    }

    internal void Add(Renderer renderer)
    {
        renderers.Add(renderer);
        unsorted = true;
    }

    internal void Remove(Renderer renderer) => renderers.Remove(renderer);

    internal void MarkUnsorted() => unsorted = true;

    internal void Add(Camera camera) => cameras.Add(camera);

    internal void Remove(Camera camera) => cameras.Remove(camera);
}
