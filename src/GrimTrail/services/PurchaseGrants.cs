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

    /// <summary>Starts buying <paramref name="productId"/> in the runtime's store; on completion grants it once.</summary>
    public static void Buy(GameRuntime runtime, string productId, Action grant)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        Store.Of(runtime).Purchase(productId, purchase => Grant(runtime, purchase, grant));
    }
}
