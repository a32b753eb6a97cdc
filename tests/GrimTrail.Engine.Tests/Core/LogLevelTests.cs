/*
 * Sends three levels through one `GameLog` with a console sink and a file sink, then compares what
 * each kept. A `StringWriter` stands in for the console and a temporary directory holds the log.
 */
using GrimTrail.Engine.Log;

namespace GrimTrail.Engine.Tests.Core;

public sealed class LogLevelTests
{
    [Fact]
    public void Debug_lines_go_to_the_log_file_only_and_the_console_keeps_information_and_above()
    {
        var directory = Directory.CreateTempSubdirectory("grimtrail-log-");
        try
        {
            var console = new StringWriter();
            // Disposed before the file is read back, so that its lines are written out and the
            // file is closed.
            using (var file = new FileLogSink(directory.FullName, console))
            {
                var log = new GameLog(new StandardErrorSink(console), file);
                log.Debug("18");
                log.Info("Screen 1 'MainMenu' loaded");
                log.Warning("No sound device");
            }

            Assert.Equal(["[info] Screen 1 'MainMenu' loaded", "[warn] No sound device"], console.ToString().Split(Environment.NewLine, StringSplitOptions.RemoveEmptyEntries));
            var lines = File.ReadAllLines(Path.Combine(directory.FullName, FileLogSink.FileName));
            // Drops everything up to the first space, the prefix the file puts before each level.
            Assert.Equal(["[debug] 18", "[info] Screen 1 'MainMenu' loaded", "[warn] No sound device"], lines.Select(l => l[(l.IndexOf(' ', StringComparison.Ordinal) + 1)..]));
        }
        finally
        {
            directory.Delete(recursive: true);
        }
    }
}
