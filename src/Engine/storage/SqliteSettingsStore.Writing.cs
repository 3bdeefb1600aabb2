using Microsoft.Data.Sqlite;

namespace Hookline.Engine.Storage;

// Committing changes: the connection kept open for writing and its two prepared, parameter-bound commands.
public sealed partial class SqliteSettingsStore
{
    private void OpenForWriting(bool fresh)
    {
        var connection = new SqliteConnection(ConnectionString(SqliteOpenMode.ReadWriteCreate));
        try
        {
            connection.Open();
            string mode = Scalar(connection, "PRAGMA journal_mode = WAL") as string ?? "unknown";
            if (!string.Equals(mode, "wal", StringComparison.OrdinalIgnoreCase))
            {
                _log.Write($"settings file {FilePath} runs in {mode} journal mode: the folder does not support a write-ahead log");
            }

            // NORMAL in WAL mode: a commit is in the log file (the operating system's cache) when it
            // returns, so a killed or crashed game loses nothing; only a power cut or a system crash can
            // lose the last moments' commits, and never tears the file. FULL would wait for the disk on
            // every write, close to a millisecond of the frame each time.
            Execute(connection, "PRAGMA synchronous = NORMAL");

            // The log is folded back into the file by a checkpoint, which waits for the disk: left to
            // SQLite it runs inside the write that fills the log, many milliseconds of one frame.
            // This connection never checkpoints; a background one does, now and then.
            Execute(connection, "PRAGMA wal_autocheckpoint = 0");

            // Once folded back, the log starts over from its beginning; beyond this it is cut short.
            Execute(connection, "PRAGMA journal_size_limit = 1048576");
            if (fresh)
            {
                Execute(connection, $"""
                    BEGIN IMMEDIATE;
                    CREATE TABLE IF NOT EXISTS settings (key TEXT NOT NULL PRIMARY KEY, kind INTEGER NOT NULL, value ANY) STRICT;
                    PRAGMA application_id = {ApplicationId};
                    PRAGMA user_version = {SchemaVersion};
                    COMMIT;
                    """);
            }

            _connection = connection;
            PrepareCommands(connection);
        }
        catch (SqliteException e)
        {
            _log.Write($"settings file {FilePath} cannot be opened for writing ({e.Message}); settings are kept in memory only this run");
            _connection = null;
            _upsert?.Dispose();
            _delete?.Dispose();
            _upsert = null;
            _delete = null;
            connection.Dispose();
        }
    }

    private void PrepareCommands(SqliteConnection connection)
    {
        _upsert = connection.CreateCommand();
        _upsert.CommandText = "INSERT INTO settings (key, kind, value) VALUES ($key, $kind, $value) "
            + "ON CONFLICT (key) DO UPDATE SET kind = excluded.kind, value = excluded.value";
        _upsert.Parameters.Add("$key", SqliteType.Text);
        _upsert.Parameters.Add("$kind", SqliteType.Integer);
        _upsert.Parameters.Add("$value", SqliteType.Integer);

        _delete = connection.CreateCommand();
        _delete.CommandText = "DELETE FROM settings WHERE key = $key";
        _delete.Parameters.Add("$key", SqliteType.Text);
    }

    /// <summary>Writes every held key as memory has it now; one transaction when there is more than one.</summary>
    private bool TryWriteUnsaved()
    {
        SqliteConnection connection = _connection!;
        SqliteTransaction? transaction = null;
        try
        {
            if (_unsaved.Count > 1)
            {
                transaction = connection.BeginTransaction();
            }

            foreach (string key in _unsaved)
            {
                WriteKey(key, transaction);
            }

            transaction?.Commit();
            _unsaved.Clear();
            _checkpoints.AfterCommit();
            return true;
        }
        catch (SqliteException e)
        {
            RollBackQuietly(transaction);
            if (!_reportedWriteFailure)
            {
                _reportedWriteFailure = true;
                _log.Write($"settings could not be written to {FilePath} ({e.Message}); changes are kept in memory and written when the file takes them again");
            }

            return false;
        }
        finally
        {
            transaction?.Dispose();
            if (_upsert is not null)
            {
                _upsert.Transaction = null;
            }

            if (_delete is not null)
            {
                _delete.Transaction = null;
            }
        }
    }

    private void WriteKey(string key, SqliteTransaction? transaction)
    {
        if (!Values.TryGetValue(key, out SettingValue value))
        {
            _delete!.Transaction = transaction;
            _delete.Parameters[0].Value = key;
            _delete.ExecuteNonQuery();
            return;
        }

        SqliteCommand upsert = _upsert!;
        upsert.Transaction = transaction;
        upsert.Parameters[0].Value = key;
        upsert.Parameters[1].Value = (long)value.Kind;
        upsert.Parameters[2].SqliteType = value.Kind == SettingKind.Text ? SqliteType.Text : SqliteType.Integer;

        // A float is kept as its 32-bit pattern: a REAL column would turn NaN into NULL and -0 into 0.
        upsert.Parameters[2].Value = value.Kind switch
        {
            SettingKind.Integer => value.Integer,
            SettingKind.Float => (long)BitConverter.SingleToInt32Bits((float)value.Real),
            _ => value.Text ?? string.Empty,
        };
        upsert.ExecuteNonQuery();
    }

    private static void RollBackQuietly(SqliteTransaction? transaction)
    {
        try
        {
            transaction?.Rollback();
        }
        catch (SqliteException)
        {
            // A failed commit may already have rolled back; there is nothing more to undo.
        }
        catch (InvalidOperationException)
        {
            // The transaction already completed.
        }
    }

    private void CloseConnection()
    {
        _checkpoints.Stop();
        _upsert?.Dispose();
        _delete?.Dispose();
        _upsert = null;
        _delete = null;
        _connection?.Dispose();
        _connection = null;
    }
}
