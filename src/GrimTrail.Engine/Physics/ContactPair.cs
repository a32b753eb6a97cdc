using GrimTrail.Engine.Objects;
using AetherContact = nkast.Aether.Physics2D.Dynamics.Contacts.Contact;

namespace GrimTrail.Engine.Physics;

/// <summary>Two colliders, ordered by creation, as the key of a touching pair.</summary>
internal readonly record struct ColliderPairKey(long First, long Second)
{
    public static ColliderPairKey Of(Collider a, Collider b)
        => a.Sequence < b.Sequence ? new(a.Sequence, b.Sequence) : new(b.Sequence, a.Sequence);
}

/// <summary>
/// Two colliders touching through one or more library contacts (a concave collider is several
/// pieces): one begin when the first piece touches, one end when the last lets go. Pooled.
/// </summary>
internal sealed class ContactPair
{
    public ColliderPairKey Key { get; private set; }

    public Collider First { get; private set; } = null!;

    public Collider Second { get; private set; } = null!;

    /// <summary>The object of the first collider's body, when it is another object than the collider's.</summary>
    public GameObject? FirstBodyObject { get; private set; }

    public GameObject? SecondBodyObject { get; private set; }

    public bool IsTrigger { get; private set; }

    /// <summary>The library contacts touching now.</summary>
    public int TouchCount { get; set; }

    /// <summary>One touching library contact, for the points of stay calls; null when it let go.</summary>
    public AetherContact? Source { get; set; }

    public int BeganInStep { get; private set; }

    public bool BeginDelivered { get; set; }

    /// <summary>Its last contact let go during a step; it ends unless another one touches in the same step.</summary>
    public bool EndPending { get; set; }

    public bool Ended { get; set; }

    public int TouchingIndex { get; set; }

    /// <summary>The sum of the four objects' component versions when <see cref="Listened"/> was worked out; -1 before.</summary>
    public int ListenersVersion { get; set; } = -1;

    /// <summary>
    /// Whether a component of either side takes this pair's stay calls or (for a contact) its end, which
    /// reads the points of the last stay, as of <see cref="ListenersVersion"/>.
    /// </summary>
    public bool Listened { get; set; }

    /// <summary>
    /// The components taking this pair's stays on each of its four objects (the first collider's, the
    /// first body's, the second collider's, the second body's), in the objects' order, gathered again
    /// when an object's <see cref="GameObject.ComponentsVersion"/> moves on from <see cref="StayVersions"/>.
    /// </summary>
    public List<Component>[] StayReceivers { get; } = [[], [], [], []];

    public int[] StayVersions { get; } = new int[4];

    /// <summary>What the first collider's components get.</summary>
    public Contact FirstView { get; } = new();

    public Contact SecondView { get; } = new();

    public void Begin(ColliderPairKey key, Collider first, Collider second, int step)
    {
        Key = key;
        First = first;
        Second = second;
        IsTrigger = first.IsTrigger || second.IsTrigger;
        BeganInStep = step;
        TouchCount = 0;
        Source = null;
        BeginDelivered = false;
        EndPending = false;
        Ended = false;
        ListenersVersion = -1;
        ForgetStayReceivers();
        var firstBody = first.AttachedRigidbody;
        var secondBody = second.AttachedRigidbody;
        FirstBodyObject = firstBody is not null && firstBody.GameObject != first.GameObject ? firstBody.GameObject : null;
        SecondBodyObject = secondBody is not null && secondBody.GameObject != second.GameObject ? secondBody.GameObject : null;
        FirstView.Collider = first;
        FirstView.Body = firstBody;
        FirstView.OtherCollider = second;
        FirstView.OtherBody = secondBody;
        SecondView.Collider = second;
        SecondView.Body = secondBody;
        SecondView.OtherCollider = first;
        SecondView.OtherBody = firstBody;
    }

    /// <summary>Drops the references so a pooled pair keeps nothing alive.</summary>
    public void Clear()
    {
        ForgetStayReceivers();
        First = null!;
        Second = null!;
        FirstBodyObject = null;
        SecondBodyObject = null;
        Source = null;
        FirstView.Collider = null!;
        FirstView.OtherCollider = null!;
        FirstView.Body = null;
        FirstView.OtherBody = null;
        SecondView.Collider = null!;
        SecondView.OtherCollider = null!;
        SecondView.Body = null;
        SecondView.OtherBody = null;
    }

    private void ForgetStayReceivers()
    {
        for (var i = 0; i < StayReceivers.Length; i++)
        {
            StayReceivers[i].Clear();
            StayVersions[i] = -1;
        }
    }
}
