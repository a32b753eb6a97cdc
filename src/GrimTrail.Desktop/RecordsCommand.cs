/*
 * Prints the best runs stored in a profile. Run reads the profile through PreferencesCommand,
 * splits each record's key into mode and level, and sorts the result once before choosing lines or
 * JSON, so both forms share one order. Warnings and failures go to the error writer, which leaves
 * the output to the records alone.
 */
using System.Globalization;
using System.Text.Json;
using GrimTrail.Engine.Log;
using GrimTrail.Engine.Storage;
using GrimTrail.Persistence;

namespace GrimTrail.Desktop;

/// <summary>
/// <c>grimtrail records</c>: the player's best of every story level, free-ride level and race, one a line
/// as <c>MODE LEVEL FIGURE SCORE CAR DATE</c> (the figure a distance in metres or a race time), or with
/// <c>--json</c> as one JSON object. It only reads the profile, so it works beside a running game.
/// </summary>
internal static class RecordsCommand
{
    public static int Run(CommandLine command, TextWriter output, TextWriter error)
    {
        var dataDirectory = DataPaths.Resolve(command.DataDirectory);
        var log = new GameLog(new StandardErrorSink(error, LogLevel.Warning));
        // Null means the profile could not be read and the reason is already written. A damaged
        // file comes back as an empty profile instead, and so ends in success without records.
        if (PreferencesCommand.ReadStored(dataDirectory, log, error) is not { } stored)
        {
            return ExitCodes.StoreUnavailable;
        }

        var records = new List<(string Mode, int Level, RunRecordEntry Record)>();
        foreach (var record in stored.ListRecords())
        {
            // A record whose key does not parse is left out without a message.
            if (RunRecords.TryParseKey(record.Key, out var mode, out var level))
            {
                records.Add((mode, level, record));
            }
        }

        // Levels compare as numbers, so level 2 comes before level 10.
        records.Sort((a, b) => a.Mode != b.Mode ? Order(a.Mode).CompareTo(Order(b.Mode)) : a.Level.CompareTo(b.Level));
        if (command.AsJson)
        {
            WriteJson(records, output);
            return ExitCodes.Success;
        }

        foreach (var (mode, level, record) in records)
        {
            // A distance of 1234.56 prints as "1234.6m", with a '.' in every locale.
            var figure = mode == RunRecords.Race
                ? RunRecords.RaceTime(record.Figure)
                : record.Figure.ToString("0.0", CultureInfo.InvariantCulture) + "m";
            output.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{mode} {level} {figure} {record.Score} {record.Car} {Date(record)}"));
        }

        return ExitCodes.Success;
    }

    private static int Order(string mode) => mode switch
    {
        RunRecords.Story => 0,
        RunRecords.Free => 1,
        _ => 2,
    };

    /// <summary>
    /// The time is converted to UTC before the literal 'Z' is added: 14:30 at +02:00 prints as
    /// 12:30:00Z.
    /// </summary>
    private static string Date(RunRecordEntry record) => record.Date.UtcDateTime.ToString("yyyy-MM-dd'T'HH:mm:ss'Z'", CultureInfo.InvariantCulture);

    private static void WriteJson(List<(string Mode, int Level, RunRecordEntry Record)> records, TextWriter output)
    {
        using var buffer = new MemoryStream();
        // The JSON writer must be disposed before the buffer is read, since that flushes its last
        // bytes.
        using (var json = new Utf8JsonWriter(buffer))
        {
            json.WriteStartObject();
            json.WriteStartArray("records");
            foreach (var (mode, level, record) in records)
            {
                json.WriteStartObject();
                json.WriteString("mode", mode);
                json.WriteNumber("level", level);
                // The figure keeps its full precision here, and its property name tells a time
                // from a distance.
                json.WriteNumber(mode == RunRecords.Race ? "time" : "distance", record.Figure);
                json.WriteNumber("score", record.Score);
                json.WriteNumber("car", record.Car);
                json.WriteString("date", Date(record));
                // Only the presence of a ghost is told; null and empty both give false.
                json.WriteBoolean("ghost", record.Ghost is { Length: > 0 });
                json.WriteEndObject();
            }

            json.WriteEndArray();
            json.WriteEndObject();
        }

        output.WriteLine(System.Text.Encoding.UTF8.GetString(buffer.ToArray()));
    }
}
