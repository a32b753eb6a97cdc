/*
 * Checks that ArtLibrary can draw pictures on worker threads without changing them or drawing any
 * twice. DrawnCount is the measure: it must stay still while the main menu is built after
 * DrawAhead, and reach exactly 1 when many threads ask for the same picture. The game data is
 * loaded once and shared by the tests.
 */
using GrimTrail.Content;
using GrimTrail.Content.Art;
using GrimTrail.Content.Screens;
using GrimTrail.Content.Sound;
using GrimTrail.Engine;
using GrimTrail.Engine.Drawing;
using GrimTrail.Engine.Storage;
using GrimTrail.Persistence;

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
        // Repeated calls hand back the same task, so a second caller waits on the first one's
        // work.
        Assert.Same(art.DrawAhead(Data), art.DrawAhead(Data));

        // The same pixels as a library that draws each picture when first asked for.
        var plain = new ArtLibrary(Data.Cars);
        Assert.Equal(plain.Sky(0).Texture.Pixels, art.Sky(0).Texture.Pixels);
        Assert.Equal(plain.Panel(1040, 650).Texture.Pixels, art.Panel(1040, 650).Texture.Pixels);
        Assert.Equal(plain.Zombie(2, ZombiePart.Head).Texture.Pixels, art.Zombie(2, ZombiePart.Head).Texture.Pixels);

        var drawn = art.DrawnCount;
        // If the menu used a picture that DrawAhead leaves out, the count would rise on the first
        // build. The second build shows that reopening the menu draws nothing either.
        for (var build = 0; build < 2; build++)
        {
            // This static field outlives a runtime, so it is cleared to give each build a fresh
            // start.
            SaveXML.instance = null;
            var runtime = new GameRuntime(seed: 1) { CatchComponentErrors = false };
            runtime.Services.Set<IPreferences>(new MemoryPreferences());
            runtime.Services.Set(Data);
            runtime.Services.Set(art);
            runtime.Services.Set(new SoundLibrary());
            runtime.Screens.Add(GameScreens.MainMenuIndex, GameScreens.MainMenuName, MainMenuScreen.Build);
            runtime.Screens.Add(GameScreens.StoryIndex, GameScreens.StoryName, _ => { });
            runtime.Screens.Add(GameScreens.RaceIndex, GameScreens.RaceName, _ => { });
            runtime.Screens.Add(GameScreens.FreeRideIndex, GameScreens.FreeRideName, _ => { });
            runtime.Screens.Open(GameScreens.MainMenuName);
            Assert.Equal(drawn, art.DrawnCount);
        }
    }

    [Fact]
    public void A_picture_asked_for_from_many_threads_at_once_is_drawn_once()
    {
        var art = new ArtLibrary(Data.Cars);
        var sprites = new Sprite[8];
        // Each thread writes only its own slot of the array, so the collecting itself needs no
        // lock.
        Parallel.For(0, sprites.Length, i => sprites[i] = art.Barrier);
        Assert.All(sprites, s => Assert.Same(sprites[0], s));
        Assert.Equal(1, art.DrawnCount);
    }
}
