using GrimTrail.Engine.Drawing;
using GrimTrail.Engine.Objects;

namespace GrimTrail.World;

/// <summary>
/// On the run's camera: dead zombies' parts lying far out of sight, ahead or behind, rest with their
/// motion kept until the camera comes near them again. Far is as far as a zombie left behind stands
/// still (<see cref="Zombie.RestDistance"/>): a whole screen beyond the edge of a 16:9 window, and
/// still beyond the edge of one as wide as 32:9.
/// </summary>
public sealed class RemainsRest : Component
{
    /// <summary>Fixed steps between two looks (a tenth of a second): the camera cannot close the distance in one.</summary>
    public const int StepsBetweenLooks = 5;

    private static readonly uint RestingLayers = Layers.Mask(GameLayers.DeadParts);

    private int steps;

    protected override void OnFixedUpdate()
    {
        if (++steps < StepsBetweenLooks || GetComponent<Camera>() is not { } view)
        {
            return;
        }

        steps = 0;
        var reach = Zombie.RestDistance(view);
        var centre = view.Position.X;
        Screen.Physics.RestOutside(centre - reach, centre + reach, RestingLayers);
    }
}
