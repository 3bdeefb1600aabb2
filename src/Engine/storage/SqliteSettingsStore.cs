using Hookline.Engine.Core;
using Microsoft.Data.Sqlite;

namespace Hookline.Engine.Storage;

/// <summary>
/// The settings store kept in one SQLite file in write-ahead-log mode. Every value is loaded into
/// memory when the store opens and every read is served from there; every write is committed to the
/// write-ahead log before it returns, so a game killed right after a write loses nothing (a power cut
/// can lose the last moments' writes, never the file).
/// <para>
/// A file that is not a database, is corrupt or holds some other schema is moved aside (never
/// overwritten), the new name is logged and the store starts empty. A file that cannot be opened at
/// all (locked, read-only, folder missing) leaves the store working from memory only for the run.
/// A write that fails after the store opened is logged once; the value stays in memory and is written
/// with the next write that gets through, or on dispose. Nothing here throws into the game.
/// </para>
/// Used from the main thread only, like the rest of the runtime.
/// </summary>
public sealed partial class SqliteSettingsStore : MemorySettingsStore, IDisposable
{
    /// <summary>The file name of the store in the data folder.</summary>
    public const string DefaultFileName = "settings.db";

    // Marks the file as ours in the database header, so a stranger's database is told apart from ours.
    private const int ApplicationId = 0x484B4C4E;
    private const int SchemaVersion = 1;

    // How long a write waits for another process's lock before it counts as failed. The frame waits too,
    // so keep it short; the value stays in memory and is written later.
    private const int LockWaitSeconds = 1;

    private readonly GameLog _log;
    private readonly HashSet<string> _unsaved = new(StringComparer.Ordinal);
    private SqliteConnection? _connection;
    private SqliteCommand? _upsert;
    private SqliteCommand? _delete;
    private bool _reportedWriteFailure;
    private LogCheckpoints _checkpoints = null!;

    /// <summary>Opens the store at <paramref name="path"/>, creating the file and its folder when absent.</summary>
    /// <param name="path">The database file.</param>
    /// <param name="log">Where trouble with the file is reported.</param>
    public SqliteSettingsStore(string path, GameLog log)
    {
        ArgumentNullException.ThrowIfNull(path);
        ArgumentNullException.ThrowIfNull(log);
        FilePath = Path.GetFullPath(path);
        _log = log;
        _checkpoints = new LogCheckpoints(ConnectionString(SqliteOpenMode.ReadWrite));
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
                MovedAsideTo = UnreadableSettingsFile.MoveAside(FilePath, detail, _log);
                if (MovedAsideTo is null)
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

    private string ConnectionString(SqliteOpenMode mode) => new SqliteConnectionStringBuilder
    {
        DataSource = FilePath,
        Mode = mode,

        // No pool: a pooled handle would keep the old file open after it was moved aside.
        Pooling = false,
        DefaultTimeout = LockWaitSeconds,
    }.ToString();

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
}
