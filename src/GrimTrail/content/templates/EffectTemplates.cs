/*
 * Builds three short visual effects as templates, each a name plus a callback that fills a root
 * object with sprites, particle emitters and sounds. Art and sounds are looked up from the root's
 * runtime inside the callback, so a template can be created before any runtime exists, as the
 * level builder does by keeping the fire in a static field. The firework and the blood carry their
 * own timer that removes them, while the fire sets none and burns as long as its object stays.
 */
using System.Numerics;
using GrimTrail.Content.Art;
using GrimTrail.Content.Sound;
using GrimTrail.Engine.Audio;
using GrimTrail.Engine.Drawing;
using GrimTrail.Engine.Objects;
using GrimTrail.World;

namespace GrimTrail.Content.Templates;

/// <summary>One-off effects the run spawns.</summary>
public static class EffectTemplates
{
    /// <summary>The firework of a completed level: three bursts of sparks over the camera, with pops and crackle.</summary>
    public static Template Firework() => new("firework", root =>
    {
        var runtime = root.Runtime;
        var art = ArtLibrary.Of(runtime);
        var sounds = SoundLibrary.Of(runtime);
        var screen = root.Screen;
        Color[] colours = [new(255, 190, 80), new(120, 230, 255), new(255, 110, 150)];
        Vector2[] places = [new(-6, 3), new(0, 5), new(6, 2.5f)];
        // Colours and places are paired by index, so a fourth colour needs a fourth place or the
        // lookup goes out of range.
        for (var i = 0; i < colours.Length; i++)
        {
            var burst = screen.CreateObject("burst", root);
            burst.Transform.LocalPosition = places[i];
            var emitter = burst.AddComponent(new ParticleEmitter
            {
                Sprite = art.FireworkSpark,
                EmissionRate = 0,
                Looping = false,
                Duration = 2.5f,
                StartSpeed = 7,
                SpeedVariation = 3,
                Lifetime = 1.4f,
                LifetimeVariation = 0.4f,
                StartSize = 0.45f,
                EndSize = 0.1f,
                StartColor = colours[i],
                EndColor = colours[i].WithAlpha((byte)0),
                Gravity = new Vector2(0, -4),
                Spread = 180,
                MaxParticles = 120,
                SortingOrder = 50,
            });
            // With a zero emission rate, sparks come from this burst alone: 90 each, under the cap
            // of 120, starting at 0, 0.35 and 0.7 seconds.
            emitter.Bursts.Add(new ParticleBurst(i * 0.35f, 90));
        }

        root.AddComponent(new AudioSource { Clip = sounds.FireworkPop, PlayOnStart = true, PitchVariation = 0.06f, VolumeVariation = 2 });
        var crackle = screen.CreateObject("crackle", root);
        crackle.AddComponent(new AudioSource { Clip = sounds.FireworkCrackle, PlayOnStart = true, PitchVariation = 0.06f, VolumeVariation = 2 });
        // The last burst starts at 0.7 s and its sparks live up to about 1.8 s, so they are gone
        // by 2.5 s; longer delays or lifetimes must still fit within this limit.
        root.AddComponent(new DestroyAfter { seconds = 3.5f });
    });

    /// <summary>A splash of blood: a splat that fades and drops flung out and falling.</summary>
    public static Template Blood() => new("blood", root =>
    {
        var art = ArtLibrary.Of(root.Runtime);
        root.AddComponent(new SpriteRenderer { Sprite = art.BloodSplash, SortingOrder = 30 });
        var drops = root.AddComponent(new ParticleEmitter
        {
            Sprite = art.BloodDrop,
            EmissionRate = 0,
            Looping = false,
            Duration = 1,
            StartSpeed = 4,
            SpeedVariation = 2,
            Lifetime = 0.8f,
            StartSize = 0.22f,
            EndSize = 0.1f,
            StartColor = new Color(150, 18, 24),
            EndColor = new Color(90, 10, 14, 0),
            Gravity = new Vector2(0, -12),
            Spread = 70,
            MaxParticles = 40,
            SortingOrder = 31,
        });
        // The only source of drops, all thrown at once; they live 0.8 s, well inside the two
        // seconds before the root goes.
        drops.Bursts.Add(new ParticleBurst(0, 24));
        root.AddComponent(new DestroyAfter { seconds = 2 });
    });

    /// <summary>The fire of a burning object: licking flames, embers rising, the crackle of the fire.</summary>
    public static Template Fire() => new("fire", root =>
    {
        var runtime = root.Runtime;
        var art = ArtLibrary.Of(runtime);
        var sounds = SoundLibrary.Of(runtime);
        // Orders 12 and 13 put flames and embers in front of a crate, which is drawn at 10.
        root.AddComponent(new SpriteRenderer { Sprite = art.Flame, SortingOrder = 12, DrawSize = new Vector2(1.1f, 1.4f) });
        // At 14 embers a second living 0.7 s, about ten are in the air at once; the positive
        // gravity lifts them.
        root.AddComponent(new ParticleEmitter
        {
            Sprite = art.Fireball,
            EmissionRate = 14,
            StartSpeed = 1.6f,
            SpeedVariation = 0.6f,
            Lifetime = 0.7f,
            StartSize = 0.45f,
            EndSize = 0.1f,
            StartColor = new Color(255, 190, 90),
            EndColor = new Color(120, 40, 20, 0),
            Gravity = new Vector2(0, 1.5f),
            Direction = 90,
            Spread = 25,
            EmitRadius = 0.35f,
            SortingOrder = 13,
        });
        var crackling = root.AddComponent(new AudioSource { Clip = sounds.FlameLoop, Loop = true, PitchVariation = 0.06f });
        // The loudness is given here, not on the source, so change it here.
        root.AddComponent(new Run.HeardNear { _audio = crackling, volume = 0.6f });
    });
}
