/*
 * Opens the settings store over files, folders and rows it cannot use as they stand, and checks
 * what it moves aside, skips or keeps in memory. A test typically spoils the file through
 * MakeBadFile or ExecuteOn, opens a store on it, then opens a second one to see what really
 * reached the disk. DbPath names the same file throughout a test, so an earlier store is disposed
 * before its file is altered or its bytes are compared. The capturing log is shared by the stores
 * of a test as well, so its line counts add up across opens.
 */
using System.Text;
using Hookline.Engine.Core;
using Hookline.Engine.Storage;
using Microsoft.Data.Sqlite;

namespace Hookline.Engine.Tests.Storage;

public sealed class SettingsStoreRecoveryTests : IDisposable
{
    private readonly TempFolder _folder = new();
    private readonly GameLog _log = new(toStandardOutput: false, capture: true);

    private string DbPath => _folder.File(SqliteSettingsStore.DefaultFileName);

    public void Dispose()
    {
        _log.Dispose();
        _folder.Dispose();
    }

    /// <summary>
    /// Each name selects a case in MakeBadFile; a name without a case there throws
    /// ArgumentOutOfRangeException.
    /// </summary>
    public static TheoryData<string> BadFiles => new() { "corrupt", "not a database", "wrong schema", "our id, other table" };

    [Theory]
    [MemberData(nameof(BadFiles))]
    public void BadFile_IsMovedAsideUntouched_AndStoreStartsEmptyAndWorks(string kind)
    {
        MakeBadFile(kind);
        // Read before the store opens, so the later comparison shows that moving the file changed
        // none of its bytes.
        byte[] original = File.ReadAllBytes(DbPath);

        string movedTo;
        using (var store = new SqliteSettingsStore(DbPath, _log))
        {
            // IsType fails on null, so this both proves that a move took place and yields a
            // non-null path.
            movedTo = Assert.IsType<string>(store.MovedAsideTo);
            Assert.Empty(store.Values);
            Assert.True(store.IsPersistent);
            store.SetInt("level", 2);
        }

        Assert.Equal(original, File.ReadAllBytes(movedTo));
        Assert.Equal(_folder.Path, Path.GetDirectoryName(movedTo));
        // Counted before the reopen below, which writes to the same log.
        string line = Assert.Single(_log.Lines);
        Assert.Contains(movedTo, line, StringComparison.Ordinal);

        // The file now at DbPath is the fresh one: nothing is moved this time, and reading 2 shows
        // the write went to disk and not only to memory.
        using var reopened = new SqliteSettingsStore(DbPath, _log);
        Assert.Null(reopened.MovedAsideTo);
        Assert.Equal(2, reopened.GetInt("level"));
    }

    [Fact]
    public void SecondBadFile_GetsItsOwnName_AndTheFirstIsKept()
    {
        MakeBadFile("not a database");
        string first;
        using (var store = new SqliteSettingsStore(DbPath, _log))
        {
            first = store.MovedAsideTo!;
        }

        byte[] firstBytes = File.ReadAllBytes(first);
        // The first open left a working database here; overwriting it gives a second bad file
        // while the first moved one still exists.
        File.WriteAllText(DbPath, "another broken file");
        using var again = new SqliteSettingsStore(DbPath, _log);

        Assert.NotNull(again.MovedAsideTo);
        Assert.NotEqual(first, again.MovedAsideTo);
        // Unchanged bytes show that the second move did not land on top of the first.
        Assert.Equal(firstBytes, File.ReadAllBytes(first));
        Assert.Equal("another broken file", File.ReadAllText(again.MovedAsideTo!));
    }

    [Fact]
    public void Folder_WhereTheFileShouldBe_IsMovedAsideWithItsContents_AndAFreshStoreTakesItsPlace()
    {
        // A directory now holds the database's name, so it cannot be opened as a file; the note
        // inside shows later that the contents moved along.
        Directory.CreateDirectory(DbPath);
        File.WriteAllText(Path.Combine(DbPath, "note.txt"), "left by someone");

        using (var store = new SqliteSettingsStore(DbPath, _log))
        {
            string movedTo = Assert.IsType<string>(store.MovedAsideTo);
            Assert.Equal("left by someone", File.ReadAllText(Path.Combine(movedTo, "note.txt")));
            Assert.True(store.IsPersistent);
            store.SetInt("level", 5);
            Assert.Contains(movedTo, Assert.Single(_log.Lines), StringComparison.Ordinal);
        }

        using var reopened = new SqliteSettingsStore(DbPath, _log);
        Assert.Equal(5, reopened.GetInt("level"));
    }

    /// <summary>
    /// Each row is a key, an insert that bypasses the store's setters, and the reason expected in
    /// the log. The second column is the kind: 1 integer, 2 float, 3 text, as the reasons show.
    /// 99999999999 is an integer but exceeds the int maximum of 2,147,483,647, and 9 matches no
    /// kind.
    /// </summary>
    public static TheoryData<string, string, string> MistypedRows => new()
    {
        { "coins", "INSERT INTO settings VALUES ('coins', 1, 'many')", "integer setting holds text" },
        { "multipler", "INSERT INTO settings VALUES ('multipler', 2, 'x2')", "float setting holds text" },
        { "levelGUI", "INSERT INTO settings VALUES ('levelGUI', 3, 7)", "text setting holds integer" },
        { "level", "INSERT INTO settings VALUES ('level', 1, 99999999999)", "out of range" },
        { "tempCoins", "INSERT INTO settings VALUES ('tempCoins', 9, 1)", "unknown kind 9" },
    };

    [Theory]
    [MemberData(nameof(MistypedRows))]
    public void Row_OfTheWrongType_IsSkippedByName_AndTheOtherSettingsLoad(string key, string insert, string reason)
    {
        using (var store = new SqliteSettingsStore(DbPath, _log))
        {
            // This first open also creates the settings table that the raw insert needs.
            store.SetInt("kept", 12);
        }

        ExecuteOn(DbPath, insert);
        using var reopened = new SqliteSettingsStore(DbPath, _log);

        Assert.Equal(12, reopened.GetInt("kept"));
        Assert.False(reopened.HasKey(key));
        string line = Assert.Single(_log.Lines);
        Assert.Contains($"'{key}'", line, StringComparison.Ordinal);
        Assert.Contains(reason, line, StringComparison.Ordinal);
    }

    [Fact]
    public void FileOfNewerSchema_IsLeftInPlace_AndStoreWorksFromMemory()
    {
        using (var store = new SqliteSettingsStore(DbPath, _log))
        {
            store.SetInt("level", 9);
        }

        ExecuteOn(DbPath, "PRAGMA user_version = 2");
        // Taken after the version is raised, so the baseline includes that change and the final
        // comparison covers only what the store did.
        byte[] before = File.ReadAllBytes(DbPath);

        using (var store = new SqliteSettingsStore(DbPath, _log))
        {
            Assert.False(store.IsPersistent);
            Assert.Null(store.MovedAsideTo);
            store.SetInt("level", 1);
            Assert.Equal(1, store.GetInt("level"));
        }

        Assert.Equal(before, File.ReadAllBytes(DbPath));
        Assert.Contains(_log.Lines, l => l.Contains("newer version", StringComparison.Ordinal));
    }

    [Fact]
    public void Folder_ThatCannotBeCreated_GivesOneLine_AndStoreWorksFromMemory()
    {
        // A plain file stands where the parent folder would go, so the folder cannot be created.
        string blocker = _folder.File("blocker");
        File.WriteAllText(blocker, "a file where the data folder should be");

        using var store = new SqliteSettingsStore(Path.Combine(blocker, "settings.db"), _log);
        store.SetInt("level", 4);
        store.SetString("name", "x");

        Assert.False(store.IsPersistent);
        Assert.Equal(4, store.GetInt("level"));
        Assert.Equal("x", store.GetString("name"));
        // Two writes were made, yet the failure is logged once and not per write.
        string line = Assert.Single(_log.Lines);
        Assert.Contains(blocker, line, StringComparison.Ordinal);
    }

    [Fact]
    public void WritesRefusedByALock_AreHeldInMemory_AndWrittenWithTheNextWriteThatGetsThrough()
    {
        using var store = new SqliteSettingsStore(DbPath, _log);
        // Saved while nothing holds the lock, so the later delete has a row in the file to remove.
        store.SetInt("before", 1);

        // Without pooling, disposing really closes the connection, which rolls back its open
        // transaction and frees the lock.
        using (var other = new SqliteConnection($"Data Source={DbPath};Pooling=False"))
        {
            other.Open();
            using SqliteCommand begin = other.CreateCommand();
            // IMMEDIATE takes the write lock at once; a plain BEGIN would wait for the first write
            // and block nothing here.
            begin.CommandText = "BEGIN IMMEDIATE";
            begin.ExecuteNonQuery();

            store.SetInt("held", 2);
            store.DeleteKey("before");
            // The refused set and the refused delete both count, while reads already see the new
            // state.
            Assert.Equal(2, store.UnsavedCount);
            Assert.Equal(2, store.GetInt("held"));
            Assert.Single(_log.Lines);
        }

        // With the lock gone, this write carries the two held changes with it, and the log grows
        // from one line to two.
        store.SetString("after", "3");
        Assert.Equal(0, store.UnsavedCount);
        Assert.Equal(2, _log.Lines.Count);

        // The first store is still open, so a second one is needed to read from the file and not
        // from the first one's memory.
        using var reader = new SqliteSettingsStore(_folder.File(SqliteSettingsStore.DefaultFileName), new GameLog(false));
        Assert.Equal(2, reader.GetInt("held"));
        Assert.Equal("3", reader.GetString("after"));
        Assert.False(reader.HasKey("before"));
    }

    private void MakeBadFile(string kind)
    {
        switch (kind)
        {
            case "corrupt":
                using (var store = new SqliteSettingsStore(DbPath, new GameLog(false)))
                {
                    // Fifty values of 100 characters take at least 5,000 bytes, so the file
                    // reaches past the 4,096 bytes that are kept below.
                    for (int i = 0; i < 50; i++)
                    {
                        store.SetString($"key {i}", new string('x', 100));
                    }
                }

                // Keep the header, scribble over the table's pages.
                using (var file = new FileStream(DbPath, FileMode.Open, FileAccess.Write))
                {
                    // Overwrites from byte 4,096 to the end without changing the length: a
                    // 12,288-byte file would get 8,192 bytes of 0xA5.
                    file.Position = 4096;
                    file.Write(Enumerable.Repeat((byte)0xA5, (int)(file.Length - 4096)).ToArray());
                }

                break;
            case "not a database":
                // 40 repeats of 18 bytes make 720 bytes of plain text, longer than SQLite's
                // 100-byte header but without its signature.
                File.WriteAllBytes(DbPath, Encoding.UTF8.GetBytes(string.Concat(Enumerable.Repeat("level=3\ncoins=100\n", 40))));
                break;
            case "wrong schema":
                ExecuteOn(DbPath, "CREATE TABLE scores (player TEXT, points INTEGER); INSERT INTO scores VALUES ('a', 1)");
                break;
            case "our id, other table":
                // The table has the right name but two columns, where the inserts in MistypedRows
                // fill three.
                ExecuteOn(DbPath, "PRAGMA application_id = 1212894286; PRAGMA user_version = 1; CREATE TABLE settings (name TEXT, number REAL)");
                break;
            default:
                throw new ArgumentOutOfRangeException(nameof(kind), kind, null);
        }

        // A leftover write-ahead log would hold content outside the main file, and the caller
        // compares only the main file's bytes.
        Assert.Empty(Directory.GetFiles(_folder.Path, "*-wal"));
    }

    /// <summary>
    /// Opens its own unpooled connection, so the file is released on return. The SQL may hold
    /// several statements, and a missing file is created, which the wrong schema case relies on.
    /// </summary>
    private static void ExecuteOn(string path, string sql)
    {
        using var connection = new SqliteConnection($"Data Source={path};Pooling=False");
        connection.Open();
        using SqliteCommand command = connection.CreateCommand();
        command.CommandText = sql;
        command.ExecuteNonQuery();
    }
}
