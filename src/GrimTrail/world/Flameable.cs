using System.Numerics;
using GrimTrail.Engine.Objects;
using GrimTrail.Engine.Physics;

namespace GrimTrail.World;

/// <summary>Something that catches fire from a trigger tagged "Flame" and burns for ten seconds after the last touch.</summary>
public sealed class Flameable : Component
{
    public const float BurnSeconds = 10f;

    public Template? flame;
    private GameObject? _flame;
    private float timer_flm;
    private bool isFlame;

    /// <summary>The object is burning.</summary>
    public bool isBurning => isFlame;

    /// <summary>The object's own fire, a child of it (null without a <see cref="flame"/> template).</summary>
    public GameObject? fire => _flame;

    protected override void OnStart()
    {
        if (flame is null)
        {
            return;
        }

        _flame = Spawn(flame, Transform.Position, Transform.Rotation, GameObject);
        _flame.Transform.LocalPosition = Vector2.Zero;
        _flame.SetActive(false);
    }

    protected override void OnTriggerBegin(Collider other)
    {
        if (other.GameObject.CompareTag(GameTags.Flame))
        {
            timer_flm = BurnSeconds;
            isFlame = true;
        }
    }

    protected override void OnUpdate()
    {
        timer_flm -= Time.DeltaTime;
        if (!isFlame)
        {
            return;
        }

        if (timer_flm > 0)
        {
            _flame?.SetActive(true);
        }
        else
        {
            _flame?.SetActive(false);
            isFlame = false;
        }
    }
}
