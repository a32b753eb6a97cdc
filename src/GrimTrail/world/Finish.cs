using System.Numerics;
using GrimTrail.Engine.Objects;
using GrimTrail.Engine.Physics;
using GrimTrail.Progression;
using GrimTrail.Run;
using GrimTrail.Vehicles;

namespace GrimTrail.World;

/// <summary>
/// The finish line: registers itself with the run on creation. Cars end a run when they meet its tag;
/// in a race the line itself reports every car that crosses it.
/// </summary>
public sealed class Finish : Component
{
    /// <summary>Height of the trigger the line makes for itself when its object brings none.</summary>
    public static readonly Vector2 DefaultTriggerSize = new(1, 40);

    private bool isRace;

    protected override void OnCreate()
    {
        GameObject.Tag = GameTags.Finish;
        if (!HasTrigger())
        {
            GameObject.AddComponent(new BoxCollider { Size = DefaultTriggerSize, IsTrigger = true });
        }

        if (GameController.instance is { } gc)
        {
            isRace = gc.isRace;
            gc._finish = GameObject;
        }
    }

    protected override void OnTriggerBegin(Collider other)
    {
        if (!isRace || !other.GameObject.CompareTag(GameTags.Player) || other.GameObject.GetComponent<carController>() is not { } car)
        {
            return;
        }

        // A car is timed at its first crossing only: one that backs out and crosses again keeps its place and time.
        var race = Race.instance is { } standings && standings.Screen == Screen ? standings : null;
        if (race is not null && race.HasPlace(car.number_car_race))
        {
            return;
        }

        if (race is not null)
        {
            // The standings place and time the crossing against the others of the same physics step.
            race.CrossLine(car, FrontEdge());
        }
        else
        {
            car.CalculateTime();
        }

        Runtime.Log.Debug("Finish");
    }

    /// <summary>The world x at which a car meets the line: the near side of its trigger.</summary>
    private float FrontEdge()
    {
        var box = GameObject.GetComponent<BoxCollider>();
        var half = box is { IsTrigger: true } ? box.Size.X / 2 : 0;
        return Transform.Position.X + (box?.Offset.X ?? 0) - half;
    }

    private bool HasTrigger()
    {
        var components = GameObject.Components;
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is Collider { IsTrigger: true })
            {
                return true;
            }
        }

        return false;
    }
}
