namespace Hookline;

/// <summary>
/// Remembers the screenshots asked for and, after the run, which of them never reached the disk:
/// a picture that was asked for and is missing is a failed run, not a quiet one.
/// </summary>
public sealed class ScreenshotWatch
{
    private readonly Dictionary<string, DateTime?> _expected = new(StringComparer.Ordinal);

    /// <summary>Notes a screenshot about to be asked for, with the file's time as it is now.</summary>
    public void Expect(string path)
    {
        string fullPath = Path.GetFullPath(path);
        _expected.TryAdd(fullPath, File.Exists(fullPath) ? File.GetLastWriteTimeUtc(fullPath) : null);
    }

    /// <summary>The screenshots whose file is missing or was not written again since it was asked for.</summary>
    public IReadOnlyList<string> NotWritten()
    {
        var missing = new List<string>();
        foreach ((string path, DateTime? before) in _expected)
        {
            if (!File.Exists(path) || (before is { } time && File.GetLastWriteTimeUtc(path) == time))
            {
                missing.Add(path);
            }
        }

        return missing;
    }
}
