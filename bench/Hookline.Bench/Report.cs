namespace Hookline.Bench;

/// <summary>Writes benchmark lines to standard output.</summary>
public static class Report
{
    /// <summary>Writes one line.</summary>
    public static void Line(string text)
    {
#pragma warning disable RS0030 // a benchmark reports to the terminal
        Console.Out.WriteLine(text);
#pragma warning restore RS0030
    }
}
