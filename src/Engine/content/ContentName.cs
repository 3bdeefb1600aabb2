namespace Hookline.Engine.Content;

/// <summary>
/// Names of scenes, templates and assets as files write them ("sandbox/empty", "enemies/walker").
/// A name comes from a file, so it must never lead out of the content folder.
/// </summary>
internal static class ContentName
{
    private const int MaxLength = 200;

    /// <summary>Why <paramref name="name"/> cannot name a content file, or null when it can.</summary>
    public static string? Problem(string name)
    {
        if (name.Length == 0)
        {
            return "an empty name";
        }

        if (name.Length > MaxLength)
        {
            return $"a name longer than {MaxLength} characters";
        }

        foreach (string part in name.Split('/'))
        {
            if (part.Length == 0 || part == "." || part == "..")
            {
                return $"'{name}' is not a name inside the content folder (parts are separated by single '/', no '.' or '..')";
            }

            foreach (char c in part)
            {
                if (char.IsControl(c) || c is '\\' or ':' or '*' or '?' or '"' or '<' or '>' or '|')
                {
                    return $"'{name}' contains '{c}', which a content name may not";
                }
            }
        }

        return null;
    }

    /// <summary>
    /// The full path of a named file in <paramref name="folder"/> (under the content root), or null
    /// when the name is unsafe or the path would leave the root.
    /// </summary>
    public static string? PathIn(string root, string folder, string name)
    {
        if (Problem(name) is not null)
        {
            return null;
        }

        string full = Path.GetFullPath(Path.Combine(root, folder, name + ".yaml"));
        string rootWithSeparator = Path.EndsInDirectorySeparator(root) ? root : root + Path.DirectorySeparatorChar;
        return full.StartsWith(rootWithSeparator, StringComparison.Ordinal) ? full : null;
    }
}
