using GrimTrail.Engine.Audio;
using GrimTrail.Engine.Drawing;
using GrimTrail.Engine.Input;
using GrimTrail.Engine.Objects;
using GrimTrail.Engine.Physics;
using GrimTrail.Engine.Time;
using GrimTrail.Run;
using GrimTrail.World;

namespace GrimTrail.Vehicles;

/// <summary>
/// The machine gun on a car's roof. It fires by itself at every zombie and TNT crate inside its
/// range trigger, one round per tenth of a second of physics time while the run has rounds: the
/// round comes off the run's count, the target dies or goes off, the shot sounds, the muzzle flashes,
/// spent shells fly and the pad gives a pulse. A target that died an instant before (run over in the
/// same step) still takes the round, with its sound and flash. A run that starts without rounds has no gun.
/// </summary>
public sealed class Gun : Component
{
    /// <summary>Seconds between two shots.</summary>
    public const float ShotInterval = 0.1f;

    /// <summary>Spent shells per second while the muzzle flash runs.</summary>
    public const float ShellRate = 10;

    /// <summary>Seconds a blood splash of a shot zombie stays.</summary>
    public const float BloodSeconds = 1;

    // Five steps of 0.02 s add up to a hair under a tenth in single precision; they count as one.
    private const float TimerSlack = 1e-6f;

    /// <summary>The shot sound, played once per shot.</summary>
    public AudioSource? _audio;

    /// <summary>The muzzle flash: white, only its alpha changes.</summary>
    public SpriteRenderer? fire;

    /// <summary>Spent shells, thrown while a muzzle flash runs.</summary>
    public ParticleEmitter? particleSystem;

    /// <summary>Seconds of physics time since the last shot; a shot needs a tenth.</summary>
    public float timer;

    private bool isFire;
    private int ammo;
    private GameController? gc;
    private bool o_blood;

    protected override void OnStart()
    {
        gc = GameController.instance;
        ammo = gc?.ammo ?? 0;
        o_blood = gc?.o_blood ?? false;

        // No rounds this run (or no run to take them from): the car drives without its gun.
        if (ammo <= 0)
        {
            GameObject.SetActive(false);
        }
    }

    protected override void OnFixedUpdate()
    {
        timer += Time.DeltaTime;
        if (particleSystem is not null)
        {
            particleSystem.EmissionRate = isFire ? ShellRate : 0;
        }
    }

    protected override void OnTriggerStay(Collider other)
    {
        if (!Ready())
        {
            return;
        }

        var target = other.GameObject;
        if (target.CompareTag(GameTags.Zombie) && target.GetComponent<IZombieTarget>() is { } zombie)
        {
            gc!.Ammo();
            zombie.DieZombie();
            Shot();
            if (o_blood && gc.blood is { } blood)
            {
                var splash = Spawn(blood, target.Transform.Position, Transform.Rotation);
                Destroy(splash, BloodSeconds);
                SoundManager.instance?.PlaySquelch();
            }

            timer = 0;
        }

        if (target.CompareTag(GameTags.Tnt) && Ready() && target.GetComponent<ITntTarget>() is { } tnt)
        {
            gc!.Ammo();
            tnt.DestroyBox();
            Shot();
            timer = 0;
        }
    }

    private bool Ready() => timer >= ShotInterval - TimerSlack && gc is { ammo: >= 1 };

    private void Shot()
    {
        _audio?.Play();
        StartRoutine(Fire());
    }

    /// <summary>The muzzle flash: ten steps up, ten steps down, one frame each, then dark.</summary>
    private IEnumerator<Wait> Fire()
    {
        isFire = true;
        gc?.PlayVibrate();

        // Single-precision steps: the tenth addition passes 1, the eleventh subtraction passes 0.
        for (var alpha = 0f; alpha <= 1f; alpha += 0.1f)
        {
            SetFlash(alpha);
            yield return Wait.Seconds(Time.DeltaTime / 10f);
        }

        for (var alpha = 1f; alpha >= 0f; alpha -= 0.1f)
        {
            SetFlash(alpha);
            yield return Wait.Seconds(Time.DeltaTime / 10f);
        }

        SetFlash(0);
        isFire = false;
    }

    private void SetFlash(float alpha)
    {
        if (fire is not null)
        {
            fire.Color = Color.White.WithAlpha(alpha);
        }
    }
}

/// <summary>Switches a shell emitter off while the secondary mouse button is held, on (10 a second) otherwise.</summary>
public sealed class Shell : Component
{
    private ParticleEmitter? particleSystem;

    protected override void OnStart() => particleSystem = GetComponent<ParticleEmitter>();

    protected override void OnUpdate()
    {
        if (particleSystem is not null)
        {
            particleSystem.EmissionRate = Input.Pointer.GetButton(PointerButton.Secondary) ? 0 : Gun.ShellRate;
        }
    }
}
