using GrimTrail.Engine.Objects;
using GrimTrail.Engine.Physics;
using GrimTrail.Run;

namespace GrimTrail.World;

/// <summary>
/// A breakable crate. A wooden one breaks at the car's touch (unless it is hard) or when it hits
/// anything while moving at <see cref="force_dest"/> or more; any other crate breaks at a touch from
/// the car or the hazard layer, or when it hits anything at <see cref="HardSpeed"/> or more. Crates
/// held to it by fixed joints are let go the frame after it breaks.
/// </summary>
public sealed class EmptyBox : Component
{
    /// <summary>The own speed at a contact that breaks a crate that is not wooden.</summary>
    public const float HardSpeed = 5f;

    /// <summary>How long the break effect stays in the world.</summary>
    public const float EffectSeconds = 1f;

    public GameObject? area;
    public Rigidbody? body;
    public bool isWood;
    private bool live = true;
    public bool isHard;
    public float force_dest = 10;
    private FixedJoint[] joint = [];
    private bool isJoint;
    private float _step_speed;

    /// <summary>The crate is still whole.</summary>
    public bool isLive => live;

    protected override void OnStart()
    {
        body ??= GetComponent<Rigidbody>();
        joint = [.. GameObject.GetComponents<FixedJoint>()];
        isJoint = joint.Length > 0;
    }

    // The speed the crate had when the contact began: see TntBox.
    protected override void OnFixedUpdate() => _step_speed = body is { IsDestroyed: false } own ? own.Speed : 0;

    protected override void OnUpdate()
    {
        if (!isJoint)
        {
            return;
        }

        for (var i = 0; i < joint.Length; i++)
        {
            var link = joint[i];
            if (link.Enabled && !link.IsDestroyed && !link.HasConnectedBody)
            {
                link.Enabled = false;
            }
        }
    }

    protected override void OnContactBegin(Contact contact)
    {
        if (!live)
        {
            return;
        }

        var layer = contact.OtherLayer;
        float threshold;
        if (isWood)
        {
            if (!isHard && layer == GameLayers.Car)
            {
                Break();
            }

            threshold = force_dest;
        }
        else
        {
            if (layer is GameLayers.Car or GameLayers.Hazard)
            {
                Break();
            }

            threshold = HardSpeed;
        }

        // A crate rammed while itself flying breaks twice and scores twice.
        if (_step_speed >= threshold)
        {
            Break();
        }
    }

    private void Break()
    {
        if (area is { IsDestroyed: false } effect)
        {
            TntBox.ReleaseArea(effect, upright: false);
            Destroy(effect, EffectSeconds);
        }

        live = false;
        Destroy(GameObject);
        GameController.instance?.ScoreUpDest();
    }
}
