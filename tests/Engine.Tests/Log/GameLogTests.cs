/*
 * Checks that GameLog writes the same lines to each place it serves: the captured Lines, the
 * LineWritten event and the log file. A test opens a log, attaches a file with AppendToFile,
 * writes, then disposes the log before reading the file; the flush test is the exception and reads
 * while the log is open. The file lies in a folder of its own, which Dispose removes after the
 * test.
 */
using System.Globalization;
using Hookline.Engine.Core;

namespace Hookline.Engine.Tests.Log;

public sealed class GameLogTests : IDisposable
{
    /// <summary>
    /// The GUID keeps tests that run at the same time apart. The folder is not created here, so
    /// AppendToFile has to create it.
    /// </summary>
    private readonly string _file = Path.Combine(Path.GetTempPath(), "hookline-tests", Guid.NewGuid().ToString("N"), "game.log");

    public void Dispose()
    {
        string folder = Path.GetDirectoryName(_file)!;
        // Directory.Delete throws on a missing folder, which would hide the real failure of a test
        // that stopped before the file was made.
        if (Directory.Exists(folder))
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(1.5f)]
    [InlineData(-0.015f)]
    [InlineData(3.4028235E+38f)]
    [InlineData(-1.17549435E-38f)]
    [InlineData(float.NaN)]
    [InlineData(float.NegativeInfinity)]
    public void NumberLine_ReadsAsTheNumbersInvariantTextFollowedByTheText(float number)
    {
        // The invariant culture fixes the decimal point; on a machine set to a decimal comma, 1.5
        // would otherwise come out as 1,5.
        string expected = number.ToString(CultureInfo.InvariantCulture) + " NEW POS";
        var log = new GameLog(toStandardOutput: false, capture: true);
        log.AppendToFile(_file);
        string? handedOut = null;
        log.LineWritten += line => handedOut = line;

        log.Write(number, " NEW POS");
        // The log is closed before the file is read, so lines still held in memory are written
        // out. Lines can still be read afterwards.
        log.Dispose();

        Assert.Equal([expected], log.Lines);
        Assert.Equal(expected, handedOut);
        Assert.Equal(expected + Environment.NewLine, File.ReadAllText(_file));
    }

    [Fact]
    public void LinesFromCharactersAndFromStrings_AreKeptAlikeAndInOrder()
    {
        var log = new GameLog(toStandardOutput: false, capture: true);
        log.AppendToFile(_file);

        log.Write("first");
        // The four writes take different routes: a string, a slice of characters that gives
        // 'second', a number with empty text, and a number with 401 characters of text that must
        // not be cut. They have to end up in one common order.
        log.Write("second line".AsSpan(0, 6));
        log.Write(2.25f, string.Empty);
        string longText = " " + new string('x', 400);
        log.Write(-7.5f, longText);
        log.Dispose();

        Assert.Equal(["first", "second", "2.25", "-7.5" + longText], log.Lines);
        Assert.Equal(string.Join(Environment.NewLine, "first", "second", "2.25", "-7.5" + longText) + Environment.NewLine, File.ReadAllText(_file));
    }

    [Fact]
    public void LogFile_RotatesIntoASecondFile_SoTwoFilesHoldItAtMostAndTheNewestLinesSurvive()
    {
        // A line is 50 characters plus its line end, so 1000 lines make over 50,000 bytes, some
        // twelve times the cap. The log has to rotate many times and drop older files, not just
        // move once.
        const long Cap = 4096;
        var log = new GameLog(toStandardOutput: false);
        log.AppendToFile(_file, Cap);
        for (int i = 0; i < 1000; i++)
        {
            log.Write($"line {i:D4} " + new string('.', 40));
        }

        log.Dispose();

        string older = _file + ".1";
        Assert.True(File.Exists(older), "the full file was not rotated");
        Assert.True(new FileInfo(_file).Length <= Cap, $"{_file} is {new FileInfo(_file).Length} bytes");
        Assert.True(new FileInfo(older).Length <= Cap, $"{older} is {new FileInfo(older).Length} bytes");
        Assert.Equal(2, Directory.GetFiles(Path.GetDirectoryName(_file)!).Length);

        // Rotation happens at line ends: every kept line is whole, and the two files run on in order.
        string[] kept = [.. File.ReadAllLines(older), .. File.ReadAllLines(_file)];
        Assert.All(kept, line => Assert.Matches(@"^line \d{4} \.{40}$", line));
        Assert.StartsWith("line 0999 ", kept[^1], StringComparison.Ordinal);
        // Four digits start at index 5, after 'line '. Each number must be one above the last,
        // also across the step from the older file to the newer, so a line lost or doubled at a
        // rotation shows up here.
        for (int i = 1; i < kept.Length; i++)
        {
            Assert.Equal(int.Parse(kept[i - 1].AsSpan(5, 4), CultureInfo.InvariantCulture) + 1, int.Parse(kept[i].AsSpan(5, 4), CultureInfo.InvariantCulture));
        }
    }

    [Fact]
    public void Flush_PutsEveryLineWrittenSoFarInTheFile_WhileTheLogStaysOpen()
    {
        var log = new GameLog(toStandardOutput: false);
        log.AppendToFile(_file);
        for (int i = 0; i < 500; i++)
        {
            log.Write(i, " position from update");
        }

        // The log is not disposed yet, so finding 500 lines in the file is the work of Flush
        // alone. One more write afterwards shows that the log goes on.
        log.Flush();
        string[] lines = ReadShared(_file);
        Assert.Equal(500, lines.Length);
        Assert.Equal("499 position from update", lines[^1]);

        log.Write("after the flush");
        log.Dispose();
        Assert.Equal("after the flush", File.ReadAllLines(_file)[^1]);
    }

    /// <summary>
    /// Reads a file that the log still holds open for writing. Sharing must allow writers here;
    /// File.ReadAllLines allows only other readers and would fail on Windows. Removing empty
    /// entries drops the piece after the last line end, which would spoil the count.
    /// </summary>
    private static string[] ReadShared(string path)
    {
        using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);
        using var reader = new StreamReader(stream);
        return reader.ReadToEnd().Split('\n', StringSplitOptions.RemoveEmptyEntries);
    }
}
