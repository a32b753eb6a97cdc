/*
 * Checks how ArtLibrary makes, paints, packs and shares its pictures. Making a picture and
 * painting its pixels are separate steps: DrawnCount follows the first, Texture.IsPainted the
 * second, and reading Pixels paints a texture that is not painted yet. The tests therefore look at
 * IsPainted or IsPacked before they touch Pixels. Most build a private library so that counts and
 * paint states are their own, while the last goes through the shared libraries.
 */
using GrimTrail.Content;
using GrimTrail.Content.Art;
using GrimTrail.Content.Screens;
using GrimTrail.Content.Sound;
using GrimTrail.Engine;
using GrimTrail.Engine.Drawing;
using GrimTrail.Engine.Log;
using GrimTrail.Engine.Storage;
using GrimTrail.Persistence;
using GrimTrail.Run;

namespace GrimTrail.Tests.Content;

public sealed class ArtAheadTests
{
    private static readonly GameData Data = GameData.Load(GameData.DefaultDirectory);

    [Fact]
    public async Task Pictures_drawn_ahead_on_workers_match_the_main_thread_and_the_menu_draws_none_again()
    {
        var art = new ArtLibrary(Data.Cars);
        await art.DrawAhead(Data);
        Assert.True(art.IsDrawnAhead);
        // Once drawing ahead has been started, further calls must hand back the very same task
        // instead of starting the work again.
        Assert.Same(art.DrawAhead(Data), art.DrawAhead(Data));

        // The same pixels as a library that draws each picture when first asked for.
        var plain = new ArtLibrary(Data.Cars);
        Assert.Equal(plain.Sky(0).Texture.Pixels, art.Sky(0).Texture.Pixels);
        Assert.Equal(plain.Panel(1040, 650).Texture.Pixels, art.Panel(1040, 650).Texture.Pixels);
        Assert.Equal(plain.Zombie(2, ZombiePart.Head).Texture.Pixels, art.Zombie(2, ZombiePart.Head).Texture.Pixels);

        // The count after drawing ahead is the baseline. If the menu asked for a picture that
        // DrawAhead leaves out, opening it would raise DrawnCount above this number.
        var drawn = art.DrawnCount;
        for (var build = 0; build < 2; build++)
        {
            // The instance is static and outlives a runtime, so it is cleared to let the second
            // build start like the first.
            SaveXML.instance = null;
            var runtime = new GameRuntime(seed: 1) { CatchComponentErrors = false };
            runtime.Services.Set<IPreferences>(new MemoryPreferences());
            runtime.Services.Set(Data);
            runtime.Services.Set(art);
            runtime.Services.Set(new SoundLibrary());
            runtime.Screens.Add(GameScreens.MainMenuIndex, GameScreens.MainMenuName, MainMenuScreen.Build);
            // The other screens are registered with empty builders, so nothing but the menu's own
            // build can ask for pictures.
            runtime.Screens.Add(GameScreens.StoryIndex, GameScreens.StoryName, _ => { });
            runtime.Screens.Add(GameScreens.RaceIndex, GameScreens.RaceName, _ => { });
            runtime.Screens.Add(GameScreens.FreeRideIndex, GameScreens.FreeRideName, _ => { });
            runtime.Screens.Open(GameScreens.MainMenuName);
            Assert.Equal(drawn, art.DrawnCount);
        }
    }

    [Fact]
    public async Task A_headless_title_and_run_paint_no_picture_while_drawing_ahead_for_a_window_paints_them_all()
    {
        // A library of its own: the process's shared pictures are painted by other tests.
        var art = new ArtLibrary(Data.Cars);
        var runtime = new GameRuntime(new GameLog(new MemoryLogSink()), seed: 1) { CatchComponentErrors = false };
        runtime.Services.Set<IPreferences>(new MemoryPreferences());
        runtime.Services.Set(Data);
        runtime.Services.Set(art);
        runtime.Services.Set(new RunJournal());
        GameScreens.Register(runtime.Screens);
        GameScreens.Boot(runtime, GameScreens.LoadingName);
        runtime.Screens.Open(GameScreens.LoadingName);
        var loop = new HeadlessLoop(runtime);
        loop.Run(30);
        // PaintsAhead is not set on this library, so the call makes the sprites, counted below,
        // but leaves their pixels unpainted.
        await art.DrawAhead(Data);
        runtime.Screens.Open(GameScreens.StoryName);
        loop.Run(120);
        Assert.True(art.DrawnCount > 100);
        var all = art.All();
        // IsPainted can be asked without side effects. Reading Pixels here would paint the very
        // textures the check is about.
        Assert.All(all, picture => Assert.False(picture.Sprite.Texture.IsPainted, picture.Name));

        // The size and pivot come without the pixels; read, they are the same as those painted at once.
        var painted = new ArtLibrary(Data.Cars);
        // This must be set before DrawAhead, as it makes the same call paint the pixels as well as
        // create the sprites.
        painted.PaintsAhead = true;
        await painted.DrawAhead(Data);
        Assert.True(painted.Sky(0).Texture.IsPainted);
        Assert.True(painted.Zombie(1, ZombiePart.LegBack).Texture.IsPainted);

        // Another level's backdrop waits for the screen that leads to it; headless, nothing paints it.
        Assert.False(painted.Backdrop(3, BackdropLayer.MidHills).Texture.IsPainted);
        await painted.PaintBackdropAhead(3);
        Assert.True(painted.Sky(3).Texture.IsPainted && painted.Backdrop(3, BackdropLayer.MidHills).Texture.IsPainted);

        // One the window holds already is not painted again, until the window lets its copy go.
        var sky = painted.Sky(3).Texture;
        // After the release the texture has no pixels, yet it counts as held by the window.
        // PaintBackdropAhead passes over it until CopyLetGo says that copy is gone, and only then
        // paints it again.
        Assert.True(sky.ReleasePixels());
        await painted.PaintBackdropAhead(3);
        Assert.False(sky.IsPainted);
        sky.CopyLetGo();
        await painted.PaintBackdropAhead(3);
        Assert.True(sky.IsPainted);
        // The same request on the library without PaintsAhead leaves the backdrop unpainted.
        await art.PaintBackdropAhead(3);
        Assert.False(art.Sky(3).Texture.IsPainted);
        foreach (var sprite in new[] { art.CarBody(5), art.Gun, art.MuzzleFlash, art.Zombie(1, ZombiePart.Torso), art.Barrier })
        {
            // Pictures are matched by texture name across All and Hazards together; First throws
            // if a name is in neither. The tuple is compared before the pixels, since reading
            // Pixels would paint the texture and the size and pivot must be right without that.
            var other = painted.All().Concat(painted.Hazards()).First(p => p.Sprite.Texture.Name == sprite.Texture.Name).Sprite;
            Assert.Equal((other.Pivot, other.SourceRectangle, other.PixelsPerUnit), (sprite.Pivot, sprite.SourceRectangle, sprite.PixelsPerUnit));
            Assert.Equal(other.Texture.Pixels, sprite.Texture.Pixels);
        }
    }

    [Fact]
    public void A_texture_let_go_after_upload_paints_the_same_pixels_again_and_one_without_a_painter_keeps_its_own()
    {
        var art = new ArtLibrary(Data.Cars);
        var texture = art.Dust.Texture;
        // A copy is kept, so the later comparison cannot end up comparing one array with itself.
        var first = (Color[])texture.Pixels.Clone();
        Assert.True(texture.ReleasePixels());
        Assert.False(texture.IsPainted);
        Assert.Equal(first, texture.Pixels);

        var plain = new Texture("plain", 2, 2);
        plain.SetPixel(1, 1, Color.White);
        // Without a painter the pixels could not be made again, so the release is refused and the
        // white pixel survives.
        Assert.False(plain.ReleasePixels());
        Assert.Equal(Color.White, plain.GetPixel(1, 1));
    }

    [Fact]
    public void A_picture_held_packed_reads_back_the_same_pixels_and_one_that_packs_badly_stays_as_it_is()
    {
        var art = new ArtLibrary(Data.Cars);
        // The flag is the expected answer of Pack: both panels shrink enough to be held packed,
        // while the terrain fill does not and keeps its plain pixels.
        foreach (var (sprite, packs) in new[] { (art.Panel(1120, 560), true), (art.Panel(170, 56), true), (art.TerrainFill, false) })
        {
            var texture = sprite.Texture;
            var first = (Color[])texture.Pixels.Clone();
            Assert.Equal(packs, texture.Pack());
            Assert.Equal(packs, texture.IsPacked);
            // A packed texture still counts as painted. Reading Pixels on the next line unpacks
            // it, which is why IsPacked is checked before that and is false after it in every
            // case.
            Assert.True(texture.IsPainted);
            Assert.Equal(first, texture.Pixels);
            Assert.False(texture.IsPacked);
        }

        // A picture changed since it was painted, one never painted and one without a painter keep what they have.
        var changed = art.Panel(300, 66).Texture;
        changed.SetPixel(0, 0, Color.White);
        changed.MarkChanged();
        Assert.False(changed.Pack());
        Assert.Equal(Color.White, changed.GetPixel(0, 0));
        // This size is asked for here for the first time and its pixels are not read, so there is
        // nothing to pack.
        Assert.False(art.Panel(300, 80).Texture.Pack());
        var plain = new Texture("plain", 64, 64);
        Assert.False(plain.Pack());
    }

    [Fact]
    public void A_picture_asked_for_from_many_threads_at_once_is_drawn_once()
    {
        var art = new ArtLibrary(Data.Cars);
        var sprites = new Sprite[8];
        // Eight requests race for one picture. The count of 1 matters as much as the shared
        // sprite: it rules out several threads drawing it and all but one result being thrown
        // away.
        Parallel.For(0, sprites.Length, i => sprites[i] = art.Barrier);
        Assert.All(sprites, s => Assert.Same(sprites[0], s));
        Assert.Equal(1, art.DrawnCount);
    }

    [Fact]
    public void Runtimes_with_equal_cars_share_each_picture_and_clip_while_other_cars_ground_or_seeds_get_their_own()
    {
        // Data loaded twice: equal cars in lists of their own.
        var data = new[] { Data, GameData.Load(GameData.DefaultDirectory) };
        var libraries = new ArtLibrary[8];
        var sounds = new SoundLibrary[libraries.Length];
        Parallel.For(0, libraries.Length, i =>
        {
            var runtime = new GameRuntime(seed: 1);
            // Even indexes get the first load and odd ones the second, so libraries 0 and 1 rest
            // on different car objects with equal values. Sharing must go by value, not by
            // reference.
            runtime.Services.Set(data[i % 2]);
            libraries[i] = ArtLibrary.Of(runtime);
            sounds[i] = SoundLibrary.Of(runtime);
            _ = libraries[i].Barrier;
            _ = sounds[i].MenuClick;
        });
        var art = libraries[0];
        Assert.All(libraries, library => Assert.Same(art.Barrier, library.Barrier));
        Assert.All(sounds, library => Assert.Same(sounds[0].MenuClick, library.MenuClick));
        Assert.Same(art.CarBody(3), libraries[1].CarBody(3));
        Assert.Same(art.LevelThumbnail(0, data[0].StoryLevel(0)!), libraries[1].LevelThumbnail(0, data[1].StoryLevel(0)!));

        // Other paint on one car: that car's library draws its own pictures.
        var cars = Data.Cars.Select(c => c.Index == 3 ? c with { Colors = c.Colors with { Paint = new Color(20, 200, 40) } } : c).ToArray();
        var repainted = ArtLibrary.Shared(cars);
        Assert.NotEqual(art.CarBody(3).Texture.Pixels, repainted.CarBody(3).Texture.Pixels);
        // The spread puts the cars into a new collection, so the same picture comes back only if
        // the contents are compared.
        Assert.Same(repainted.CarBody(3), ArtLibrary.Shared([.. cars]).CarBody(3));

        // Another ground under the same level number: a thumbnail of its own.
        var level = Data.StoryLevel(0)!;
        // Number, name, backdrop, start and finish stay the same and only the hills go, so a
        // thumbnail remembered by level number alone would wrongly be reused.
        var flat = new LevelData(level.Id, level.Name, level.Backdrop, level.Start, level.FinishX, level.Terrain with { Hills = [] });
        Assert.NotEqual(art.LevelThumbnail(0, level).Texture.Pixels, art.LevelThumbnail(0, flat).Texture.Pixels);

        // Another seed: pictures and clips of its own.
        Assert.NotEqual(art.Sky(0).Texture.Pixels, ArtLibrary.Shared(Data.Cars, seed: 5).Sky(0).Texture.Pixels);
        Assert.NotEqual(sounds[0].MenuClick.ToSamples(), SoundLibrary.Shared(seed: 5).MenuClick.ToSamples());
    }
}
