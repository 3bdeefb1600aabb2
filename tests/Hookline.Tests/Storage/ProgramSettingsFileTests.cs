/*
 * Runs the whole program in-process through Program.Main, two headless frames at a time, and
 * checks the settings file it leaves in a data folder passed on the command line.
 */
using Hookline.Engine.Core;
using Hookline.Engine.Storage;

namespace Hookline.Hookline.Tests.Storage;

public sealed class ProgramSettingsFileTests : IDisposable
{
    /// <summary>
    /// Only the path is made here, not the folder, so the program has to create it; this is also
    /// why Dispose checks that it exists.
    /// </summary>
    private readonly string _dataDir = Path.Combine(Path.GetTempPath(), "hookline-tests", Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        if (Directory.Exists(_dataDir))
        {
            Directory.Delete(_dataDir, recursive: true);
        }
    }

    [Fact]
    public void HeadlessRun_KeepsItsSettingsFileInTheDataFolder()
    {
        Assert.Equal(0, Program.Main(["--headless", "--frames", "2", "--data-dir", _dataDir]));

        string settings = Path.Combine(_dataDir, SqliteSettingsStore.DefaultFileName);
        Assert.True(File.Exists(settings));
        // A SQLite database begins with these 16 bytes, all ASCII, so they read back as 16
        // characters.
        Assert.Equal("SQLite format 3\0", File.ReadAllText(settings)[..16]);
    }

    [Fact]
    public void HeadlessRun_WithAnUnreadableSettingsFile_RunsAndMovesItAside()
    {
        Directory.CreateDirectory(_dataDir);
        string settings = Path.Combine(_dataDir, SqliteSettingsStore.DefaultFileName);
        // Plain text is no SQLite database; it must survive unchanged under the new name, and the
        // log must say where it went.
        File.WriteAllText(settings, "level=3");

        Assert.Equal(0, Program.Main(["--headless", "--frames", "2", "--data-dir", _dataDir]));

        string moved = Assert.Single(Directory.GetFiles(_dataDir, "settings.unreadable-*.db"));
        Assert.Equal("level=3", File.ReadAllText(moved));
        Assert.Contains(moved, File.ReadAllText(Path.Combine(_dataDir, "hookline.log")), StringComparison.Ordinal);
    }

    [Fact]
    public void LevelOption_IsStoredAsTheActiveAndShownLevel_AndALaterRunKeepsIt()
    {
        Assert.Equal(0, Program.Main(["--headless", "--frames", "2", "--data-dir", _dataDir, "--level", "7"]));
        // The second run passes no level, so the 7 can only come from the file.
        Assert.Equal(0, Program.Main(["--headless", "--frames", "2", "--data-dir", _dataDir]));

        using var store = new SqliteSettingsStore(Path.Combine(_dataDir, SqliteSettingsStore.DefaultFileName), new GameLog(toStandardOutput: false));
        Assert.Equal(7, store.GetInt("level"));
        Assert.Equal(7, store.GetInt("levelGUI"));
    }
}
