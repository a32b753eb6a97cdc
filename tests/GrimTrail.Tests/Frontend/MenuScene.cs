/*
 * Sets up a running main menu that the front-end tests can drive frame by frame. The constructor
 * seeds the store, registers the preferences and screens, opens the menu and runs one frame, so a
 * test starts with components that have already updated once. The game writes through a counting
 * wrapper while tests seed and read the store beneath it, which lets them tell how often the game
 * saved. Accessors look the components up anew at each use, so they follow the menu when it is
 * reopened.
 */
using System.Numerics;
using GrimTrail.Content;
using GrimTrail.Content.Screens;
using GrimTrail.Engine;
using GrimTrail.Engine.Log;
using GrimTrail.Engine.Screens;
using GrimTrail.Engine.Storage;
using GrimTrail.Engine.Ui;
using GrimTrail.Frontend;
using GrimTrail.Progression;

namespace GrimTrail.Tests.Frontend;

/// <summary>
/// A small main menu for the front-end components: the controller, the money label, the tutorial marker
/// and the four settings toggles on buttons. With <c>story</c>, the real story screen is listed as "Game".
/// </summary>
internal sealed class MenuScene
{
    public const float Frame = 1f / 60;

    public static readonly string[] SettingNames = [SettingsBtn.Sound, SettingsBtn.Music, SettingsBtn.Blood, SettingsBtn.Vibrate];

    public MenuScene(Action<IPreferences>? profile = null, bool story = false)
    {
        Runtime = new GameRuntime(new GameLog(Log), seed: 1) { CatchComponentErrors = false };
        // Seeds the inner store, not the counting view, so Writes starts at zero whatever the test
        // prepares. It has to happen before the screen opens, because the menu reads its values
        // from the profile.
        profile?.Invoke(Store);
        Runtime.Services.Set<IPreferences>(Profile);
        Runtime.Screens.Add(GameScreens.MainMenuIndex, GameScreens.MainMenuName, Build);
        if (story)
        {
            Runtime.Screens.Add(GameScreens.StoryIndex, GameScreens.StoryName, RunScreen.Builder(RunMode.Story));
            // Needed just for the real story screen; the small menu on its own runs without
            // booting the game's screens.
            GameScreens.Boot(Runtime);
        }

        Runtime.Screens.Open(GameScreens.MainMenuName);
        Step();
    }

    public GameRuntime Runtime { get; }

    public MemoryLogSink Log { get; } = new();

    public MemoryPreferences Store { get; } = new();

    /// <summary>The store as the game sees it, counting writes.</summary>
    public CountingPreferences Profile => profileView ??= new CountingPreferences(Store);

    /// <summary>
    /// Read from the static instance at each call. After the menu reopens this is a different
    /// object, so a test that wants to compare must hold on to the old one.
    /// </summary>
    public MainMenuManager Manager => MainMenuManager.instance!;

    public MainMenu Menu => Runtime.CurrentScreen!.FindComponent<MainMenu>()!;

    public string MoneyLabel => Menu.txt_score!.Text;

    private CountingPreferences? profileView;

    /// <summary>
    /// Throws when no toggle or more than one has the name, so a mistake in the scene shows up here
    /// and not in a later assertion.
    /// </summary>
    public SettingsBtn Setting(string name) => Runtime.CurrentScreen!.FindComponents<SettingsBtn>().Single(s => s.name_btn == name);

    public UiButton Button(string name) => UiSystem.Of(Runtime).FindButton(name)!;

    public void Step(int frames = 1)
    {
        for (var i = 0; i < frames; i++)
        {
            Runtime.RunFrame(Frame);
        }
    }

    /// <summary>
    /// Rounds up to whole frames so that at least the asked time passes: 0.51 seconds is 30.6
    /// frames and runs 31.
    /// </summary>
    public void RunFor(float seconds) => Step((int)MathF.Ceiling(seconds / Frame));

    private void Build(Screen screen)
    {
        screen.CreateObject("MainMenuManager").AddComponent<MainMenuManager>();

        var canvas = screen.CreateObject("Canvas");
        canvas.AddComponent<Canvas>();
        var money = screen.CreateObject("txt_money", canvas).AddComponent(new UiText());
        // The label is set in the initializer, before the component joins the screen, so it is
        // there from the component's first callback.
        screen.CreateObject("MainMenu").AddComponent(new MainMenu { txt_score = money });
        screen.CreateObject("Tutorial").AddComponent<Tutorial>();

        for (var i = 0; i < SettingNames.Length; i++)
        {
            var name = SettingNames[i];
            var owner = screen.CreateObject("btn_" + name.ToLowerInvariant(), canvas);
            // Rows sit at heights 200, 80, -40 and -160. With a height of 100 and a step of 120
            // they stay 20 apart and do not overlap, so a click meets one button.
            owner.AddComponent<UiRect>().Place(new Vector2(0.5f), new Vector2(0, 200 - (i * 120)), new Vector2(300, 100));
            var button = owner.AddComponent<UiButton>();
            var label = screen.CreateObject("Label", owner).AddComponent(new UiText());
            var toggle = owner.AddComponent(new SettingsBtn { name_btn = name, txt_btn = label });
            button.OnClick.AddListener(toggle.ButtonOnOff);
        }
    }
}

/// <summary>A preferences store that counts the writes made through it.</summary>
internal sealed class CountingPreferences(IPreferences inner) : IPreferences
{
    /// <summary>
    /// Counts calls, not changes: setting a value it already has adds one, and DeleteAll adds one
    /// however many entries it removes. Reads leave it alone.
    /// </summary>
    public int Writes { get; private set; }

    public bool HasKey(string key) => inner.HasKey(key);

    public int GetInt(string key, int defaultValue = 0) => inner.GetInt(key, defaultValue);

    public void SetInt(string key, int value)
    {
        Writes++;
        inner.SetInt(key, value);
    }

    public float GetFloat(string key, float defaultValue = 0) => inner.GetFloat(key, defaultValue);

    public void SetFloat(string key, float value)
    {
        Writes++;
        inner.SetFloat(key, value);
    }

    public void DeleteKey(string key)
    {
        Writes++;
        inner.DeleteKey(key);
    }

    public void DeleteAll()
    {
        Writes++;
        inner.DeleteAll();
    }

    public bool TryGetEntry(string key, out PreferenceEntry entry) => inner.TryGetEntry(key, out entry);

    public IReadOnlyList<PreferenceEntry> ListEntries() => inner.ListEntries();
}
