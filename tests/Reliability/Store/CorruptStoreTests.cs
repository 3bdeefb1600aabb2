/*
 * Runs the game in-process on a temporary data folder and judges it by its exit code, its log file
 * and the level it stored. A test first spoils the settings path, through Damage or directly, then
 * calls Play, which must return 0, and afterwards reads the folder through Log or StoredLevel.
 * StoredLevel opens the store anew, so the value it gives has been through the disk and is not
 * left over from the run's memory.
 */
using Hookline.Engine.Core;
using Hookline.Engine.Storage;
using Microsoft.Data.Sqlite;

namespace Hookline.Reliability.Store;

/// <summary>
/// The program started on a data folder whose settings file is damaged in each way a disk, a crash
/// or a person can damage it: it plays, keeps the damaged file aside where there was something in it,
/// says so in its log, and a later run finds what this one stored.
/// </summary>
public sealed class CorruptStoreTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each case, so no two cases share a folder.
    /// </summary>
    private readonly string _dataDir = Directory.CreateTempSubdirectory("hookline-store-").FullName;

    private string SettingsFile => Path.Combine(_dataDir, SqliteSettingsStore.DefaultFileName);

    public void Dispose() => Directory.Delete(_dataDir, recursive: true);

    [Theory]
    [InlineData("truncated")]
    [InlineData("random bytes")]
    [InlineData("foreign database")]
    public void DamagedSettingsFile_IsKeptAsideAndNamedInTheLog_AndTheGamePlaysOnFreshSettings(string damage)
    {
        byte[] damaged = Damage(damage);

        // Level 4 differs from the 9 that the truncated case stores first, so reading 4 back shows
        // that this run wrote it.
        Assert.Equal(0, Play("--level", "4"));

        string aside = Assert.Single(Directory.GetFiles(_dataDir, "settings.unreadable-*.db"));
        Assert.Equal(damaged, File.ReadAllBytes(aside));
        Assert.Contains($"moved aside to {aside}", Log(), StringComparison.Ordinal);
        Assert.Equal(4, StoredLevel());
    }

    [Fact]
    public void ZeroLengthSettingsFile_IsTakenAsEmptySettings()
    {
        File.WriteAllBytes(SettingsFile, []);

        Assert.Equal(0, Play("--level", "6"));

        Assert.Equal(6, StoredLevel());
    }

    [Fact]
    public void JunkWriteAheadLog_DoesNotCostTheSettingsAlreadyInTheFile()
    {
        Assert.Equal(0, Play("--level", "5"));
        File.WriteAllBytes(SettingsFile + "-wal", Junk(4096, seed: 3));

        // No level is passed this time, so the 5 read below has to come from what the first run
        // stored.
        Assert.Equal(0, Play());

        Assert.Equal(5, StoredLevel());
    }

    [Fact]
    public void FolderWhereTheSettingsFileShouldBe_LeavesTheGamePlaying_AndTheLogSaysWhy()
    {
        // A directory cannot be opened as a database file, so this test checks the log and reads
        // no level back.
        Directory.CreateDirectory(SettingsFile);

        Assert.Equal(0, Play("--level", "3"));

        Assert.Contains(SettingsFile, Log(), StringComparison.Ordinal);
    }

    private static byte[] Junk(int length, int seed)
    {
        var bytes = new byte[length];
        new Random(seed).NextBytes(bytes);
        return bytes;
    }

    private byte[] Damage(string damage)
    {
        switch (damage)
        {
            case "truncated":
                Assert.Equal(0, Play("--level", "9"));
                byte[] whole = File.ReadAllBytes(SettingsFile);
                // SQLite can hold recent writes in side files such as the -wal one; left here,
                // they could bring back pages that the cut removes.
                foreach (string side in Directory.GetFiles(_dataDir, "settings.db-*"))
                {
                    File.Delete(side);
                }

                File.WriteAllBytes(SettingsFile, whole[..(whole.Length / 3)]);
                break;
            case "random bytes":
                File.WriteAllBytes(SettingsFile, Junk(5000, seed: 1));
                break;
            case "foreign database":
                // Without pooling, Dispose really closes the file; a pooled connection would still
                // hold it open during the read below and the game's run.
                using (var connection = new SqliteConnection($"Data Source={SettingsFile};Pooling=False"))
                {
                    connection.Open();
                    using SqliteCommand command = connection.CreateCommand();
                    command.CommandText = "CREATE TABLE people (name TEXT); INSERT INTO people VALUES ('someone');";
                    command.ExecuteNonQuery();
                }

                break;
        }

        return File.ReadAllBytes(SettingsFile);
    }

    private int Play(params string[] more) => Program.Main(["--headless", "--frames", "30", "--data-dir", _dataDir, .. more]);

    private string Log() => File.ReadAllText(Path.Combine(_dataDir, "hookline.log"));

    private int StoredLevel()
    {
        using var store = new SqliteSettingsStore(SettingsFile, new GameLog(toStandardOutput: false));
        return store.GetInt("level");
    }
}
