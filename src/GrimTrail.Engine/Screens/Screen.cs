using System.Numerics;
using GrimTrail.Engine.Objects;
using GrimTrail.Engine.Physics;

namespace GrimTrail.Engine.Screens;

/// <summary>
/// One loaded screen: its root objects and its physics world. A screen being built is not live:
/// its objects get their creation calls when it is swapped in.
/// </summary>
public sealed class Screen
{
    private readonly List<GameObject> roots = [];
    private int buildDepth;

    internal Screen(GameRuntime runtime, int buildIndex, string name)
    {
        Runtime = runtime;
        BuildIndex = buildIndex;
        Name = name;
        Physics = new PhysicsWorld(this);
    }

    public GameRuntime Runtime { get; }

    public int BuildIndex { get; }

    public string Name { get; }

    public PhysicsWorld Physics { get; }

    public IReadOnlyList<GameObject> Roots => roots;

    public bool IsLive { get; private set; }

    public bool IsUnloaded { get; private set; }

    internal List<GameObject> RootList => roots;

    /// <summary>Creates an empty object, under <paramref name="parent"/> or at the root, at its parent's origin.</summary>
    public GameObject CreateObject(string name, GameObject? parent = null)
    {
        var created = new GameObject(this, name);
        if (parent is null)
        {
            roots.Add(created);
        }
        else
        {
            created.SetParent(parent, keepWorldPlacement: false);
        }

        if (IsLive && buildDepth == 0 && (parent is null || parent.IsAwake))
        {
            created.Awaken();
        }

        return created;
    }

    /// <summary>Spawns a template placed as stored.</summary>
    public GameObject Spawn(Template template)
    {
        ArgumentNullException.ThrowIfNull(template);
        return Spawn(template, template.Position, template.Rotation, null);
    }

    /// <summary>Spawns a template at a world placement, optionally under a parent.</summary>
    public GameObject Spawn(Template template, Vector2 position, float rotation, GameObject? parent = null)
    {
        ArgumentNullException.ThrowIfNull(template);
        buildDepth++;
        GameObject root;
        try
        {
            root = CreateObject(template.Name);
            root.Transform.SetPositionAndRotation(position, rotation);
            template.Build(root);
            if (parent is not null)
            {
                root.SetParent(parent, keepWorldPlacement: true);
            }
        }
        finally
        {
            buildDepth--;
        }

        if (IsLive && buildDepth == 0 && (root.Parent is null || root.Parent.IsAwake))
        {
            root.Awaken();
        }

        return root;
    }

    /// <summary>The first active component of a type in this screen, depth first over the roots.</summary>
    public T? FindComponent<T>(bool includeInactive = false)
        where T : class
    {
        for (var i = 0; i < roots.Count; i++)
        {
            if (roots[i].GetComponentInChildren<T>(includeInactive) is { } found)
            {
                return found;
            }
        }

        return null;
    }

    public List<T> FindComponents<T>(bool includeInactive = false, List<T>? into = null)
        where T : class
    {
        into ??= [];
        for (var i = 0; i < roots.Count; i++)
        {
            roots[i].GetComponentsInChildren(includeInactive, into);
        }

        return into;
    }

    /// <summary>The first active object with a tag, or null.</summary>
    public GameObject? FindWithTag(string tag)
    {
        for (var i = 0; i < roots.Count; i++)
        {
            if (FindWithTag(roots[i], tag) is { } found)
            {
                return found;
            }
        }

        return null;
    }

    /// <summary>The first object with a name anywhere in the screen, or null.</summary>
    public GameObject? FindObject(string name)
    {
        for (var i = 0; i < roots.Count; i++)
        {
            if (roots[i].Name == name)
            {
                return roots[i];
            }

            if (roots[i].Find(name) is { } found)
            {
                return found;
            }
        }

        return null;
    }

    internal void GoLive()
    {
        IsLive = true;

        // A creation call may move its root out of the list (kept across loads, destroyed at once):
        // walk the roots as they were, so the one after it is not skipped. Objects created meanwhile
        // were awakened when they were made.
        var built = roots.ToArray();
        for (var i = 0; i < built.Length; i++)
        {
            built[i].Awaken();
        }
    }

    internal void Unload()
    {
        IsLive = false;
        IsUnloaded = true;
        while (roots.Count > 0)
        {
            Runtime.DestroyNow(roots[^1]);
        }

        Physics.Dispose();
    }

    private static GameObject? FindWithTag(GameObject node, string tag)
    {
        if (!node.ActiveInHierarchy)
        {
            return null;
        }

        if (node.CompareTag(tag))
        {
            return node;
        }

        var children = node.ChildList;
        for (var i = 0; i < children.Count; i++)
        {
            if (FindWithTag(children[i], tag) is { } found)
            {
                return found;
            }
        }

        return null;
    }
}
