/*
 * Lets a test build a small physics world, advance it by a chosen number of frames and inspect the
 * contact callbacks an object received. PhysicsScene opens a screen in its own runtime; Box and
 * Ground fill it, and Frames drives it. A ContactRecorder added to an object turns each callback
 * into a ContactRecord and appends it to one list, so the order of the list is the order of the
 * calls.
 */
using System.Numerics;
using GrimTrail.Engine.Objects;
using GrimTrail.Engine.Physics;
using GrimTrail.Engine.Screens;

namespace GrimTrail.Engine.Tests.Support;

/// <summary>
/// A live test screen with a physics world, stepped one fixed step per frame (1/60 s each), and
/// helpers that put bodies and colliders into it.
/// </summary>
internal sealed class PhysicsScene
{
    public const float FrameTime = 1f / 60f;

    public PhysicsScene(Action<Screen>? build = null)
    {
        // With catching off, an exception thrown in a component can reach the test instead of
        // being absorbed by the runtime.
        Runtime = new GameRuntime(seed: 1) { CatchComponentErrors = false };
        // Must equal the time passed to RunFrame, or a frame would no longer mean exactly one
        // physics step and tests that count frames would drift.
        Runtime.Time.FixedDeltaTime = FrameTime;
        Runtime.Screens.Add(0, "Test", build ?? (static _ => { }));
        Screen = Runtime.Screens.Open("Test");
    }

    public GameRuntime Runtime { get; }

    public Screen Screen { get; }

    public PhysicsWorld Physics => Screen.Physics;

    public void Frames(int count)
    {
        for (var i = 0; i < count; i++)
        {
            Runtime.RunFrame(FrameTime);
        }
    }

    /// <summary>A box object; with a body type it gets a <see cref="Rigidbody"/>, otherwise it is static.</summary>
    public GameObject Box(string name, Vector2 position, Vector2 size, RigidbodyType? body = RigidbodyType.Dynamic, GameObject? parent = null)
    {
        var created = Screen.CreateObject(name, parent);
        created.Transform.Position = position;
        // The default is a dynamic body, so a caller who wants a static box has to pass null
        // explicitly.
        if (body is { } type)
        {
            created.AddComponent(new Rigidbody { BodyType = type });
        }

        created.AddComponent(new BoxCollider { Size = size });
        return created;
    }

    /// <summary>
    /// The box is 1 high and placed by its centre, so half a unit is taken off to put its surface
    /// at top: with top 0 it spans y from -1 to 0.
    /// </summary>
    public GameObject Ground(string name = "Ground", float top = 0, float width = 200)
        => Box(name, new Vector2(0, top - 0.5f), new Vector2(width, 1), body: null);

    public T Add<T>(GameObject target)
        where T : Component, new() => target.AddComponent<T>();
}

/// <summary>Records the contact and trigger calls of its object, with what each call carried.</summary>
internal sealed class ContactRecorder : Component
{
    public List<ContactRecord> Received { get; } = [];

    /// <summary>
    /// Phases are compared as exact strings, so a misspelled one gives 0 rather than an error;
    /// First throws in that case.
    /// </summary>
    public int Count(string phase) => Received.Count(call => call.Phase == phase);

    public ContactRecord First(string phase) => Received.First(call => call.Phase == phase);

    protected internal override void OnContactBegin(Contact contact) => Received.Add(ContactRecord.Of("begin", contact));

    protected internal override void OnContactStay(Contact contact) => Received.Add(ContactRecord.Of("stay", contact));

    protected internal override void OnContactEnd(Contact contact) => Received.Add(ContactRecord.Of("end", contact));

    protected internal override void OnTriggerBegin(Collider other) => Received.Add(ContactRecord.Of("trigger-begin", other));

    protected internal override void OnTriggerStay(Collider other) => Received.Add(ContactRecord.Of("trigger-stay", other));

    protected internal override void OnTriggerEnd(Collider other) => Received.Add(ContactRecord.Of("trigger-end", other));
}

internal sealed record ContactRecord(
    string Phase,
    string Other,
    int OtherLayer,
    string OtherTag,
    Rigidbody? OtherBody,
    Collider? Collider,
    Vector2 Normal,
    Vector2 RelativeVelocity,
    int PointCount)
{
    public static ContactRecord Of(string phase, Contact contact) => new(
        phase,
        contact.Other.Name,
        contact.OtherLayer,
        contact.OtherTag,
        contact.OtherBody,
        contact.Collider,
        contact.Normal,
        contact.RelativeVelocity,
        contact.PointCount);

    /// <summary>
    /// A trigger call brings only the other collider, so the contact-only values are filled with
    /// null, zero vectors and a point count of 0.
    /// </summary>
    public static ContactRecord Of(string phase, Collider other) => new(
        phase,
        other.Name,
        other.GameObject.Layer,
        other.Tag,
        other.AttachedRigidbody,
        null,
        Vector2.Zero,
        Vector2.Zero,
        0);
}
