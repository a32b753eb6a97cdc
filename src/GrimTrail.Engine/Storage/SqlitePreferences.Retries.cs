namespace GrimTrail.Engine.Storage;

// The background thread that retries a save that failed until it gets through.
public sealed partial class SqlitePreferences
{
    /// <summary>Retries waiting changes on a thread of their own, waiting for locks there, until all are saved.</summary>
    private void StartRetries()
    {
        if (retryThread is null)
        {
            retryThread = new Thread(RetryLoop) { IsBackground = true, Name = "preferences retry" };
            retryThread.Start();
        }

        retrySignal.Set();
    }

    private void RetryLoop()
    {
        var pause = 0;
        while (!stopping)
        {
            if (pause > 0)
            {
                retrySignal.WaitOne(pause);
            }
            else
            {
                retrySignal.WaitOne();
            }

            if (stopping)
            {
                return;
            }

            var saved = Save(Math.Max(retryWaitMilliseconds, 250), block: true);
            pause = saved ? 0 : saveProblem is null ? 1 : 1000;
        }
    }
}
