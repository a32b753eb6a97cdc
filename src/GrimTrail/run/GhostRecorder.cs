using GrimTrail.Engine.Objects;
using GrimTrail.Vehicles;

namespace GrimTrail.Run;

/// <summary>
/// Records the player car's pose while the run lasts, every other physics step (25 times a second):
/// the body and the two end wheels, into a buffer made when the run starts. The run's end packs it
/// into the ghost a new record keeps.
/// </summary>
public sealed class GhostRecorder : Component
{
    /// <summary>Bytes kept for a run's samples: about twenty minutes of driving.</summary>
    public const int Capacity = 512 * 1024;

    private GhostEncoder? _encoder;
    private Transform? _body;
    private Transform? _front;
    private Transform? _back;
    private int _steps;

    public int Samples => _encoder?.Count ?? 0;

    protected override void OnStart()
    {
        _encoder = new GhostEncoder(Capacity);
        Bind();
    }

    protected override void OnFixedUpdate()
    {
        if (GameController.instance is not { } gc || gc.isFinish || _encoder is null)
        {
            return;
        }

        if (_body is null)
        {
            Bind();
            if (_body is null)
            {
                return;
            }
        }

        if (_steps++ % 2 != 0)
        {
            return;
        }

        var body = _body;
        var front = _front ?? body;
        var back = _back ?? body;
        var at = body.Position;
        var frontAt = front.Position;
        var backAt = back.Position;
        _encoder.Add(at.X, at.Y, body.Rotation, frontAt.X, frontAt.Y, front.Rotation, backAt.X, backAt.Y, back.Rotation);
    }

    /// <summary>The run so far as a record's ghost of car <paramref name="car"/>; none before the first sample.</summary>
    public byte[]? Pack(int car) => _encoder is { Count: > 0 } encoder ? GhostTape.Pack(car, encoder) : null;

    private void Bind()
    {
        if (GameController.instance?._car is not { } car)
        {
            return;
        }

        _body = car.Transform;
        _front = Child(car, CarRig.FrontWheelName);
        _back = Child(car, CarRig.BackWheelName);
    }

    private static Transform? Child(GameObject car, string name)
    {
        var children = car.Children;
        for (var i = 0; i < children.Count; i++)
        {
            if (children[i].Name == name)
            {
                return children[i].Transform;
            }
        }

        return null;
    }
}
