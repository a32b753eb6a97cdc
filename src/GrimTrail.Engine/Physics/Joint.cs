using System.Numerics;
using GrimTrail.Engine.Objects;
using nkast.Aether.Physics2D.Dynamics;
using AetherJoint = nkast.Aether.Physics2D.Dynamics.Joints.Joint;

namespace GrimTrail.Engine.Physics;

/// <summary>
/// A joint between the body on this object and <see cref="ConnectedBody"/>; with no connected body it
/// holds this body to a fixed point of the world. The joint exists while the component is enabled and
/// both bodies are in the simulation; once the connected body is gone, so is the joint.
/// </summary>
public abstract class Joint : Component
{
    private Rigidbody? connectedBody;
    private Vector2 anchor;
    private Vector2 connectedAnchor;
    private bool autoConfigureConnectedAnchor = true;
    private bool enableCollision;

    // Where the joint holds each body and their angle, taken when the joint is first made: a joint
    // waiting for one of its bodies to turn dynamic keeps the pose it was made in.
    private Body? frameBodyA;
    private Body? frameBodyB;
    private Vector2 frameAnchorA;
    private Vector2 frameAnchorB;
    private float frameReferenceAngle;

    private protected Joint()
    {
    }

    /// <summary>Body B of the joint; null holds this body to the world.</summary>
    public Rigidbody? ConnectedBody
    {
        get => connectedBody;
        set
        {
            if (connectedBody == value)
            {
                return;
            }

            connectedBody = value;
            Rebuild();
        }
    }

    /// <summary>False once the connected body or its object was destroyed, or when none was ever set.</summary>
    public bool HasConnectedBody => connectedBody is { IsDestroyed: false } && !connectedBody.GameObject.IsDestroyed;

    /// <summary>The joint point in this object's local space.</summary>
    public Vector2 Anchor
    {
        get => anchor;
        set
        {
            anchor = value;
            Rebuild();
        }
    }

    /// <summary>
    /// The joint point in the connected object's local space (world space without a connected body).
    /// Setting it stops <see cref="AutoConfigureConnectedAnchor"/>.
    /// </summary>
    public Vector2 ConnectedAnchor
    {
        get => connectedAnchor;
        set
        {
            connectedAnchor = value;
            autoConfigureConnectedAnchor = false;
            Rebuild();
        }
    }

    /// <summary>Puts the connected anchor where the anchor is when the joint is made (the default).</summary>
    public bool AutoConfigureConnectedAnchor
    {
        get => autoConfigureConnectedAnchor;
        set
        {
            autoConfigureConnectedAnchor = value;
            Rebuild();
        }
    }

    /// <summary>Whether the two joined bodies still collide with each other (off by default).</summary>
    public bool EnableCollision
    {
        get => enableCollision;
        set
        {
            enableCollision = value;
            if (LibraryJoint is { } joint)
            {
                joint.CollideConnected = value;
            }
        }
    }

    /// <summary>The joint is in the simulation now.</summary>
    public bool IsConnected => LibraryJoint is not null;

    /// <summary>
    /// The joint is made but waits outside the solver: neither of its bodies is dynamic, so holding
    /// them together would change nothing. It joins the solver once one of them turns dynamic.
    /// </summary>
    public bool IsWaiting => LibraryJoint is null && frameBodyA is not null;

    internal AetherJoint? LibraryJoint { get; set; }

    internal bool WantsSimulation { get; set; }

    /// <summary>The world this is in: the one it joined, which stays its world until it leaves it.</summary>
    internal PhysicsWorld World => Owner ?? Screen.Physics;

    internal PhysicsWorld? Owner { get; set; }

    protected internal override void OnEnable() => World.AddJoint(this);

    protected internal override void OnDisable() => World.RemoveJoint(this);

    /// <summary>Makes the library joint between two bodies, anchors in each body's frame, at the angle between them when first joined.</summary>
    internal abstract AetherJoint CreateJoint(Body bodyA, Body bodyB, Vector2 localAnchorA, Vector2 localAnchorB, float referenceAngle);

    /// <summary>Whether a joint between these bodies does anything: one of them must be dynamic.</summary>
    internal static bool NeedsSolving(Body bodyA, Body bodyB)
        => bodyA.BodyType == BodyType.Dynamic || bodyB.BodyType == BodyType.Dynamic;

    /// <summary>Drops the pose taken when first joined; the next joint is made from the bodies' poses then.</summary>
    internal void ForgetFrame()
    {
        frameBodyA = null;
        frameBodyB = null;
    }

    internal bool WaitsOn(Body body) => LibraryJoint is null && (frameBodyA == body || frameBodyB == body);

    internal bool Uses(Body body) => LibraryJoint is { } joint && (joint.BodyA == body || joint.BodyB == body);

    internal void TryCreate()
    {
        if (LibraryJoint is not null || !WantsSimulation)
        {
            return;
        }

        var own = GetComponent<Rigidbody>();
        if (own?.Body is not { } bodyA)
        {
            return;
        }

        Body bodyB;
        if (connectedBody is null)
        {
            bodyB = own.World.Ground;
        }
        else
        {
            if (!HasConnectedBody || connectedBody.Body is not { } connected || connected.World != bodyA.World)
            {
                return;
            }

            bodyB = connected;
        }

        if (frameBodyA != bodyA || frameBodyB != bodyB)
        {
            TakeFrame(bodyA, bodyB);
        }

        if (!NeedsSolving(bodyA, bodyB))
        {
            return;
        }

        var joint = CreateJoint(bodyA, bodyB, frameAnchorA, frameAnchorB, frameReferenceAngle);
        joint.CollideConnected = enableCollision;
        joint.Tag = this;
        LibraryJoint = joint;
        bodyA.World.Add(joint);
    }

    private void TakeFrame(Body bodyA, Body bodyB)
    {
        Vector2 worldAnchorB;
        var worldAnchorA = Transform.TransformPoint(anchor);
        if (connectedBody is null)
        {
            worldAnchorB = autoConfigureConnectedAnchor ? worldAnchorA : connectedAnchor;
            connectedAnchor = worldAnchorB;
        }
        else
        {
            var connectedTransform = connectedBody.Transform;
            worldAnchorB = autoConfigureConnectedAnchor ? worldAnchorA : connectedTransform.TransformPoint(connectedAnchor);
            connectedAnchor = connectedTransform.InverseTransformPoint(worldAnchorB);
        }

        frameBodyA = bodyA;
        frameBodyB = bodyB;
        frameAnchorA = bodyA.GetLocalPoint(worldAnchorA.ToAether()).ToEngine();
        frameAnchorB = bodyB.GetLocalPoint(worldAnchorB.ToAether()).ToEngine();
        frameReferenceAngle = bodyB.Rotation - bodyA.Rotation;
    }

    /// <summary>Remakes the joint after a change that the library cannot take in place.</summary>
    private protected void Rebuild()
    {
        if (WantsSimulation)
        {
            ForgetFrame();
            World.RemoveJoint(this);
            World.AddJoint(this);
        }
    }

    private protected static float ToRadians(float degrees) => degrees * PhysicsConversions.DegreesToRadians;

    private protected static float ToDegrees(float radians) => radians * PhysicsConversions.RadiansToDegrees;
}

/// <summary>A joint motor: target speed in degrees per second (negative turns clockwise) and the torque it may use.</summary>
public record struct JointMotor(float MotorSpeed, float MaximumMotorTorque);

/// <summary>Limits of a hinge's angle in degrees, relative to the angle when the joint was made.</summary>
public record struct JointAngleLimits(float Min, float Max);
