using Microsoft.Data.Sqlite;

namespace Hookline.Engine.Storage;

// Deciding what the file found at start-up is, before anything is allowed to write to it.
public sealed partial class SqliteSettingsStore
{
    // SQLite's primary result codes that mean the file itself is damaged or not a database.
    private const int SqliteCorrupt = 11;
    private const int SqliteFormat = 24;
    private const int SqliteNotADatabase = 26;

    private static readonly byte[] DatabaseHeader = "SQLite format 3\0"u8.ToArray();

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
            if (Directory.Exists(FilePath))
            {
                // Nothing could ever open it as the store, and a fresh file cannot take its place.
                detail = "a folder";
                return FileCheck.Bad;
            }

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

        ReadRows(probe, rows);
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

    private static bool IsDamage(SqliteException e) => e.SqliteErrorCode is SqliteCorrupt or SqliteNotADatabase or SqliteFormat;

    private enum FileCheck
    {
        Absent,
        Ours,
        Bad,
        Newer,
        Unusable,
    }
}
