/*
 * Moves changes queued in memory into the SQLite file, one transaction per attempt. Save copies
 * the queues under pendingGate, lets Write put the copies in the database without that lock, then
 * takes it again to drop what was written. connectionGate is held for the whole attempt, because
 * the commands and their parameters are shared between threads. SaveNow makes an attempt that does
 * not block and leaves the rest to the retry thread.
 */
using System.Globalization;
using Microsoft.Data.Sqlite;

namespace GrimTrail.Engine.Storage;

// Writing the waiting changes to the file in one transaction.
public sealed partial class SqlitePreferences
{
    /// <summary>A save from the main thread: it never waits, neither for another program's lock nor for a retry under way.</summary>
    private void SaveNow()
    {
        if (!Save(busyMilliseconds: 0, block: false))
        {
            StartRetries();
        }
    }

    /// <summary>
    /// Writes every waiting change in one transaction. Returns false when changes are still waiting.
    /// A failure is logged once per spell of failures; the changes stay in memory.
    /// </summary>
    private bool Save(int busyMilliseconds, bool block)
    {
        if (block)
        {
            connectionGate.Enter();
        }
        else if (!connectionGate.TryEnter())
        {
            // Nothing was tried, so saveProblem keeps its value; SaveNow then signals the retry
            // thread to pick up the new changes.
            return false;
        }

        try
        {
            // Dispose sets this before it takes the gate to dispose the commands, so a save that
            // enters later must not touch them.
            if (disposed)
            {
                return false;
            }

            long clearedAt;
            KeyValuePair<string, PendingChange>[] changes;
            PurchaseRecord[] purchases;
            KeyValuePair<string, PendingRecord>[] records;
            lock (pendingGate)
            {
                // Generations start at 1, so a negative pendingClearedAt means no clear is
                // waiting.
                if (pending.Count == 0 && pendingPurchases.Count == 0 && pendingRecords.Count == 0 && pendingClearedAt < 0)
                {
                    return true;
                }

                clearedAt = pendingClearedAt;
                changes = [.. pending];
                purchases = [.. pendingPurchases];
                records = [.. pendingRecords];
            }

            try
            {
                Write(busyMilliseconds, clearedAt >= 0, changes, purchases, records);
            }
            catch (Exception exception) when (exception is SqliteException or InvalidOperationException or IOException)
            {
                if (saveProblem is null)
                {
                    log.Error($"Preferences could not be saved to {FilePath} ({exception.Message}); changes are kept in memory and saving is retried");
                }

                // Besides being shown, this makes RetryLoop pause 1000 ms instead of 1 and Dispose
                // skip its lock wait.
                saveProblem = ProblemText(exception);
                return false;
            }

            lock (pendingGate)
            {
                foreach (var (key, change) in changes)
                {
                    // A key copied at generation 7 and set again during the write is now at 8, so
                    // it stays queued for the next save.
                    if (pending.TryGetValue(key, out var now) && now.Generation == change.Generation)
                    {
                        pending.Remove(key);
                    }
                }

                if (pendingClearedAt == clearedAt)
                {
                    pendingClearedAt = -1;
                }

                // New purchases are appended, so the ones just written are still at the front.
                pendingPurchases.RemoveRange(0, purchases.Length);
                ClearWrittenRecords(records);
                if (saveProblem is not null)
                {
                    saveProblem = null;
                    log.Info($"Preferences are being saved to {FilePath} again");
                }

                // False here means changes came in during the write, not that it failed.
                return pending.Count == 0 && pendingPurchases.Count == 0 && pendingRecords.Count == 0 && pendingClearedAt < 0;
            }
        }
        finally
        {
            connectionGate.Exit();
        }
    }

    private void Write(int busyMilliseconds, bool clearAll, KeyValuePair<string, PendingChange>[] changes, PurchaseRecord[] purchases, KeyValuePair<string, PendingRecord>[] records)
    {
        // Set before the transaction begins, since beginning it may already meet another program's
        // lock.
        setBusyTimeout.CommandText = "PRAGMA busy_timeout = " + busyMilliseconds.ToString(CultureInfo.InvariantCulture);
        setBusyTimeout.ExecuteNonQuery();
        // Not deferred: the write lock is taken here, so a conflict shows before any row is
        // changed.
        using var transaction = connection.BeginTransaction(deferred: false);
        upsert.Transaction = transaction;
        delete.Transaction = transaction;
        deleteAll.Transaction = transaction;
        insertPurchase.Transaction = transaction;
        try
        {
            // The clear goes first because queued sets are newer than it; a DeleteAll followed by
            // a set must leave that one row.
            if (clearAll)
            {
                deleteAll.ExecuteNonQuery();
            }

            foreach (var (key, change) in changes)
            {
                if (change.Entry is { } entry)
                {
                    BindUpsert(entry);
                    upsert.ExecuteNonQuery();
                }
                else
                {
                    delete.Parameters[0].Value = key;
                    delete.ExecuteNonQuery();
                }
            }

            foreach (var purchase in purchases)
            {
                BindPurchase(purchase);
                // List order matters: with a highest seq of 4, two new purchases get 5 and 6. An
                // id already stored is ignored.
                insertPurchase.ExecuteNonQuery();
            }

            WriteRecords(transaction, clearAll, records);
            FaultHook.At("profile-commit");
            // If anything throws before this, the transaction is rolled back on disposal and Save
            // leaves the queues untouched.
            transaction.Commit();
        }
        finally
        {
            upsert.Transaction = null;
            delete.Transaction = null;
            deleteAll.Transaction = null;
            insertPurchase.Transaction = null;
        }
    }

    private static string ProblemText(Exception exception)
    {
        if (exception is SqliteException sqlite)
        {
            // The low byte of an SQLite code is its primary code: 778, a failed write, gives 10.
            var primary = sqlite.SqliteErrorCode & 0xFF;
            return primary switch
            {
                5 or 6 => "the profile is locked by another program",
                8 => "the profile file is read-only",
                10 => "the disk cannot be written",
                13 => "the disk is full",
                14 => "the profile file cannot be opened",
                _ => sqlite.Message,
            };
        }

        return exception.Message;
    }

    private void BindUpsert(PreferenceEntry entry)
    {
        upsert.Parameters[0].Value = entry.Key;
        if (entry.Type == PreferenceType.Int)
        {
            upsert.Parameters[1].Value = IntTypeName;
            // Set on each call, as the shared parameter keeps the type of the previous row.
            upsert.Parameters[2].SqliteType = SqliteType.Integer;
            upsert.Parameters[2].Value = entry.IntValue;
        }
        else
        {
            upsert.Parameters[1].Value = FloatTypeName;
            upsert.Parameters[2].SqliteType = SqliteType.Real;
            // SQLite cannot store NaN, so it becomes NULL, with the type column still saying
            // float.
            upsert.Parameters[2].Value = float.IsNaN(entry.FloatValue) ? DBNull.Value : (double)entry.FloatValue;
        }
    }
}
