using System.Diagnostics;
using GrimTrail.Engine;
using GrimTrail.Engine.Services;
using GrimTrail.Engine.Storage;
using GrimTrail.Persistence;

namespace GrimTrail.Services;

/// <summary>
/// Turns a purchase the store reports complete into the game's grant, exactly once: the grant's profile
/// writes and the purchase's journal row are kept together, so a purchase delivered again is ignored.
/// </summary>
public static class PurchaseGrants
{
    /// <summary>Grants <paramref name="purchase"/> by running <paramref name="grant"/>; false when it had been granted already.</summary>
    public static bool Grant(GameRuntime runtime, StorePurchase purchase, Action grant)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        ArgumentNullException.ThrowIfNull(grant);
        var profile = Profile.Of(runtime);
        if (profile is not IPurchaseJournal journal)
        {
            // A profile without a journal (a test's wrapper) still gets the grant.
            grant();
            return true;
        }

        if (journal.RecordPurchase(new PurchaseRecord(purchase.PurchaseId, purchase.ProductId), grant))
        {
            runtime.Log.Info($"(Store) Purchase {purchase.PurchaseId} of {purchase.ProductId} granted");
            return true;
        }

        runtime.Log.Info($"(Store) Purchase {purchase.PurchaseId} of {purchase.ProductId} was granted before; ignored");
        return false;
    }

    /// <summary>Starts buying <paramref name="productId"/> in the runtime's store; on completion grants it once and finishes it.</summary>
    public static void Buy(GameRuntime runtime, string productId, Action grant)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        var store = Store.Of(runtime);
        store.Purchase(productId, purchase => GrantAndFinish(runtime, store, purchase, grant));
    }

    /// <summary>
    /// The grant is committed first, with nothing but its profile writes and the journal row; the store hears
    /// of it afterwards. A store that fails to take it is logged and hands the purchase again later, when
    /// the journal ignores it; a grant is never lost to the store.
    /// </summary>
    internal static void GrantAndFinish(GameRuntime runtime, IStore store, StorePurchase purchase, Action grant)
    {
        Grant(runtime, purchase, grant);
        Announcements.Run(runtime.Log, $"(Store) Finishing purchase {purchase.PurchaseId}", () => store.Finish(purchase.PurchaseId));
    }
}

/// <summary>
/// On the screen that sells the products: from before the first frame (the garage's reward unit is known
/// by then) it grants the purchases the store hands again, once each, each in its own transaction. Many of
/// them are spread over frames: a frame grants while its grants so far and one more (as long as the last
/// took) stay within <see cref="FrameBudgetMs"/>, and at least one.
/// </summary>
public sealed class UnfinishedPurchases : Engine.Objects.Component
{
    /// <summary>The most time a frame spends on purchases handed again, in milliseconds.</summary>
    public const double FrameBudgetMs = 8;

    /// <summary>The grant of each product this screen sells, by product id.</summary>
    public Dictionary<string, Action> grants = new(StringComparer.Ordinal);

    /// <summary>The time the budget is kept by, in <see cref="ticksPerSecond"/>; a test may stand its own clock in.</summary>
    public Func<long> clock = Stopwatch.GetTimestamp;

    public long ticksPerSecond = Stopwatch.Frequency;

    private readonly List<StorePurchase> pending = [];
    private int next;
    private long lastGrant;
    private long grantedFrame = -1;

    /// <summary>Purchases granted in the latest frame that granted any, and the time they took, in milliseconds.</summary>
    public int GrantedLastFrame { get; private set; }

    public double LastFrameMs { get; private set; }

    /// <summary>The longest time a frame has spent on them, in milliseconds.</summary>
    public double LongestFrameMs { get; private set; }

    /// <summary>Purchases handed again and not yet granted.</summary>
    public int Pending => pending.Count - next;

    protected override void OnStart()
    {
        pending.AddRange(Store.Of(Runtime).Unfinished);
        GrantSome();
    }

    protected override void OnUpdate()
    {
        if (next < pending.Count)
        {
            GrantSome();
        }
    }

    private void GrantSome()
    {
        var frame = Runtime.Time.FrameCount;
        if (frame == grantedFrame || next >= pending.Count)
        {
            return;
        }

        grantedFrame = frame;
        var store = Store.Of(Runtime);
        var budget = (long)(FrameBudgetMs * ticksPerSecond / 1000);
        var start = clock();
        var granted = 0;
        while (next < pending.Count && (granted == 0 || clock() - start + lastGrant <= budget))
        {
            var purchase = pending[next++];
            if (grants.GetValueOrDefault(purchase.ProductId) is not { } grant)
            {
                continue;
            }

            var before = clock();
            PurchaseGrants.GrantAndFinish(Runtime, store, purchase, grant);
            lastGrant = clock() - before;
            granted++;
        }

        GrantedLastFrame = granted;
        LastFrameMs = (clock() - start) * 1000.0 / ticksPerSecond;
        LongestFrameMs = Math.Max(LongestFrameMs, LastFrameMs);
        if (next >= pending.Count)
        {
            pending.Clear();
            next = 0;
        }
    }
}
