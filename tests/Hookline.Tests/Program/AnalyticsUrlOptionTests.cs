/*
 * Checks that --analytics-url keeps a web address unchanged, is null when not given, and refuses
 * other text with an error that quotes both option and text.
 */
namespace Hookline.Tests.Program;

public sealed class AnalyticsUrlOptionTests
{
    [Fact]
    public void AnHttpAddress_IsTaken()
    {
        Assert.Equal("https://collect.example/v1", ProgramOptions.Parse(["--analytics-url", "https://collect.example/v1"]).AnalyticsUrl);
        Assert.Null(ProgramOptions.Parse([]).AnalyticsUrl);
    }

    /// <summary>
    /// The first text is absolute but has the file scheme; the second has no scheme.
    /// </summary>
    [Theory]
    [InlineData("file:///etc/passwd")]
    [InlineData("collect.example")]
    public void AnythingButAnAbsoluteHttpAddress_IsRefusedNamingTheOption(string text)
    {
        ArgumentException e = Assert.Throws<ArgumentException>(() => ProgramOptions.Parse(["--analytics-url", text]));
        Assert.Contains("--analytics-url", e.Message);
        Assert.Contains(text, e.Message);
    }
}
