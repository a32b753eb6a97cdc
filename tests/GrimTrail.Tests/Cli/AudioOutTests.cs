/*
 * Runs the game headless through its command line, has it write its sound to a WAV file and a JSON
 * report, and measures both. Each test sets the saved state with Prefs, starts a seeded run, then
 * checks the counts read by Sounds or the samples themselves. DeepestDip looks for gaps in loops
 * that should sound without a break, and Stretch cuts out the seconds to be judged. The seeds,
 * scripts and time spans belong together: changing one moves the events that the assertions
 * expect.
 */
using System.Globalization;
using System.Text.Json;
using GrimTrail.Engine.Audio;
using GrimTrail.Tests.Content;

namespace GrimTrail.Tests.Cli;

public sealed class AudioOutTests
{
    private const int Rate = VoiceMixer.DefaultSampleRate;

    /// <summary>
    /// Each key is saved by a command of its own, and its exit code is asserted so that a refused
    /// key fails here and not as a puzzling sound later.
    /// </summary>
    private static void Prefs(CliFixture cli, params (string Key, int Value)[] keys)
    {
        foreach (var (key, value) in keys)
        {
            Assert.Equal(0, cli.Run("prefs", "set", key, value.ToString(CultureInfo.InvariantCulture)).ExitCode);
        }
    }

    private static Dictionary<string, int> Sounds(string report)
    {
        using var json = JsonDocument.Parse(File.ReadAllText(report));
        return json.RootElement.GetProperty("sounds").EnumerateObject().ToDictionary(p => p.Name, p => p.Value.GetInt32());
    }

    /// <summary>
    /// Times are in seconds and the file has one channel, so a second is Rate samples. A span past
    /// the end throws.
    /// </summary>
    private static ReadOnlySpan<float> Stretch(float[] samples, double from, double to)
        => samples.AsSpan((int)(from * Rate), (int)((to - from) * Rate));

    /// <summary>The deepest dip, in dB, of a 5 ms window under the 50 ms around it (only where the 50 ms are heard at all).</summary>
    private static double DeepestDip(ReadOnlySpan<float> samples)
    {
        // Running sums of the squares: the energy between two samples is one subtraction, however
        // long the window.
        var sums = new double[samples.Length + 1];
        for (var i = 0; i < samples.Length; i++)
        {
            sums[i + 1] = sums[i] + (samples[i] * samples[i]);
        }

        // The mean square is held at 1e-12 or above, so pure silence reads as -120 dB and not as
        // minus infinity.
        double Level(int from, int to) => 10 * Math.Log10(Math.Max(1e-12, (sums[to] - sums[from]) / (to - from)));
        int short5 = Rate / 200, around = Rate / 20;
        var dip = 0.0;
        // Starting one long window in and stopping one before the end keeps the surroundings
        // within the samples. Steps of half a short window overlap, so that a gap is not split
        // between two windows and missed.
        for (var at = around; at + around < samples.Length; at += short5 / 2)
        {
            // The 50 ms are centred on the 5 ms and include them. A silent 5 ms within a steady
            // -20 dB gives about -20.5 - (-120), a dip of 99.5 dB.
            var context = Level(at - (around / 2) + (short5 / 2), at + (around / 2) + (short5 / 2));
            if (context > -60 && context - Level(at, at + short5) > dip)
            {
                dip = context - Level(at, at + short5);
            }
        }

        return dip;
    }

    [Fact]
    public void A_level_of_tnt_with_the_upgraded_truck_never_clips_never_gaps_and_counts_its_sounds()
    {
        using var cli = new CliFixture();
        Prefs(cli, ("open_cars", 4), ("days", 3), ("o_blood", 1), ("o_music", 1), ("upgrades40", 5), ("upgrades41", 5), ("upgrades42", 5), ("upgrades43", 5), ("upgrades44", 5));
        var (wav, report) = (cli.PathOf("level4.wav"), cli.PathOf("level4.json"));

        var result = cli.Run("--headless", "--screen", "Game", "--autopilot", "--seed", "5", "--quit-after", "80", "--audio-out", wav, "--report", report);

        Assert.Equal(0, result.ExitCode);
        using (var json = JsonDocument.Parse(File.ReadAllText(report)))
        {
            var run = Assert.Single(json.RootElement.GetProperty("runs").EnumerateArray());
            Assert.Equal(0, run.GetProperty("result").GetInt32());
        }

        // A completed level stings; the blasts, the gun, the crates and (blood on) the squelches are counted by name.
        var sounds = Sounds(report);
        Assert.Equal(1, sounds["level-complete"]);
        Assert.True(sounds["explosion"] >= 3, $"{sounds["explosion"]} blasts");
        Assert.True(sounds["gun-shot"] > 20 && sounds["crate-break"] > 0 && sounds["blood-squelch"] > 0 && sounds["zombie-voice"] > 0, string.Join(", ", sounds));
        Assert.Equal(1, sounds["music-run"]);

        // The file holds every frame's sound, and every peak stays under -0.3 dBFS.
        var (samples, rate) = SignalMeasures.ReadWav(wav);
        Assert.Equal(Rate, rate);
        // Eighty seconds at 60 frames a second, with Rate / 60 samples for each frame.
        Assert.Equal(80 * 60 * Rate / 60, samples.Length);
        var peak = samples.Max(MathF.Abs);
        // -0.3 dBFS is an amplitude of about 0.966.
        Assert.True(20 * Math.Log10(peak) <= -0.3, $"peak {20 * Math.Log10(peak):0.00} dBFS");
        Assert.DoesNotContain(samples, s => MathF.Abs(s) >= 1);

        // From the start to the finish the loops (engine, music, fire) never gap.
        var dip = DeepestDip(Stretch(samples, 0.5, 55));
        Assert.True(dip < 30, $"a 5 ms window {dip:0.0} dB under the 50 ms around it");
    }

    [Fact]
    public void The_engine_is_louder_and_brighter_on_the_gas_than_coasting_and_a_seeded_run_sounds_the_same_again()
    {
        using var cli = new CliFixture();
        Prefs(cli, ("days", 3));
        // Each line is a time in seconds and an action: gas from 1 to 3, then coasting until the
        // run quits at 6.
        var script = cli.WriteFile("gas.txt", "1 hold Gas\n3 release Gas\n6 quit\n");
        float[] Capture(string name)
        {
            var wav = cli.PathOf(name);
            Assert.Equal(0, cli.Run("--headless", "--screen", "Game", "--seed", "2", "--script", script, "--audio-out", wav).ExitCode);
            return SignalMeasures.ReadWav(wav).Samples;
        }

        var samples = Capture("engine.wav");
        // Both stretches start well after the change of the gas, so the engine has had time to
        // settle: 1.2 s after the press and 1.8 s after the release.
        var gas = Stretch(samples, 2.2, 2.9);
        var coasting = Stretch(samples, 4.8, 5.8);

        // Three decibels are about twice the power. The centroid is compared as a ratio, as it is
        // a frequency.
        var louder = SignalMeasures.Decibels(gas) - SignalMeasures.Decibels(coasting);
        var brighter = SignalMeasures.Centroid(gas, Rate) / SignalMeasures.Centroid(coasting, Rate);
        Assert.True(louder >= 3, $"the gas is {louder:0.0} dB louder");
        Assert.True(brighter >= 1.2, $"the gas's centroid is {brighter:0.00} times the coasting one");
        Assert.True(DeepestDip(Stretch(samples, 0.5, 5.9)) < 30, "the engine loop gaps");

        // Compared sample by sample, so anything in the sound that depends on the clock or on an
        // unseeded random number fails here.
        Assert.Equal(samples, Capture("again.wav"));
    }

    [Fact]
    public void A_race_start_plays_three_beeps_and_the_final_one()
    {
        using var cli = new CliFixture();
        Prefs(cli, ("race", 1), ("open_cars", 1), ("curCar", 1), ("days", 3));
        var report = cli.PathOf("race.json");

        // At 60 frames a second, 300 frames are five seconds, enough for the whole countdown.
        Assert.Equal(0, cli.Run("--headless", "--screen", "Race", "--autopilot", "--seed", "3", "--frames", "300", "--report", report).ExitCode);

        var sounds = Sounds(report);
        Assert.Equal(3, sounds["beep"]);
        Assert.Equal(1, sounds["beep-final"]);
        Assert.True(sounds["engine-load"] >= 3, "the opponents' engines are not started");
    }

    [Fact]
    public void An_audio_out_file_that_cannot_be_written_stops_the_run_before_it_starts()
    {
        using var cli = new CliFixture();
        // A plain file stands where the path needs a folder, so the output cannot be created
        // whatever rights the user has.
        var blocker = cli.WriteFile("file", "not a folder");

        var result = cli.Run("--headless", "--frames", "1", "--audio-out", Path.Combine(blocker, "out.wav"));

        // The run must end with code 2 and a single error line that names the option.
        Assert.Equal(2, result.ExitCode);
        Assert.Contains("--audio-out", Assert.Single(result.ErrorLines), StringComparison.Ordinal);
    }
}
