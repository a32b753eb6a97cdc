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
    /// The purchases the store still holds unfinished (the game stopped before granting them, or after
    /// granting but before telling the store): each is granted, unless the journal has it, and finished.
    /// <paramref name="grantOf"/> gives a product's grant, or null for a product this screen does not sell.
    /// </summary>
    public static void Redeliver(GameRuntime runtime, Func<string, Action?> grantOf)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        ArgumentNullException.ThrowIfNull(grantOf);
        var store = Store.Of(runtime);
        foreach (var purchase in store.Unfinished.ToList())
        {
            if (grantOf(purchase.ProductId) is { } grant)
            {
                GrantAndFinish(runtime, store, purchase, grant);
            }
        }
    }

    /// <summary>
    /// The grant is committed first, with nothing but its profile writes and the journal row; the store hears
    /// of it afterwards. A store that fails to take it is logged and hands the purchase again later, when
    /// the journal ignores it; a grant is never lost to the store.
    /// </summary>
    private static void GrantAndFinish(GameRuntime runtime, IStore store, StorePurchase purchase, Action grant)
    {
        Grant(runtime, purchase, grant);
        Announcements.Run(runtime.Log, $"(Store) Finishing purchase {purchase.PurchaseId}", () => store.Finish(purchase.PurchaseId));
    }
}

/// <summary>
/// On the screen that sells the products: before the first frame (the garage's reward unit is known by
/// then) it grants the purchases the store hands again, once each.
/// </summary>
public sealed class UnfinishedPurchases : Engine.Objects.Component
{
    /// <summary>The grant of each product this screen sells, by product id.</summary>
    public Dictionary<string, Action> grants = new(StringComparer.Ordinal);

    protected override void OnStart() => PurchaseGrants.Redeliver(Runtime, id => grants.GetValueOrDefault(id));
}
