using GrimTrail.Engine.Objects;
using GrimTrail.Engine.Physics;
using GrimTrail.Run;

namespace GrimTrail.World;

/// <summary>
/// A TNT crate. The car's touch (or anything on the hazard layer) sets it off with a shake and slow
/// motion; a crate that is itself moving at <see cref="BlastSpeed"/> or more when it hits something
/// also scores a point and vibrates. The blast is the inactive child <see cref="area"/>, left in the
/// world when the crate goes.
/// </summary>
public sealed class TntBox : Component, GrimTrail.Vehicles.ITntTarget
{
    /// <summary>The crate's own speed at a contact from which that contact sets it off.</summary>
    public const float BlastSpeed = 10f;

    public GameObject? area;
    public Rigidbody? body;

    private bool live = true;
    private bool _exploded;
    private float _step_speed;

    /// <summary>The crate has not gone off yet.</summary>
    public bool isLive => live;

    /// <summary>The gun's view of the crate: worth a round only before it went off.</summary>
    public bool IsAlive => live;

    protected override void OnStart() => body ??= GetComponent<Rigidbody>();

    // Contact calls come after the physics step, when the impact has already changed the body's
    // velocity. Contacts begin in the step's collision pass, before the solver runs, so the speed the
    // crate had when it touched is the one it had as the step began: kept here, step by step.
    protected override void OnFixedUpdate() => _step_speed = body is { IsDestroyed: false } own ? own.Speed : 0;

    protected override void OnContactBegin(Contact contact)
    {
        if (!live)
        {
            return;
        }

        var gc = GameController.instance;
        var layer = contact.OtherLayer;
        if (layer is GameLayers.Car or GameLayers.Hazard)
        {
            RemoveBody();
            ReleaseArea(area);
            live = false;
            gc?.StartSlowMo();
            gc?.CamShake();
            Destroy(GameObject);
        }

        if (_step_speed >= BlastSpeed)
        {
            DestroyBox();
        }
    }

    /// <summary>Explodes the crate now, with a point of destruction score (also after the finish) and a vibration.</summary>
    public void DestroyBox()
    {
        // A crate goes off once: a second call (two bullets in one frame) adds nothing.
        if (_exploded)
        {
            return;
        }

        _exploded = true;
        var gc = GameController.instance;
        RemoveBody();
        ReleaseArea(area);
        live = false;
        gc?.StartSlowMo();
        Destroy(GameObject);
        if (gc is not null)
        {
            gc.sc_dest += 1;
            gc.CamShake();
            gc.PlayVibrate();
        }
    }

    /// <summary>Puts an effect child into the world on its own, upright where it stood, and switches it on.</summary>
    internal static void ReleaseArea(GameObject? effect, bool upright = true)
    {
        if (effect is null || effect.IsDestroyed)
        {
            return;
        }

        if (effect.Parent is not null)
        {
            effect.SetParent(null);
            if (upright)
            {
                effect.Transform.Rotation = 0;
            }
        }

        effect.SetActive(true);
    }

    private void RemoveBody()
    {
        if (body is { IsDestroyed: false })
        {
            Destroy(body);
        }
    }
}
