using System.Globalization;
using GrimTrail.Engine.Log;
using GrimTrail.Engine.Storage;

// A child process for the durability tests: sets one key in the store in DIR, says "set" once the
// call has returned, then waits to be killed. It never closes the store on purpose.
if (args.Length != 3 || !int.TryParse(args[2], NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var value))
{
    await Console.Error.WriteLineAsync("usage: GrimTrail.StoreProbe DIR KEY INT").ConfigureAwait(false);
    return 2;
}

var store = SqlitePreferences.Open(args[0], new GameLog(new StandardErrorSink()));
store.SetInt(args[1], value);
Console.Out.WriteLine("set");
Console.Out.Flush();
Thread.Sleep(Timeout.Infinite);
GC.KeepAlive(store);
return 0;
