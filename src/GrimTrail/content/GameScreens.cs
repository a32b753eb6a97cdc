using GrimTrail.Content.Screens;
using GrimTrail.Content.Templates;
using GrimTrail.Engine;
using GrimTrail.Engine.Screens;
using GrimTrail.Engine.Services;
using GrimTrail.Persistence;
using GrimTrail.Progression;
using GrimTrail.Services;

namespace GrimTrail.Content;

/// <summary>The game's screen list, by build index and name, and what the game needs before its first screen.</summary>
public static class GameScreens
{
    public const int LoadingIndex = 0;
    public const string LoadingName = "Loading";
    public const int MainMenuIndex = 1;
    public const string MainMenuName = "MainMenu";
    public const int StoryIndex = 2;
    public const string StoryName = "Game";
    public const int RaceIndex = 3;
    public const string RaceName = "Race";
    public const int FreeRideIndex = 4;
    public const string FreeRideName = "FreeRide";

    /// <summary>The screen the game opens on.</summary>
    public const string FirstScreen = LoadingName;

    public static void Register(ScreenList screens)
    {
        ArgumentNullException.ThrowIfNull(screens);
        screens.Add(LoadingIndex, LoadingName, LoadingScreen.Build);
        screens.Add(MainMenuIndex, MainMenuName, MainMenuScreen.Build);
        screens.Add(StoryIndex, StoryName, RunScreen.Builder(RunMode.Story));
        screens.Add(RaceIndex, RaceName, RunScreen.Builder(RunMode.Race));
        screens.Add(FreeRideIndex, FreeRideName, RunScreen.Builder(RunMode.FreeRide));
    }

    /// <summary>
    /// Loads and checks the game's data (a bad file stops the game here, naming the file, the field and
    /// the fault). The objects that live across every screen are the loading screen's to create; a
    /// session that opens on another screen (<paramref name="firstScreen"/>, a name or an index; none
    /// means another) gets them here, so they are there whichever screen comes first.
    /// </summary>
    public static void Boot(GameRuntime runtime, string? firstScreen = null)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        var opensOnLoading = firstScreen is not null && runtime.Screens.FindByNameOrIndex(firstScreen)?.BuildIndex == LoadingIndex;
        if (opensOnLoading)
        {
            // The title's first frames and the screens after it find their code compiled the sooner.
            _ = CompileAhead();
        }

        var data = GameData.Of(runtime);
        _ = ServiceConfig.Of(runtime);
        if (opensOnLoading)
        {
            // The title's pictures first: they are drawn while the window opens.
            _ = Art.ArtLibrary.Of(runtime).DrawAhead(data);
        }

        if (!opensOnLoading)
        {
            CreatePersistentObjects(runtime);
        }
    }

    /// <summary>
    /// Lets a window taller than wide fit the UI to the menu's stacked bands rather than to the 1280-unit
    /// reference width, so its letters keep their size there (the screens call it as they are built).
    /// </summary>
    public static void FitTallWindows(GameRuntime runtime)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        Engine.Ui.UiSystem.Of(runtime).TallReferenceResolution = MainMenuScreen.TallReference;
    }

    /// <summary>
    /// Creates the objects kept across screen loads, once per runtime: a second call finds them made and
    /// does nothing (they never check for a copy of themselves).
    /// </summary>
    public static void CreatePersistentObjects(GameRuntime runtime)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        if (runtime.Services.Get<PersistentObjects>() is not null)
        {
            return;
        }

        runtime.Services.Set(new PersistentObjects());
        var data = GameData.Of(runtime);
        var keep = runtime.PersistentScreen;
        keep.CreateObject("LevelsManager").AddComponent(new LevelsManager
        {
            levels = LevelTemplates.Story(data),
        });
        keep.CreateObject("SaveXML").AddComponent<SaveXML>();

        // The event reporters, with the desktop's own services where the host brought none.
        LocalEvents.Provide(runtime);
        keep.CreateObject("SocialEventsManager").AddComponent<SocialEventsManager>();
        keep.CreateObject("AnalyticsManager").AddComponent<AnalyticsManager>();

        // The game's own adverts, unless the host brought an advertising service of its own.
        var services = ServiceConfig.Of(runtime);
        if (runtime.Services.Get<IAdvertising>() is null)
        {
            runtime.Services.Set<IAdvertising>(new HouseAds(runtime));
        }

        keep.CreateObject("AdsScript").AddComponent(new AdsScript
        {
            placementId = services.InterstitialPlacement,
            gameId = services.GameId,
        });
    }

    /// <summary>
    /// Compiles, on worker threads, the game's and the engine's code ahead of its first call, so the
    /// first menu and the first run do not stop to compile their builders; once a launch. Generic and
    /// bodiless methods are left to be compiled when first called.
    /// </summary>
    public static Task CompileAhead()
    {
        lock (CompileLock)
        {
            return compiling ??= Task.Run(() =>
            {
                var methods = new List<RuntimeMethodHandle>();
                foreach (var assembly in new[] { typeof(GameScreens).Assembly, typeof(GameRuntime).Assembly })
                {
                    foreach (var type in assembly.GetTypes())
                    {
                        if (type.IsGenericTypeDefinition || type.IsInterface)
                        {
                            continue;
                        }

                        const System.Reflection.BindingFlags all = System.Reflection.BindingFlags.Public | System.Reflection.BindingFlags.NonPublic
                            | System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.Static | System.Reflection.BindingFlags.DeclaredOnly;
                        foreach (var method in type.GetMethods(all).Cast<System.Reflection.MethodBase>().Concat(type.GetConstructors(all)))
                        {
                            if (!method.IsAbstract && !method.ContainsGenericParameters && method.GetMethodBody() is not null)
                            {
                                methods.Add(method.MethodHandle);
                            }
                        }
                    }
                }

                Volatile.Write(ref compileTotal, methods.Count);
                Parallel.ForEach(methods, new ParallelOptions { MaxDegreeOfParallelism = Math.Clamp(Environment.ProcessorCount - 1, 1, 4) }, handle =>
                {
                    try
                    {
                        System.Runtime.CompilerServices.RuntimeHelpers.PrepareMethod(handle);
                    }
                    catch (Exception e) when (e is ArgumentException or InvalidOperationException or NotSupportedException or TypeLoadException or BadImageFormatException)
                    {
                        // Left to be compiled on its first call.
                    }
                    finally
                    {
                        Interlocked.Increment(ref compileDone);
                    }
                });
            });
        }
    }

    /// <summary>How much of the compiling ahead is done, 0 to 1, by methods; 0 before it starts, 1 once it is over.</summary>
    public static double CompileProgress
    {
        get
        {
            var task = compiling;
            if (task is null)
            {
                return 0;
            }

            var total = Volatile.Read(ref compileTotal);
            return task.IsCompleted ? 1 : total == 0 ? 0 : (double)Volatile.Read(ref compileDone) / total;
        }
    }

    private static readonly object CompileLock = new();
    private static Task? compiling;
    private static int compileTotal;
    private static int compileDone;

    /// <summary>Marks a runtime whose persistent objects exist.</summary>
    private sealed class PersistentObjects;
}
