using GrimTrail.Engine.Animation;
using GrimTrail.Engine.Audio;

namespace GrimTrail.Run;

/// <summary>The timed sequences of the count-downs, for the screen builders to put on a <see cref="TimerGameOver"/>'s object.</summary>
public static class CountdownSequences
{
    /// <summary>Seconds from the slow-speed count-down's first text to the end of the run.</summary>
    public const float SlowSpeedLength = 3f;

    /// <summary>Seconds from the race count-down's first text to the release of the cars.</summary>
    public const float RaceStartLength = 3f;

    /// <summary>"3", "2", "1" a second apart with a beep each, then the run ends as too slow.</summary>
    public static Timeline SlowSpeed(Timeline timeline, TimerGameOver timer, AudioClip? beep)
    {
        ArgumentNullException.ThrowIfNull(timeline);
        ArgumentNullException.ThrowIfNull(timer);
        Count(timeline, timer, beep);
        return timeline.At(SlowSpeedLength, timer.GameOver);
    }

    /// <summary>How long "GO!" stays on screen after the cars are released.</summary>
    public const float GoSeconds = 0.8f;

    /// <summary>What the race count-down shows as it releases the cars.</summary>
    public const string GoText = "GO!";

    /// <summary>
    /// "3", "2", "1" a second apart with a beep each, then "GO!" with its own beep (<paramref name="go"/>,
    /// or the count's beep) as the cars are released, hidden <see cref="GoSeconds"/> later.
    /// </summary>
    public static Timeline RaceStart(Timeline timeline, TimerGameOver timer, AudioClip? beep, AudioClip? go = null)
    {
        ArgumentNullException.ThrowIfNull(timeline);
        ArgumentNullException.ThrowIfNull(timer);
        Count(timeline, timer, beep);
        timeline.At(RaceStartLength, () =>
        {
            timer.TimerText(GoText);
            timer.PlaySndBeep(go ?? beep);
            timer.Release();
        });
        return timeline.At(RaceStartLength + GoSeconds, timer.Hide);
    }

    private static void Count(Timeline timeline, TimerGameOver timer, AudioClip? beep)
    {
        string[] texts = ["3", "2", "1"];
        for (var i = 0; i < texts.Length; i++)
        {
            var text = texts[i];
            timeline.At(i, () =>
            {
                timer.TimerText(text);
                timer.PlaySndBeep(beep);
            });
        }
    }
}
