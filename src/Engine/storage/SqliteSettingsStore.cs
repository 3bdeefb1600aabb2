using Hookline.Engine.Core;
using Microsoft.Data.Sqlite;

namespace Hookline.Engine.Storage;

/// <summary>
/// The settings store kept in one SQLite file in write-ahead-log mode. Every value is loaded into
/// memory when the store opens and every read is served from there; every write is committed to the
/// file before it returns, so a crash right after a write loses nothing.
/// <para>
/// A file that is not a database, is corrupt or holds some other schema is moved aside (never
/// overwritten), the new name is logged and the store starts empty. A file that cannot be opened at
/// all (locked, read-only, folder missing) leaves the store working from memory only for the run.
/// A write that fails after the store opened is logged once; the value stays in memory and is written
/// with the next write that gets through, or on dispose. Nothing here throws into the game.
/// </para>
/// Used from the main thread only, like the rest of the runtime.
/// </summary>
public sealed class SqliteSettingsStore : MemorySettingsStore, IDisposable
{
    /// <summary>The file name of the store in the data folder.</summary>
    public const string DefaultFileName = "settings.db";

    // Marks the file as ours in the database header, so a stranger's database is told apart from ours.
    private const int ApplicationId = 0x484B4C4E;
    private const int SchemaVersion = 1;

    // How long a write waits for another process's lock before it counts as failed. The frame waits too,
    // so keep it short; the value stays in memory and is written later.
    private const int LockWaitSeconds = 1;

    // SQLite's primary result codes that mean the file itself is damaged or not a database.
    private const int SqliteCorrupt = 11;
    private const int SqliteFormat = 24;
    private const int SqliteNotADatabase = 26;

    private static readonly byte[] DatabaseHeader = "SQLite format 3\0"u8.ToArray();

    private readonly GameLog _log;
    private readonly HashSet<string> _unsaved = new(StringComparer.Ordinal);
    private SqliteConnection? _connection;
    private SqliteCommand? _upsert;
    private SqliteCommand? _delete;
    private bool _reportedWriteFailure;

    /// <summary>Opens the store at <paramref name="path"/>, creating the file and its folder when absent.</summary>
    /// <param name="path">The database file.</param>
    /// <param name="log">Where trouble with the file is reported.</param>
    public SqliteSettingsStore(string path, GameLog log)
    {
        ArgumentNullException.ThrowIfNull(path);
        ArgumentNullException.ThrowIfNull(log);
        FilePath = Path.GetFullPath(path);
        _log = log;
        Open();
    }

    /// <summary>The database file.</summary>
    public string FilePath { get; }

    /// <summary>Where an unreadable file found at start-up was moved, or null.</summary>
    public string? MovedAsideTo { get; private set; }

    /// <summary>Whether the file is open for writing; when false, changes live in memory only.</summary>
    public bool IsPersistent => _connection is not null;

    /// <summary>Changes held in memory because the file refused them; written with the next write that succeeds.</summary>
    public int UnsavedCount => _unsaved.Count;

    /// <summary>Writes any held changes one last time and closes the file. Safe to call twice.</summary>
    public void Dispose()
    {
        if (_connection is null)
        {
            return;
        }

        if (_unsaved.Count > 0 && !TryWriteUnsaved())
        {
            _log.Write($"{_unsaved.Count} settings changes could not be written to {FilePath} and are lost");
        }

        CloseConnection();
    }

    /// <inheritdoc/>
    protected override void Persist(string key, SettingValue? value)
    {
        if (_connection is null)
        {
            return;
        }

        // The key is written from memory, which already holds the new value: a held change and this one
        // then go out together, and the latest value always wins.
        bool holding = _unsaved.Count > 0;
        _unsaved.Add(key);
        if (TryWriteUnsaved() && holding)
        {
            _log.Write($"settings are written to {FilePath} again; held changes saved");
            _reportedWriteFailure = false;
        }
    }

    private void Open()
    {
        if (!TryCreateFolder())
        {
            return;
        }

        FileCheck check = CheckExistingFile(out List<(string Key, SettingValue Value)> rows, out string detail);
        switch (check)
        {
            case FileCheck.Unusable:
                _log.Write($"settings file {FilePath} cannot be opened ({detail}); settings are kept in memory only this run");
                return;
            case FileCheck.Newer:
                _log.Write($"settings file {FilePath} was written by a newer version of the game ({detail}); it is left as it is and settings are kept in memory only this run");
                return;
            case FileCheck.Bad:
                if (!TryMoveAside(detail))
                {
                    return;
                }

                break;
            case FileCheck.Ours:
                foreach ((string key, SettingValue value) in rows)
                {
                    Load(key, value);
                }

                break;
        }

        OpenForWriting(fresh: check != FileCheck.Ours);
    }

    private bool TryCreateFolder()
    {
        try
        {
            string? folder = Path.GetDirectoryName(FilePath);
            if (folder is not null)
            {
                Directory.CreateDirectory(folder);
            }

            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _log.Write($"settings folder for {FilePath} cannot be created ({e.Message}); settings are kept in memory only this run");
            return false;
        }
    }

    /// <summary>
    /// Looks at the file without changing a byte of it: the header is read by hand, and SQLite opens it
    /// read-only, so neither a rollback nor a checkpoint can touch a file that is about to be moved aside.
    /// </summary>
    private FileCheck CheckExistingFile(out List<(string Key, SettingValue Value)> rows, out string detail)
    {
        rows = [];
        detail = string.Empty;
        try
        {
            if (!File.Exists(FilePath))
            {
                return FileCheck.Absent;
            }

            long length = new FileInfo(FilePath).Length;
            if (length == 0)
            {
                // SQLite reads an empty file as an empty database: nothing to keep, nothing to move.
                return FileCheck.Absent;
            }

            if (!HasDatabaseHeader())
            {
                detail = "not a database";
                return FileCheck.Bad;
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            detail = e.Message;
            return FileCheck.Unusable;
        }

        try
        {
            using var probe = new SqliteConnection(ConnectionString(SqliteOpenMode.ReadOnly));
            probe.Open();
            return CheckContents(probe, rows, out detail);
        }
        catch (SqliteException e) when (IsDamage(e))
        {
            detail = e.Message;
            return FileCheck.Bad;
        }
        catch (SqliteException e)
        {
            detail = e.Message;
            return FileCheck.Unusable;
        }
        catch (InvalidCastException e)
        {
            // A hand-edited table with NULLs where the schema forbids them.
            detail = $"unexpected contents: {e.Message}";
            return FileCheck.Bad;
        }
    }

    private bool HasDatabaseHeader()
    {
        Span<byte> header = stackalloc byte[DatabaseHeader.Length];
        using var file = new FileStream(FilePath, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);
        return file.ReadAtLeast(header, header.Length, throwOnEndOfStream: false) == header.Length
            && header.SequenceEqual(DatabaseHeader);
    }

    private FileCheck CheckContents(SqliteConnection probe, List<(string Key, SettingValue Value)> rows, out string detail)
    {
        string integrity = Scalar(probe, "PRAGMA quick_check") as string ?? "no answer";
        if (!string.Equals(integrity, "ok", StringComparison.Ordinal))
        {
            detail = $"damaged: {integrity.ReplaceLineEndings(" ")}";
            return FileCheck.Bad;
        }

        long objects = (long)(Scalar(probe, "SELECT count(*) FROM sqlite_schema") ?? 0L);
        long applicationId = (long)(Scalar(probe, "PRAGMA application_id") ?? 0L);
        long version = (long)(Scalar(probe, "PRAGMA user_version") ?? 0L);
        if (objects == 0 && applicationId == 0)
        {
            detail = string.Empty;
            return FileCheck.Absent;
        }

        if (applicationId != ApplicationId)
        {
            detail = "a database of some other kind";
            return FileCheck.Bad;
        }

        if (version > SchemaVersion)
        {
            detail = $"schema {version}, this version reads {SchemaVersion}";
            return FileCheck.Newer;
        }

        if (version != SchemaVersion || !HasSettingsTable(probe))
        {
            detail = $"schema version {version} without the settings table this version reads";
            return FileCheck.Bad;
        }

        int skipped = ReadRows(probe, rows);
        if (skipped > 0)
        {
            _log.Write($"settings file {FilePath}: {skipped} unreadable entries skipped");
        }

        detail = string.Empty;
        return FileCheck.Ours;
    }

    private static bool HasSettingsTable(SqliteConnection probe)
    {
        using SqliteCommand command = probe.CreateCommand();
        command.CommandText = "SELECT name FROM pragma_table_info('settings') ORDER BY cid";
        using SqliteDataReader reader = command.ExecuteReader();
        string[] expected = ["key", "kind", "value"];
        int i = 0;
        while (reader.Read())
        {
            if (i >= expected.Length || !string.Equals(reader.GetString(0), expected[i], StringComparison.Ordinal))
            {
                return false;
            }

            i++;
        }

        return i == expected.Length;
    }

    /// <summary>Reads every row; a row whose kind and stored type disagree is skipped and counted.</summary>
    private static int ReadRows(SqliteConnection probe, List<(string Key, SettingValue Value)> rows)
    {
        using SqliteCommand command = probe.CreateCommand();
        command.CommandText = "SELECT key, kind, value, typeof(value) FROM settings";
        using SqliteDataReader reader = command.ExecuteReader();
        int skipped = 0;
        while (reader.Read())
        {
            string key = reader.GetString(0);
            long kind = reader.GetInt64(1);
            string storedType = reader.GetString(3);
            SettingValue? value = (kind, storedType) switch
            {
                ((long)SettingKind.Integer, "integer") => AsInt(reader.GetInt64(2)) is int i ? SettingValue.Of(i) : null,
                ((long)SettingKind.Float, "integer") => AsInt(reader.GetInt64(2)) is int bits ? SettingValue.Of(BitConverter.Int32BitsToSingle(bits)) : null,
                ((long)SettingKind.Text, "text") => SettingValue.Of(reader.GetString(2)),
                _ => null,
            };
            if (value is { } v)
            {
                rows.Add((key, v));
            }
            else
            {
                skipped++;
            }
        }

        return skipped;
    }

    private static int? AsInt(long stored) => stored is >= int.MinValue and <= int.MaxValue ? (int)stored : null;

    private bool TryMoveAside(string reason)
    {
        string folder = Path.GetDirectoryName(FilePath) ?? ".";
        string stem = Path.GetFileNameWithoutExtension(FilePath);
        string extension = Path.GetExtension(FilePath);
        for (int n = 1; n < 1000; n++)
        {
            string target = Path.Combine(folder, $"{stem}.unreadable-{n}{extension}");
            if (File.Exists(target) || File.Exists(target + "-wal") || File.Exists(target + "-shm") || File.Exists(target + "-journal"))
            {
                continue;
            }

            try
            {
                File.Move(FilePath, target, overwrite: false);
            }
            catch (IOException) when (File.Exists(target))
            {
                continue;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                _log.Write($"settings file {FilePath} is unreadable ({reason}) and cannot be moved aside ({e.Message}); it is left as it is and settings are kept in memory only this run");
                return false;
            }

            // The log and index beside a damaged file belong to it: a new database must not pick them up.
            MoveSidecar("-wal", target);
            MoveSidecar("-shm", target);
            MoveSidecar("-journal", target);
            MovedAsideTo = target;
            _log.Write($"settings file {FilePath} is unreadable ({reason}); moved aside to {target}; starting with empty settings");
            return true;
        }

        _log.Write($"settings file {FilePath} is unreadable ({reason}) and there is no free name to move it to; settings are kept in memory only this run");
        return false;
    }

    private void MoveSidecar(string suffix, string target)
    {
        string from = FilePath + suffix;
        try
        {
            if (File.Exists(from))
            {
                File.Move(from, target + suffix, overwrite: false);
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _log.Write($"{from} cannot be moved beside {target} ({e.Message})");
        }
    }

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

            // FULL makes each commit reach the disk itself, not just the operating system's cache.
            Execute(connection, "PRAGMA synchronous = FULL");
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
        _upsert?.Dispose();
        _delete?.Dispose();
        _upsert = null;
        _delete = null;
        _connection?.Dispose();
        _connection = null;
    }

    private string ConnectionString(SqliteOpenMode mode) => new SqliteConnectionStringBuilder
    {
        DataSource = FilePath,
        Mode = mode,

        // No pool: a pooled handle would keep the old file open after it was moved aside.
        Pooling = false,
        DefaultTimeout = LockWaitSeconds,
    }.ToString();

    private static bool IsDamage(SqliteException e) => e.SqliteErrorCode is SqliteCorrupt or SqliteNotADatabase or SqliteFormat;

    private static object? Scalar(SqliteConnection connection, string sql)
    {
        using SqliteCommand command = connection.CreateCommand();
        command.CommandText = sql;
        return command.ExecuteScalar();
    }

    private static void Execute(SqliteConnection connection, string sql)
    {
        using SqliteCommand command = connection.CreateCommand();
        command.CommandText = sql;
        command.ExecuteNonQuery();
    }

    private enum FileCheck
    {
        Absent,
        Ours,
        Bad,
        Newer,
        Unusable,
    }
}
