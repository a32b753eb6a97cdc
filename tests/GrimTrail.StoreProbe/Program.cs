using System.Globalization;
using GrimTrail.Engine.Log;
using GrimTrail.Engine.Storage;

// A child process for the durability tests, which kill it at a chosen moment. It never closes the store
// on purpose.
//
//   DIR KEY INT                        sets one key, says "set", then waits to be killed.
//   purchase DIR PURCHASE_ID AMOUNT    a store purchase arriving: says "completed" and waits for a line on
//                                      its input; then grants it through the journal (total_score += AMOUNT,
//                                      no_ads = 1), saying "granting" with the writes made but not yet kept
//                                      and waiting for another line; then says "granted" (or "already" when
//                                      the journal held it) and waits to be killed.
if (args.Length == 4 && args[0] == "purchase" && int.TryParse(args[3], NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var amount))
{
    var journaled = SqlitePreferences.Open(args[1], new GameLog(new StandardErrorSink()));
    Say("completed");
    Console.In.ReadLine();
    var granted = journaled.RecordPurchase(new PurchaseRecord(args[2], "probe.pack"), () =>
    {
        journaled.SetInt("total_score", journaled.GetInt("total_score") + amount);
        journaled.SetInt("no_ads", 1);
        Say("granting");
        Console.In.ReadLine();
    });
    Say(granted ? "granted" : "already");
    Thread.Sleep(Timeout.Infinite);
    GC.KeepAlive(journaled);
    return 0;
}

if (args.Length != 3 || !int.TryParse(args[2], NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var value))
{
    await Console.Error.WriteLineAsync("usage: GrimTrail.StoreProbe DIR KEY INT | purchase DIR PURCHASE_ID AMOUNT").ConfigureAwait(false);
    return 2;
}

var store = SqlitePreferences.Open(args[0], new GameLog(new StandardErrorSink()));
store.SetInt(args[1], value);
Say("set");
Thread.Sleep(Timeout.Infinite);
GC.KeepAlive(store);
return 0;

static void Say(string line)
{
    Console.Out.WriteLine(line);
    Console.Out.Flush();
}
