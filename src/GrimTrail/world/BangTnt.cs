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

    /// <summary>The main push; other effectors further down the area (the side throws) go with it.</summary>
    public AreaEffector? _eff;

    private readonly List<AreaEffector> _pushes = [];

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
    }

    protected override void OnTriggerBegin(Collider other)
    {
        var target = other.GameObject;
        if (target.CompareTag(GameTags.Zombie))
        {
            target.GetComponent<IBlastTarget>()?.BangZombie();
        }
    }
}
