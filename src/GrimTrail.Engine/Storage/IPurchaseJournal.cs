namespace GrimTrail.Engine.Storage;

/// <summary>One completed store purchase: the store's own id for it and the product bought.</summary>
public readonly record struct PurchaseRecord(string PurchaseId, string ProductId);

/// <summary>
/// The journal of completed purchases that a preferences store keeps beside its keys. A purchase's
/// grant and its journal row are kept together or not at all, so a purchase the store delivers again
/// (after a crash, say) is never granted twice. The journal only grows: deleting the keys, even all of
/// them, leaves it as it is, so a purchase granted before a wiped profile is still known afterwards.
/// </summary>
public interface IPurchaseJournal
{
    /// <summary>Whether the purchase is in the journal, that is, has been granted.</summary>
    bool HasPurchase(string purchaseId);

    /// <summary>Every purchase in the journal, in the order they were granted.</summary>
    IReadOnlyList<PurchaseRecord> ListPurchases();

    /// <summary>
    /// Grants a purchase once: runs <paramref name="grant"/>, whose writes to this store are held back
    /// and then kept in one transaction with the purchase's journal row. Returns false, without running
    /// <paramref name="grant"/>, when the purchase is already in the journal. When <paramref name="grant"/>
    /// throws, none of its writes is kept and the purchase is not recorded.
    /// </summary>
    bool RecordPurchase(PurchaseRecord purchase, Action grant);
}
