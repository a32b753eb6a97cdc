using GrimTrail.Engine.Objects;
using GrimTrail.Engine.Screens;
using GrimTrail.Engine.Ui;
using GrimTrail.Run;

namespace GrimTrail.Tests.Cli;

/// <summary>
/// A small screen for scripted runs: a "Gas" pedal that shows and hides on a timetable, a pause and a
/// resume button that swap as a run's do, and a "btn_go" button labelled "Go now" whose click ends a
/// run with random numbers drawn from the runtime. It records, frame by frame, whether "Gas" was held.
/// </summary>
internal sealed class DriveScreen
{
    public const string Name = "Drive";
    public const int Index = 90;

    /// <summary>Unscaled times at which the pedal shows (true) or hides (false); hidden before the first.</summary>
    public (float Time, bool Shown)[] PedalTimetable { get; init; } = [(0.5f, true)];

    /// <summary>The frames in which "Gas" was held.</summary>
    public List<long> GasFrames { get; } = [];

    /// <summary>The frames in which the pedal was shown or hidden, in order.</summary>
    public List<(long Frame, bool Shown)> PedalChanges { get; } = [];

    public int Pauses { get; private set; }

    public int Resumes { get; private set; }

    public void Register(ScreenList screens) => screens.Add(Index, Name, Build);

    private void Build(Screen screen)
    {
        var canvas = screen.CreateObject("Canvas");
        canvas.AddComponent<Canvas>();

        var pedal = screen.CreateObject("GasPedal", canvas);
        pedal.AddComponent(new OnScreenButton { ButtonName = "Gas" });
        pedal.SetActive(false);

        var pause = Button(screen, canvas, "btn_pause", "II");
        var resume = Button(screen, canvas, "btn_resume", "Resume");
        resume.GameObject.SetActive(false);
        pause.OnClick.AddListener(() =>
        {
            Pauses++;
            screen.Runtime.Time.TimeScale = 0;
            pause.GameObject.SetActive(false);
            resume.GameObject.SetActive(true);
        });
        resume.OnClick.AddListener(() =>
        {
            Resumes++;
            screen.Runtime.Time.TimeScale = 1;
            resume.GameObject.SetActive(false);
            pause.GameObject.SetActive(true);
        });

        Button(screen, canvas, "btn_go", "Go now").OnClick.AddListener(() =>
        {
            var random = screen.Runtime.Random;
            screen.Runtime.Services.Require<RunJournal>().Add(new RunRecord(
                mode: "story", car: 2, result: 0, score: random.Range(0, 100000), sc_dist: 1200, sc_dest: 340, sc_speed: 56,
                dist_ui: random.Range(0f, 500f), kills: 7, gaz: 0.25f, nitro: 12.5f, ammo: 30, seconds: 41.5f));
        });

        screen.CreateObject("Director").AddComponent(new Director(this, pedal));
    }

    private static UiButton Button(Screen screen, GameObject canvas, string name, string label)
    {
        var owner = screen.CreateObject(name, canvas);
        var button = owner.AddComponent<UiButton>();
        screen.CreateObject("Label", owner).AddComponent(new UiText { Text = label });
        return button;
    }

    private sealed class Director(DriveScreen owner, GameObject pedal) : Component
    {
        private int next;

        protected override void OnUpdate()
        {
            if (Input.GetButton("Gas"))
            {
                owner.GasFrames.Add(Time.FrameCount);
            }

            var timetable = owner.PedalTimetable;
            while (next < timetable.Length && Time.UnscaledTime >= timetable[next].Time)
            {
                pedal.SetActive(timetable[next].Shown);
                owner.PedalChanges.Add((Time.FrameCount, timetable[next].Shown));
                next++;
            }
        }
    }
}
