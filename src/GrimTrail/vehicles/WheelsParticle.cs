using GrimTrail.Engine.Drawing;
using GrimTrail.Engine.Objects;
using GrimTrail.Engine.Physics;
using GrimTrail.World;

namespace GrimTrail.Vehicles;

/// <summary>
/// Dust from where a driving wheel bites the ground: the wheel's own copy of a dust emitter, left
/// lying in the world, is moved to the wheel's contact with the ground and throws ten puffs a second
/// per unit of the wheel's speed, as fast as the wheel goes. Off the ground the dust stops and the
/// emitter stays where the wheel last touched.
/// </summary>
public sealed class WheelsParticle : Component
{
    /// <summary>This wheel throws dust; a wheel without it never moves or changes its emitter.</summary>
    public bool isBack;

    /// <summary>The dust emitter to copy.</summary>
    public Template? particle;

    /// <summary>The wheel's collider; the rigid body on its object gives the wheel's speed.</summary>
    public CircleCollider? circle;

    /// <summary>The wheel's own copy of the dust emitter, made at start-up.</summary>
    public GameObject? _part;

    /// <summary>The emitter of <see cref="_part"/>.</summary>
    public ParticleEmitter? _part_sys;

    public Rigidbody? c_body2d;

    /// <summary>Ten times the wheel's current speed: the dust's emission rate on the ground, in particles per second.</summary>
    public float engineRevs = 1;

    protected override void OnStart()
    {
        if (particle is not null)
        {
            _part = Spawn(particle);
            _part_sys = _part.GetComponentInChildren<ParticleEmitter>(includeInactive: true);
        }

        c_body2d = circle?.GameObject.GetComponent<Rigidbody>();
    }

    protected override void OnUpdate()
    {
        var speed = c_body2d?.Speed ?? 0;
        engineRevs = speed * 10;
        if (_part_sys is not null)
        {
            _part_sys.StartSpeed = speed;
        }
    }

    protected override void OnContactBegin(Contact contact) => OnGround(contact);

    protected override void OnContactStay(Contact contact) => OnGround(contact);

    protected override void OnContactEnd(Contact contact)
    {
        if (isBack && _part_sys is not null && contact.Other.CompareTag(GameTags.Concrete))
        {
            _part_sys.EmissionRate = 0;
        }
    }

    /// <summary>The copy lies loose in the world: a wheel that goes takes its dust with it once the last puff has faded.</summary>
    protected override void OnDestroy()
    {
        if (_part is { IsDestroyed: false } part && _part_sys is { } dust)
        {
            dust.EmissionRate = 0;
            Destroy(part, dust.Lifetime * (1 + dust.LifetimeVariation));
        }
    }

    private void OnGround(Contact contact)
    {
        if (!isBack || _part is null || _part_sys is null || !contact.Other.CompareTag(GameTags.Concrete))
        {
            return;
        }

        _part.Transform.Position = contact.Point;
        _part_sys.EmissionRate = engineRevs;
    }
}
