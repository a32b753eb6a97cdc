using GrimTrail.Engine.Audio;
using GrimTrail.Engine.Objects;
using GrimTrail.Run;

namespace GrimTrail.Vehicles;

/// <summary>
/// The engine as it is heard: two loops on the engine object, one under load and one coasting,
/// cross-faded by how hard the engine works. Gas and nitro raise the revs, the level and the bright
/// load loop (nitro most); off the gas the revs sag and the soft loop takes over; in the air with the
/// throttle open the wheels spin free, so the revs flare while the load drops. The revs start from
/// the car's own engine pitch (<see cref="carController._pitch"/>). An opponent works the same way from
/// its own speed, always on the throttle once the race is on, quieter the farther it is from the
/// camera's target.
/// </summary>
public sealed class EngineSound : Component
{
    /// <summary>An opponent's engine at the player's side, against the player's own.</summary>
    public const float OpponentLevel = 0.45f;

    /// <summary>Metres at which an opponent's engine has fallen to half its level.</summary>
    public const float HalfLevelDistance = 12f;

    public carController? _car;

    /// <summary>The loop under load (the car's engine source is the coasting one).</summary>
    public AudioSource? load;

    /// <summary>The coasting loop: the car's own engine source.</summary>
    public AudioSource? coast;

    /// <summary>0 coasting to 1 flat out (nitro goes past it), smoothed.</summary>
    public float engine_load;

    /// <summary>The revs as a playback rate of the loops.</summary>
    public float revs = 1;

    /// <summary>How loud the engine is heard, 0..1, before the two loops share it.</summary>
    public float level;

    protected override void OnStart()
    {
        load?.Play();
    }

    protected override void OnLateUpdate()
    {
        if (_car is not { } car || coast is null || load is null)
        {
            return;
        }

        var gc = car._gc;
        var (gas, nitro) = Throttle(car, gc);
        var flying = car.isFly;

        // How hard the engine pulls: nitro past flat out, nothing with the wheels in the air.
        var target = nitro ? 1.3f : gas ? 1f : 0f;
        if (flying)
        {
            target *= 0.35f;
        }

        var delta = Time.UnscaledDeltaTime;
        engine_load += (target - engine_load) * Math.Clamp(delta * (target > engine_load ? 10 : 5), 0, 1);

        // The revs: the speed's pitch, raised by the throttle (and more when the wheels spin free).
        var basePitch = car.isAI ? OpponentPitch(car) : car._pitch;
        var flare = flying && (gas || nitro) ? 0.35f : 0;
        var targetRevs = basePitch * (0.85f + (0.3f * MathF.Min(engine_load, 1.3f)) + flare);
        revs += (targetRevs - revs) * Math.Clamp(delta * 8, 0, 1);

        var work = Math.Clamp(engine_load / 1.3f, 0, 1);
        level = (0.6f + (0.4f * work)) * (car.isAI ? OpponentLevel * Nearness(car) : 1);

        var loadShare = MathF.Sqrt(Math.Clamp(engine_load, 0, 1));
        load.Volume = level * loadShare * 0.9f;
        coast.Volume = level * (1 - (0.7f * loadShare)) * 0.8f;
        var paused = Time.TimeScale <= 0;
        load.Pitch = paused ? 0.5f : revs;
        coast.Pitch = paused ? 0.5f : revs * 0.97f;
    }

    private static (bool Gas, bool Nitro) Throttle(carController car, GameController? gc)
    {
        if (gc is null)
        {
            return (false, false);
        }

        if (car.isAI)
        {
            return (gc.isStart || !gc.isRace, false);
        }

        if (gc.isFinish || (gc.isRace && !gc.isStart))
        {
            return (false, false);
        }

        var nitro = car.Input.GetButton(DriveButtons.Nitro) && gc.nitro > 0;
        var gas = nitro || (car.Input.GetButton(DriveButtons.Gas) && gc.gaz > 0) || (car.Input.GetButton(DriveButtons.Nitro) && gc.gaz > 0);
        return (gas, nitro);
    }

    private float OpponentPitch(carController car)
    {
        var speed = car._body?.Velocity.Length() ?? 0;
        return Math.Clamp(Time.TimeScale * ((speed * 0.02f) + 1), 0.1f, 3f);
    }

    /// <summary>1 beside what the camera follows, a half at <see cref="HalfLevelDistance"/>, falling on.</summary>
    private float Nearness(carController car)
    {
        var listener = car._gc?._cam_follow?.target;
        if (listener is null)
        {
            return 1;
        }

        var distance = (listener.Transform.Position - Transform.Position).Length();
        return 1 / (1 + (distance / HalfLevelDistance));
    }
}
