using System.Numerics;
using GrimTrail.Engine.Drawing;
using GrimTrail.Engine.Objects;
using GrimTrail.Engine.Time;

namespace GrimTrail.Run;

/// <summary>Follows a target with look-ahead and smoothing, eases the view size in and shakes on demand.</summary>
public sealed partial class Camera2DFollow : Component
{
    public GameObject? target;
    public float damping = 1;
    public float lookAheadFactor = 3;
    public float lookAheadReturnSpeed = 0.5f;
    public float lookAheadMoveThreshold = 0.1f;
    public float m_OffsetZ;
    public Vector3 m_LastTargetPosition;
    public Vector3 m_CurrentVelocity;
    public Vector3 m_LookAheadPos;
    public float zoom;
    public float shakeDuration;
    public float shakeAmount = 0.7f;
    public float decreaseFactor = 1;

    /// <summary>Where the camera rests from the aim point: the car sits left of centre and slightly low.</summary>
    public static readonly Vector3 Framing = new(6.5f, 0.5f, 0);

    /// <summary>Steps of the zoom-in at start: the view grows from <see cref="zoom"/> to <see cref="zoom"/> + 0.95.</summary>
    public const int ZoomSteps = 20;

    public const float ZoomStep = 0.05f;

    protected override void OnStart()
    {
        if (GetComponent<Camera>() is { } view)
        {
            StartRoutine(ZoomIn(view));
        }

        if (target is not null)
        {
            m_LastTargetPosition = Flat(target.Transform.Position);
        }

        // The world is flat: camera and target share the plane.
        m_OffsetZ = 0;

        if (GameObject.Parent is not null)
        {
            GameObject.SetParent(null, keepWorldPlacement: true);
        }
    }

    protected override void OnLateUpdate()
    {
        if (target is null || target.IsDestroyed)
        {
            return;
        }

        var dt = Time.DeltaTime;
        var targetPosition = Flat(target.Transform.Position);

        var dx = targetPosition.X - m_LastTargetPosition.X;
        if (MathF.Abs(dx) > lookAheadMoveThreshold)
        {
            m_LookAheadPos = lookAheadFactor * MathF.Sign(dx) * Vector3.UnitX;
        }
        else
        {
            m_LookAheadPos = MoveTowards(m_LookAheadPos, Vector3.Zero, dt * lookAheadReturnSpeed);
        }

        var aim = targetPosition + m_LookAheadPos + new Vector3(0, 0, m_OffsetZ) + Framing;
        var placed = SmoothDamp(Flat(Transform.Position), aim, ref m_CurrentVelocity, damping, dt);

        if (shakeDuration > 0)
        {
            // A paused game holds the camera still, mid-shake or not.
            if (dt > 0)
            {
                placed += Runtime.Random.InsideUnitSphere() * shakeAmount;
                shakeDuration -= dt * decreaseFactor;
            }
        }
        else
        {
            shakeDuration = 0;
        }

        // A camera come to rest is left where it is: placing it again would move nothing, yet take its
        // box's body through the physics once more.
        var position = new Vector2(placed.X, placed.Y);
        var current = Transform.Position;
        if (BitConverter.SingleToInt32Bits(position.X) != BitConverter.SingleToInt32Bits(current.X)
            || BitConverter.SingleToInt32Bits(position.Y) != BitConverter.SingleToInt32Bits(current.Y))
        {
            Transform.Position = position;
        }

        m_LastTargetPosition = targetPosition;
    }

    /// <summary>
    /// Critically damped smoothing towards <paramref name="target"/> (no speed limit): the move slows as it
    /// arrives and never overshoots. A zero <paramref name="deltaTime"/> leaves the value where it is.
    /// </summary>
    public static Vector3 SmoothDamp(Vector3 current, Vector3 target, ref Vector3 velocity, float smoothTime, float deltaTime)
    {
        smoothTime = MathF.Max(0.0001f, smoothTime);
        var omega = 2f / smoothTime;
        var x = omega * deltaTime;
        var decay = 1f / (1f + x + (0.48f * x * x) + (0.235f * x * x * x));
        var change = current - target;
        var temp = (velocity + (omega * change)) * deltaTime;
        velocity = (velocity - (omega * temp)) * decay;
        var result = target + ((change + temp) * decay);
        if (Vector3.Dot(target - current, result - target) > 0)
        {
            result = target;
            velocity = Vector3.Zero;
        }

        return result;
    }

    private static Vector3 MoveTowards(Vector3 current, Vector3 target, float maxDistance)
    {
        var toTarget = target - current;
        var distance = toTarget.Length();
        return distance <= maxDistance || distance == 0 ? target : current + (toTarget / distance * maxDistance);
    }

    private static Vector3 Flat(Vector2 position) => new(position, 0);

    private IEnumerator<Wait> ZoomIn(Camera view)
    {
        for (var step = 0; step < ZoomSteps; step++)
        {
            view.OrthographicSize = zoom + (step * ZoomStep);
            yield return Wait.NextFrame;
        }
    }
}
