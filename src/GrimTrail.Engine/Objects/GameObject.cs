/*
 * Holds one node of a screen's object tree and keeps its links, its cached active state and its
 * component list in step. A tree is built while not awake; Awaken then runs the creation calls
 * from parent to child, and from there on AddComponent awakens new components at once and activity
 * changes are passed to the runtime. A node sits either in its parent's child list or in its
 * screen's root list, so SetParent and the destroy path edit both sides of that link. The
 * transform and the colliders read the tree through Parent and ChildList and hear of changes
 * through the LayerChanged and ParentChanged callbacks.
 */
using GrimTrail.Engine.Screens;

namespace GrimTrail.Engine.Objects;

/// <summary>
/// A named node of a screen: tag, layer, active flag, parent and children, a transform and components.
/// Create objects through <see cref="Screen.CreateObject"/> or by spawning a <see cref="Template"/>.
/// </summary>
public sealed class GameObject
{
    public const string Untagged = "Untagged";

    private readonly List<GameObject> children = [];
    private readonly List<Component> components = [];
    private int layer;

    internal GameObject(Screen screen, string name)
    {
        Screen = screen;
        Name = name;
        Transform = new Transform(this);
        // Drawn from the same runtime sequence as the numbers given to components in AddComponent.
        Id = screen.Runtime.NextSequence();
    }

    public string Name { get; set; }

    public string Tag { get; set; } = Untagged;

    /// <summary>Collision and query layer, 0 to 31.</summary>
    public int Layer
    {
        get => layer;
        set
        {
            ArgumentOutOfRangeException.ThrowIfNegative(value);
            ArgumentOutOfRangeException.ThrowIfGreaterThan(value, Layers.Count - 1);
            if (layer == value)
            {
                return;
            }

            layer = value;
            // Raised after the field is written, because a collider's handler reads Layer again to
            // set its fixtures' filters.
            LayerChanged?.Invoke();
        }
    }

    public Transform Transform { get; }

    /// <summary>The screen the object lives in (the persistent screen once kept across loads).</summary>
    public Screen Screen { get; internal set; }

    public GameRuntime Runtime => Screen.Runtime;

    public GameObject? Parent { get; private set; }

    public IReadOnlyList<GameObject> Children => children;

    public IReadOnlyList<Component> Components => components;

    public bool ActiveSelf { get; private set; } = true;

    /// <summary>Active itself and every ancestor active, and not destroyed.</summary>
    public bool ActiveInHierarchy { get; private set; } = true;

    public bool IsDestroyed { get; private set; }

    /// <summary>Creation calls have run (the object is live in a running screen).</summary>
    public bool IsAwake { get; private set; }

    internal long Id { get; }

    internal List<GameObject> ChildList => children;

    internal List<Component> ComponentList => components;

    /// <summary>Counts every component added to or removed from the object: what listens to it changes only with this.</summary>
    internal int ComponentsVersion { get; private set; }

    /// <summary>
    /// ComponentList hands out the list itself, so code that edits it there has to call this;
    /// AddComponent raises the version on its own.
    /// </summary>
    internal void ComponentsChanged() => ComponentsVersion++;

    internal bool DestroyScheduled { get; set; }

    internal Action? LayerChanged { get; set; }

    public bool CompareTag(string tag) => string.Equals(Tag, tag, StringComparison.Ordinal);

    /// <summary>
    /// On an awake object the component's creation calls run before this returns, so fields they
    /// depend on must go in through the other overload.
    /// </summary>
    public T AddComponent<T>()
        where T : Component, new() => AddComponent(new T());

    /// <summary>Adds a component made by the caller (fields already filled, as screen data would).</summary>
    public T AddComponent<T>(T component)
        where T : Component
    {
        ArgumentNullException.ThrowIfNull(component);
        ObjectDisposedException.ThrowIf(IsDestroyed, this);
        if (component.GameObject is not null)
        {
            throw new InvalidOperationException("The component already belongs to an object.");
        }

        // The owner must be set before OnAttached: a collider subscribes there to its Transform
        // and GameObject.
        component.Attach(this, Runtime.NextSequence());
        components.Add(component);
        ComponentsVersion++;
        component.OnAttached();
        if (IsAwake)
        {
            Runtime.Components.Awaken(component);
        }

        return component;
    }

    public T? GetComponent<T>()
        where T : class
    {
        // List order decides which of several matches is returned, and a destroyed component still
        // in the list is passed over.
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is T found && !components[i].IsDestroyed)
            {
                return found;
            }
        }

        return null;
    }

    public bool TryGetComponent<T>(out T component)
        where T : class
    {
        // When this is false the out value is null, in spite of its non-nullable type.
        component = GetComponent<T>()!;
        return component is not null;
    }

    public List<T> GetComponents<T>(List<T>? into = null)
        where T : class
    {
        // Matches are appended to a list that was passed in and it is not cleared, which the
        // recursion of GetComponentsInChildren relies on.
        into ??= [];
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is T found && !components[i].IsDestroyed)
            {
                into.Add(found);
            }
        }

        return into;
    }

    /// <summary>First component of a type on this object or its descendants, depth first.</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false)
        where T : class
    {
        // An inactive node ends the search of its whole branch, not just of itself.
        if (!includeInactive && !ActiveInHierarchy)
        {
            return null;
        }

        if (GetComponent<T>() is { } own)
        {
            return own;
        }

        for (var i = 0; i < children.Count; i++)
        {
            if (children[i].GetComponentInChildren<T>(includeInactive) is { } found)
            {
                return found;
            }
        }

        return null;
    }

    public List<T> GetComponentsInChildren<T>(bool includeInactive = false, List<T>? into = null)
        where T : class
    {
        into ??= [];
        if (!includeInactive && !ActiveInHierarchy)
        {
            return into;
        }

        GetComponents(into);
        for (var i = 0; i < children.Count; i++)
        {
            children[i].GetComponentsInChildren(includeInactive, into);
        }

        return into;
    }

    /// <summary>First component of a type on this object or an ancestor.</summary>
    public T? GetComponentInParent<T>()
        where T : class
    {
        for (var node = this; node is not null; node = node.Parent)
        {
            if (node.GetComponent<T>() is { } found)
            {
                return found;
            }
        }

        return null;
    }

    /// <summary>A direct or deeper child by name, or null.</summary>
    public GameObject? Find(string name)
    {
        // Direct children are checked before any descent: with children A (holding a "Gun") and
        // "Gun", the direct "Gun" wins. Deeper down, the first child's whole branch is searched
        // before the second's.
        for (var i = 0; i < children.Count; i++)
        {
            if (children[i].Name == name)
            {
                return children[i];
            }
        }

        for (var i = 0; i < children.Count; i++)
        {
            if (children[i].Find(name) is { } deeper)
            {
                return deeper;
            }
        }

        return null;
    }

    public void SetActive(bool active)
    {
        if (ActiveSelf == active || IsDestroyed)
        {
            return;
        }

        // Under an inactive parent only this flag changes; it takes effect when the parent becomes
        // active and the refresh reaches this node.
        ActiveSelf = active;
        RefreshActiveInHierarchy();
    }

    /// <summary>
    /// Moves the object under a new parent (null for the screen's root).
    /// With <paramref name="keepWorldPlacement"/> the object stays where it is in the world.
    /// </summary>
    public void SetParent(GameObject? parent, bool keepWorldPlacement = true)
    {
        if (parent == Parent)
        {
            return;
        }

        // Runs before anything is changed, so a refused move leaves the tree as it was. The walk
        // starts at the new parent, which also catches an object parented to itself.
        for (var node = parent; node is not null; node = node.Parent)
        {
            if (node == this)
            {
                throw new InvalidOperationException("An object cannot be its own ancestor.");
            }
        }

        // World values are computed through the parent chain, so they must be read before Parent
        // changes.
        var position = Transform.Position;
        var rotation = Transform.Rotation;
        var scale = Transform.LossyScale;

        if (Parent is { } old)
        {
            old.children.Remove(this);
        }
        else
        {
            // Screen must still be the old one here; MoveToScreen replaces it further down.
            Screen.RootList.Remove(this);
        }

        Parent = parent;
        Transform.HierarchyChanged();
        if (parent is not null)
        {
            if (parent.Screen != Screen)
            {
                MoveToScreen(parent.Screen);
            }

            parent.children.Add(this);
        }
        else
        {
            Screen.RootList.Add(this);
        }

        if (keepWorldPlacement)
        {
            // World scale is the product along the chain, so the local scale is the quotient: 2 in
            // the world under a parent of 4 becomes 0.5. An axis where the parent's scale is 0
            // cannot be divided and takes the world value.
            var parentScale = parent?.Transform.LossyScale ?? System.Numerics.Vector2.One;
            Transform.LocalScale = new System.Numerics.Vector2(
                parentScale.X == 0 ? scale.X : scale.X / parentScale.X,
                parentScale.Y == 0 ? scale.Y : scale.Y / parentScale.Y);
            Transform.SetPositionAndRotation(position, rotation);
        }

        // Without keepWorldPlacement no local value is written and Moved stays silent, so this
        // call is what makes a simulated collider attach again.
        ParentChanged?.Invoke();
        RefreshActiveInHierarchy();
    }

    internal Action? ParentChanged { get; set; }

    public override string ToString() => Name;

    internal void MoveToScreen(Screen screen)
    {
        Screen = screen;
        for (var i = 0; i < children.Count; i++)
        {
            children[i].MoveToScreen(screen);
        }
    }

    /// <summary>Runs the creation calls of this tree (depth first) once it is placed in a live screen.</summary>
    internal void Awaken()
    {
        if (IsAwake || IsDestroyed)
        {
            return;
        }

        // Set before the loop, so a component added by one of these creation calls is awakened
        // inside AddComponent, and a repeated Awaken returns at once.
        IsAwake = true;
        for (var i = 0; i < components.Count; i++)
        {
            Runtime.Components.Awaken(components[i]);
        }

        for (var i = 0; i < children.Count; i++)
        {
            children[i].Awaken();
        }
    }

    internal void MarkDestroyed()
    {
        // Writes the cached state directly: no ActiveChanged calls go out and the children keep
        // their own flags. From here SetActive does nothing and AddComponent throws.
        IsDestroyed = true;
        ActiveInHierarchy = false;
    }

    internal void DetachFromParentForDestroy()
    {
        // Unlike SetParent, this leaves placement alone and raises no ParentChanged; the object's
        // own children stay attached to it.
        if (Parent is { } parent)
        {
            parent.children.Remove(this);
            Parent = null;
            Transform.HierarchyChanged();
        }
        else
        {
            Screen.RootList.Remove(this);
        }
    }

    internal void RefreshActiveInHierarchy()
    {
        // Reads the parent's cached value, which is right because a parent stores its new state
        // before it refreshes its children.
        var now = !IsDestroyed && ActiveSelf && (Parent?.ActiveInHierarchy ?? true);
        // An unchanged node shields its branch: if a parent turns on while this node's ActiveSelf
        // is false, the result stays false and nothing below is visited.
        if (now == ActiveInHierarchy)
        {
            return;
        }

        ActiveInHierarchy = now;
        // Before Awaken only the flag changes, and the components are not told.
        if (IsAwake)
        {
            for (var i = 0; i < components.Count; i++)
            {
                Runtime.Components.ActiveChanged(components[i], now);
            }
        }

        if (!now)
        {
            // Runs whether or not the object is awake; becoming active again does not restart the
            // routines here.
            Runtime.Routines.StopAll(this);
        }

        for (var i = 0; i < children.Count; i++)
        {
            children[i].RefreshActiveInHierarchy();
        }
    }
}
