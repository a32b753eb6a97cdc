/*
 * Displaces an object's local position by a fresh random offset on each unpaused frame while a
 * timer is above zero, then puts it back. OnCreate falls back to the component's own object,
 * OnEnable and idle frames record the resting place, and OnUpdate runs the shake and the return. A
 * shake starts when other code raises the timer field.
 */
using System.Numerics;
using GrimTrail.Engine.Objects;

namespace GrimTrail.Run;

/// <summary>
/// Jitters an object's local position around its resting place while <see cref="shakeDuration"/> runs
/// down. Between shakes the resting place follows the object; after a shake it returns there.
/// </summary>
public sealed class CameraShake : Component
{
    public GameObject? camTransform;
    public float shakeDuration;
    public float shakeAmount = 0.7f;
    public float decreaseFactor = 1;
    public Vector3 originalPos;

    private bool _shaking;

    protected override void OnCreate() => camTransform ??= GameObject;

    protected override void OnEnable()
    {
        if (camTransform is not null)
        {
            originalPos = new Vector3(camTransform.Transform.LocalPosition, 0);
        }

        _shaking = false;
    }

    protected override void OnUpdate()
    {
        if (camTransform is null || camTransform.IsDestroyed)
        {
            return;
        }

        var moved = camTransform.Transform;
        if (shakeDuration > 0)
        {
            var dt = Time.DeltaTime;
            if (dt <= 0)
            {
                // Paused: hold still.
                return;
            }

            if (!_shaking)
            {
                // Captured only on the first frame of a shake: reading it again later would take
                // an already displaced position as the rest, and the object would drift.
                originalPos = new Vector3(moved.LocalPosition, 0);
                _shaking = true;
            }

            var offset = Runtime.Random.InsideUnitSphere() * shakeAmount;
            moved.LocalPosition = new Vector2(originalPos.X + offset.X, originalPos.Y + offset.Y);
            shakeDuration -= dt * decreaseFactor;
            return;
        }

        // The last subtraction can leave the timer below zero, so it is levelled here.
        shakeDuration = 0;
        if (_shaking)
        {
            moved.LocalPosition = new Vector2(originalPos.X, originalPos.Y);
            _shaking = false;
        }

        originalPos = new Vector3(moved.LocalPosition, 0);
    }
}
