using System.Globalization;
using GrimTrail.Engine.Objects;
using GrimTrail.Engine.Ui;
using GrimTrail.Persistence;

namespace GrimTrail.Progression;

/// <summary>
/// The main menu's race picker: one button per race in race order, numbered from 1. Races 0 up to the
/// highest one unlocked ("open_race_levels") can be started; the buttons past it are locked.
/// </summary>
public sealed class RaceMenu : Component
{
    /// <summary>One button per race, race 0 first.</summary>
    public UiButton[] buttons = [];

    /// <summary>The highest race index unlocked, from the profile.</summary>
    public int open_race_levels;

    /// <summary>Per button, what shows over it while its race is locked (the padlock); entries may be missing.</summary>
    public GameObject[] locks = [];

    /// <summary>Per button, the mark of the newest race open (the last button when every race is open).</summary>
    public GameObject[] newest = [];

    /// <summary>Per button, the line with the player's best time of the race ("Best 00:27:106"); entries may be missing.</summary>
    public UiText[] bests = [];

    private const int RaceScreen = 3;

    /// <summary>A race button's click: remembers the race, and the car the garage shows, for the race screen and loads it.</summary>
    public void StartRace(int _int)
    {
        var profile = Profile.Of(Runtime);
        MainMenuManager.instance?.KeepShownCar();
        profile.SetInt(ProfileKeys.cur_race, _int);
        if (Runtime.Screens.Find(RaceScreen) is null)
        {
            Runtime.Log.Warning(string.Create(CultureInfo.InvariantCulture, $"Race menu: there is no screen {RaceScreen} to load"));
            return;
        }

        Runtime.Screens.Load(RaceScreen);
    }

    protected override void OnStart()
    {
        open_race_levels = 0;
        ProfileReader.Of(Runtime).ReadInto(ProfileKeys.open_race_levels, ref open_race_levels);

        var highlighted = Math.Min(open_race_levels, buttons.Length - 1);
        for (var i = 0; i < buttons.Length; i++)
        {
            if (buttons[i] is not { } button)
            {
                continue;
            }

            if (button.GetComponentInChildren<UiText>(includeInactive: true) is { } label)
            {
                label.Text = (i + 1).ToString(CultureInfo.InvariantCulture);
            }

            var open = i <= open_race_levels;
            button.Interactable = open;
            Show(locks, i, !open);
            Show(newest, i, i == highlighted);
            if (i < bests.Length && bests[i] is { } best)
            {
                best.Text = RunRecords.BestLine(RunRecords.Of(Runtime), RunRecords.Key(RunRecords.Race, i)) ?? string.Empty;
            }
        }
    }

    private static void Show(GameObject[] marks, int index, bool shown)
    {
        if (index < marks.Length && marks[index] is { } mark)
        {
            mark.SetActive(shown);
        }
    }
}
