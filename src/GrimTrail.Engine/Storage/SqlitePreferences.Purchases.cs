using System.Globalization;
using Microsoft.Data.Sqlite;

namespace GrimTrail.Engine.Storage;

// The purchase journal: purchases granted once, their rows written with their grants' keys.
public sealed partial class SqlitePreferences
{
    public bool HasPurchase(string purchaseId) => cache.HasPurchase(purchaseId);

    public IReadOnlyList<PurchaseRecord> ListPurchases() => cache.ListPurchases();

    /// <summary>
    /// Grants a purchase once. The grant's sets and deletes change the in-memory copy at once; at its end
    /// they reach the file in one transaction with the journal row, synced before this returns. When that
    /// commit fails the grant stays in memory, journal row and all, and is retried as any other change.
    /// </summary>
    public bool RecordPurchase(PurchaseRecord purchase, Action grant)
    {
        ObjectDisposedException.ThrowIf(disposed, this);
        ArgumentNullException.ThrowIfNull(purchase.PurchaseId);
        ArgumentNullException.ThrowIfNull(purchase.ProductId);
        ArgumentNullException.ThrowIfNull(grant);
        if (batch is not null)
        {
            throw new InvalidOperationException("A purchase is already being granted.");
        }

        if (cache.HasPurchase(purchase.PurchaseId))
        {
            return false;
        }

        RunBatch(grant, purchase);
        return true;
    }

    private static void AddJournal(SqliteConnection connection)
    {
        using var transaction = connection.BeginTransaction(deferred: false);
        using var command = connection.CreateCommand();
        command.Transaction = transaction;
        command.CommandText = "SELECT user_version FROM pragma_user_version";
        if (Convert.ToInt64(command.ExecuteScalar(), CultureInfo.InvariantCulture) != FirstSchemaVersion)
        {
            transaction.Rollback();
            return;
        }

        command.CommandText = CreatePurchasesTableSql + "; PRAGMA user_version = " + SchemaVersion.ToString(CultureInfo.InvariantCulture);
        command.ExecuteNonQuery();
        transaction.Commit();
    }

    private void BindPurchase(PurchaseRecord purchase)
    {
        insertPurchase.Parameters[0].Value = purchase.PurchaseId;
        insertPurchase.Parameters[1].Value = purchase.ProductId;
    }
}
