using System.Numerics;
using GrimTrail.Content.Art;
using GrimTrail.Content.Sound;
using GrimTrail.Content.Ui;
using GrimTrail.Engine.Audio;
using GrimTrail.Engine.Drawing;
using GrimTrail.Engine.Objects;
using GrimTrail.Engine.Physics;
using GrimTrail.World;
using CrateData = GrimTrail.Content.CrateKind;
using CrateRigKind = GrimTrail.World.CrateKind;

namespace GrimTrail.Content.Templates;

/// <summary>
/// Puts a level's hazards into its template: zombies, crates and TNT, the stretches that wait behind
/// activation triggers, the kill zones and the first day's intro set.
/// </summary>
internal static class LevelPlacementsBuilder
{
    /// <summary>Height of the activation and intro triggers, tall enough that a flying truck still meets them.</summary>
    private const float TriggerHeight = 40;

    public static void Build(GameObject level, LevelData data)
    {
        var placements = data.Placements;
        var screen = level.Screen;
        var art = ArtLibrary.Of(level.Runtime);
        var sounds = SoundLibrary.Of(level.Runtime);

        // Each stretch behind a trigger is one object the trigger switches on; the rest lie open.
        var holders = new Dictionary<string, GameObject>(StringComparer.Ordinal);
        foreach (var stretch in placements.Stretches)
        {
            var holder = screen.CreateObject($"stretch_{stretch.Id}", level);
            holder.SetActive(false);
            var trigger = screen.CreateObject($"trigger_{stretch.Id}", level);
            trigger.Transform.Position = stretch.Trigger;
            trigger.AddComponent(new BoxCollider { Size = new Vector2(1, TriggerHeight), Offset = new Vector2(0, TriggerHeight / 2 - 5), IsTrigger = true });
            trigger.AddComponent(new TriggerLoad { go = holder });
            foreach (var id in stretch.Placements)
            {
                holders[id] = holder;
            }
        }

        // The intro's zombie belongs to the cut-scene set, which later days switch off.
        GameObject? cutScene = null;
        if (placements.Intro is { } intro)
        {
            cutScene = screen.CreateObject("cut_scene", level);
            holders[intro.Zombie] = cutScene;
        }

        var count = 0;
        foreach (var group in placements.Zombies)
        {
            var parent = group.Id is { } id && holders.TryGetValue(id, out var holder) ? holder : level;
            foreach (var spot in group.Zombies)
            {
                screen.Spawn(ZombieTemplates.Zombie($"zombie_{count++}", spot.Feet, spot.Look, group.Speed, group.IsCutScenes), spot.Feet, 0, parent);
            }
        }

        foreach (var crates in placements.Crates)
        {
            var parent = crates.Id is { } id && holders.TryGetValue(id, out var holder) ? holder : level;
            Crates(parent, crates, art, sounds);
        }

        foreach (var zone in placements.KillZones)
        {
            var kill = screen.CreateObject("kill_zone", level);
            kill.Transform.Position = zone.Center;
            kill.AddComponent(new BoxCollider { Size = zone.Size, IsTrigger = true });
            kill.AddComponent<DestroyOut>();
        }

        if (placements.Intro is { } set)
        {
            IntroSet(level, set, cutScene!);
        }
    }

    private static void Crates(GameObject parent, CratePlacement placement, ArtLibrary art, SoundLibrary sounds)
    {
        var screen = parent.Screen;
        for (var row = 0; row < placement.Rows; row++)
        {
            Rigidbody? previous = null;
            for (var column = 0; column < placement.Columns; column++)
            {
                var crate = screen.CreateObject($"crate_{placement.Kind}", parent);
                crate.Transform.Position = placement.Crate(column, row);
                CrateRig.Build(crate, Kind(placement.Kind), CratePlacement.Size);
                Dress(crate, placement.Kind, art, sounds);
                var body = crate.GetComponent<Rigidbody>();
                if (placement.Linked && previous is not null)
                {
                    crate.AddComponent(new FixedJoint { ConnectedBody = previous });
                }

                previous = body;
            }
        }
    }

    private static void Dress(GameObject crate, CrateData kind, ArtLibrary art, SoundLibrary sounds)
    {
        var renderer = crate.GetComponent<SpriteRenderer>()!;
        renderer.Sprite = art.Crate(kind);
        renderer.DrawSize = null;
        renderer.SortingOrder = 10;
        if (crate.Find(CrateRig.AreaName) is not { } area)
        {
            return;
        }

        // The break or blast effect: splinters of this crate, or for TNT the fireball, smoke and boom.
        var bursts = area.GetComponentsInChildren<ParticleEmitter>(includeInactive: true);
        foreach (var burst in bursts)
        {
            burst.Sprite = kind == CrateData.Tnt ? art.Fireball : art.CrateDebris(kind, 0);
            burst.SortingOrder = 40;
        }

        // Wooden crates catch fire from a blast's flames; the blast itself is what burns.
        if (kind is CrateData.Wood or CrateData.HardWood)
        {
            crate.AddComponent(new Flameable { flame = Fire });
        }

        if (kind == CrateData.Tnt)
        {
            area.Tag = GameTags.Flame;
            area.AddComponent(new SpriteRenderer { Sprite = art.BlastFlash, SortingOrder = 41, DrawSize = new Vector2(7, 7) });
            area.AddComponent(new AudioSource { Clip = sounds.Explosion, Takes = sounds.Explosions, PlayOnStart = true, PitchVariation = 0.07f, VolumeVariation = 2 });
        }
        else
        {
            area.AddComponent(new AudioSource { Clip = sounds.CrateBreak, Takes = sounds.CrateBreaks, PlayOnStart = true, PitchVariation = 0.08f, VolumeVariation = 2 });
        }
    }

    private static readonly Template Fire = EffectTemplates.Fire();

    private static CrateRigKind Kind(CrateData kind) => kind switch
    {
        CrateData.HardWood => CrateRigKind.HardWooden,
        CrateData.Metal => CrateRigKind.Metal,
        CrateData.Tnt => CrateRigKind.Tnt,
        _ => CrateRigKind.Wooden,
    };

    /// <summary>
    /// The first day's cut-scene: the camera holds a point while the captions run, until the walking
    /// zombie reaches the intro trigger and the controls appear.
    /// </summary>
    private static void IntroSet(GameObject level, IntroSet set, GameObject cutScene)
    {
        var screen = level.Screen;
        var ui = screen.FindComponent<IntroUi>(includeInactive: true);
        var target = screen.CreateObject("target_cam", level);
        target.Transform.Position = set.Camera;

        var trigger = screen.CreateObject("intro", level);
        trigger.Transform.Position = set.Trigger;
        trigger.AddComponent(new BoxCollider { Size = new Vector2(1, TriggerHeight), Offset = new Vector2(0, TriggerHeight / 2 - 5), IsTrigger = true });
        var captions = ui?.Captions(set.Captions) ?? [];
        trigger.AddComponent(new Intro
        {
            target_cam = target,
            cut_scene = cutScene,
            panel_intro = ui?.panel_intro,
            panel_controller = ui?.panel_controller,
            cont = ui?.cont,
            txt_intro = captions,
        });

        // On the first day the driving controls wait for the intro to hand over.
        ui?.PrepareFirstDay();
    }
}
