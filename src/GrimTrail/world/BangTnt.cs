using System.Numerics;
using GrimTrail.Engine.Objects;
using GrimTrail.Engine.Physics;

namespace GrimTrail.World;

/// <summary>
/// The explosion a TNT crate leaves behind: its area effectors throw what overlaps it for
/// <see cref="PushSeconds"/>, and its trigger kills every zombie that is in it or walks into it
/// during the <see cref="LifeSeconds"/> the area lasts.
/// </summary>
public sealed class BangTnt : Component
{
    public const float PushSeconds = 0.05f;
    public const float LifeSeconds = 1f;

    /// <summary>How far past its triggers the blast wakes sleeping bodies (a body's centre may lie outside what it overlaps).</summary>
    public const float WakeMargin = 2f;

    /// <summary>The main push; other effectors further down the area (the side throws) go with it.</summary>
    public AreaEffector? _eff;

    /// <summary>Upward speed given to the loose parts of a zombie the blast kills while it pushes.</summary>
    public float part_lift = 8;

    /// <summary>Outward speed, along <see cref="part_throw_angle"/> degrees above the horizontal, for parts within <see cref="throw_reach"/> of the centre.</summary>
    public float part_throw = 12;

    public float part_throw_angle = 15;

    public float throw_reach = 2.5f;

    private readonly List<AreaEffector> _pushes = [];
    private readonly List<Rigidbody> _bodies = [];
    private readonly List<GameObject> _thrown = [];

    protected override void OnStart()
    {
        _eff ??= GetComponent<AreaEffector>();
        GameObject.GetComponentsInChildren(includeInactive: true, _pushes);
        if (_eff is not null && !_pushes.Contains(_eff))
        {
            _pushes.Add(_eff);
        }

        for (var i = 0; i < _pushes.Count; i++)
        {
            Destroy(_pushes[i], PushSeconds);
        }

        Destroy(GameObject, LifeSeconds);
        WakeBodiesAround();
    }

    protected override void OnTriggerBegin(Collider other)
    {
        var target = other.GameObject;
        if (!target.CompareTag(GameTags.Zombie) || target.GetComponent<IBlastTarget>() is not { } zombie)
        {
            return;
        }

        zombie.BangZombie();
        if (IsPushing() && !_thrown.Contains(target))
        {
            _thrown.Add(target);
            ThrowParts(target);
        }
    }

    /// <summary>
    /// A zombie killed by the blast turns its parts loose in that instant, and a body that has just
    /// become dynamic meets the area's triggers only a few steps later, when the push is over: the blast
    /// gives those parts its throw itself, strongest close to the centre.
    /// </summary>
    private void ThrowParts(GameObject zombie)
    {
        var centre = Transform.Position;
        zombie.GetComponentsInChildren(includeInactive: false, _bodies);
        for (var i = 0; i < _bodies.Count; i++)
        {
            var part = _bodies[i];
            if (!part.IsDynamic || part.IsDestroyed)
            {
                continue;
            }

            var away = part.Position - centre;
            var kick = new Vector2(0, part_lift);
            if (away.Length() <= throw_reach)
            {
                var angle = part_throw_angle * (MathF.PI / 180);
                kick += new Vector2(away.X < 0 ? -MathF.Cos(angle) : MathF.Cos(angle), MathF.Sin(angle)) * part_throw;
            }

            part.Velocity += kick;
        }

        _bodies.Clear();
    }

    private bool IsPushing()
    {
        for (var i = 0; i < _pushes.Count; i++)
        {
            if (!_pushes[i].IsDestroyed)
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>
    /// A body at rest sleeps, and a sleeping body never starts touching a trigger that appears around
    /// it: crates lying by the crate would neither be thrown nor hear of the blast. Wake what is near.
    /// </summary>
    private void WakeBodiesAround()
    {
        var centre = Transform.Position;
        var reach = WakeRadius();
        Screen.FindComponents(includeInactive: false, _bodies);
        for (var i = 0; i < _bodies.Count; i++)
        {
            var body = _bodies[i];
            if (body.IsDynamic && body.IsSleeping && Vector2.DistanceSquared(body.Position, centre) <= reach * reach)
            {
                body.WakeUp();
            }
        }

        _bodies.Clear();
    }

    /// <summary>The farthest any trigger of the area reaches from its centre, with a margin for the size of what it meets.</summary>
    private float WakeRadius()
    {
        var reach = 0f;
        var centre = Transform.Position;
        var colliders = GameObject.GetComponentsInChildren<Collider>();
        for (var i = 0; i < colliders.Count; i++)
        {
            var collider = colliders[i];
            if (!collider.IsTrigger)
            {
                continue;
            }

            var away = Vector2.Distance(collider.Transform.Position, centre) + collider.Offset.Length();
            var size = collider switch
            {
                CircleCollider circle => circle.Radius,
                BoxCollider box => box.Size.Length() / 2,
                _ => 0,
            };
            reach = MathF.Max(reach, away + size);
        }

        return reach + WakeMargin;
    }
}
