using System.Numerics;
using GrimTrail.Engine.Objects;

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
}
