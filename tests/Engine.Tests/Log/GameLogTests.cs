using System.Globalization;
using Hookline.Engine.Core;

namespace Hookline.Engine.Tests.Log;

public sealed class GameLogTests : IDisposable
{
    private readonly string _file = Path.Combine(Path.GetTempPath(), "hookline-tests", Guid.NewGuid().ToString("N"), "game.log");

    public void Dispose()
    {
        string folder = Path.GetDirectoryName(_file)!;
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
        string expected = number.ToString(CultureInfo.InvariantCulture) + " NEW POS";
        var log = new GameLog(toStandardOutput: false, capture: true);
        log.AppendToFile(_file);
        string? handedOut = null;
        log.LineWritten += line => handedOut = line;

        log.Write(number, " NEW POS");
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
        log.Write("second line".AsSpan(0, 6));
        log.Write(2.25f, string.Empty);
        string longText = " " + new string('x', 400);
        log.Write(-7.5f, longText);
        log.Dispose();

        Assert.Equal(["first", "second", "2.25", "-7.5" + longText], log.Lines);
        Assert.Equal(string.Join(Environment.NewLine, "first", "second", "2.25", "-7.5" + longText) + Environment.NewLine, File.ReadAllText(_file));
    }
}
