using System.Numerics;
using GrimTrail.Content.Art;
using GrimTrail.Engine.Drawing;
using GrimTrail.Engine.Objects;
using GrimTrail.World;

namespace GrimTrail.Content.Templates;

/// <summary>Zombies dressed in their looks: the rig's parts carry the drawn limbs, turned to the rig's pose.</summary>
public static class ZombieTemplates
{
    /// <summary>Tint of the limbs on the far side of the figure.</summary>
    private static readonly Color FarSide = new(170, 170, 175);

    public static Template Zombie(string name, Vector2 feet, int look, float speed, bool isCutScenes = false)
        => new(name, root =>
        {
            var parts = ZombieRig.Build(root, ZombieLook.Default, speed, isCutScenes);
            Dress(parts, look);
        })
        {
            Position = feet,
        };

    private static void Dress(ZombieParts parts, int look)
    {
        var art = ArtLibrary.Of(parts.Root.Runtime);
        parts.Audio.Volume = 0.8f;

        // Where each part hangs from in the rig, and how it is turned: the drawn arms hang down, the
        // rig's reach forward (−x).
        Wear(parts.Head, art.Zombie(look, ZombiePart.Head), ZombieRig.Neck, 0, Vector2.One, Color.White);
        Wear(parts.Torso, art.Zombie(look, ZombiePart.Torso), ZombieRig.TorsoCentre, 0, Vector2.One, Color.White);
        Wear(parts.ArmFront, art.Zombie(look, ZombiePart.ArmFront), ZombieRig.Shoulder, -90, Vector2.One, Color.White);
        Wear(parts.ArmBack, art.Zombie(look, ZombiePart.ArmBack), ZombieRig.Shoulder, -90, Vector2.One, FarSide);

        // The drawn legs are a little longer than the rig's: shorten them to keep the boots on the ground.
        var legScale = new Vector2(1, ZombieRig.Hip.Y / ArtLibrary.ZombieJoint(ZombiePart.LegFront).Y);
        Wear(parts.LegFront, art.Zombie(look, ZombiePart.LegFront), ZombieRig.Hip, 0, legScale, Color.White);
        Wear(parts.LegBack, art.Zombie(look, ZombiePart.LegBack), ZombieRig.Hip, 0, legScale, FarSide);
    }

    private static void Wear(GameObject part, Sprite sprite, Vector2 joint, float turn, Vector2 scale, Color tint)
    {
        var plain = part.GetComponent<SpriteRenderer>()!;
        plain.Enabled = false;
        var look = part.Screen.CreateObject("look", part);
        look.Transform.LocalPosition = joint - part.Transform.LocalPosition;
        look.Transform.LocalRotation = turn;
        look.Transform.LocalScale = scale;
        look.AddComponent(new SpriteRenderer { Sprite = sprite, Color = tint, SortingOrder = plain.SortingOrder });
    }
}
