namespace Hookline.Engine;

/// <summary>
/// A content file could not be used: the message names the file, the line and the fault, so that a
/// person can fix it without a debugger.
/// </summary>
public sealed class ContentException : Exception
{
    /// <summary>A fault found in a file, at a line (0 when no line applies).</summary>
    public ContentException(string file, int line, string fault)
        : base(line > 0 ? $"{file}:{line}: {fault}" : $"{file}: {fault}")
    {
        File = file;
        Line = line;
        Fault = fault;
    }

    /// <summary>The file, as given to the loader.</summary>
    public string File { get; }

    /// <summary>The line, 1-based, or 0.</summary>
    public int Line { get; }

    /// <summary>What is wrong, without the place.</summary>
    public string Fault { get; }
}
