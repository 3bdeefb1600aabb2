namespace Hookline.Engine.Animation;

/// <summary>
/// Turns a content name such as "runner/run" into a file below one folder of the content root. Names
/// come from data files, so only plain names are taken: letters, digits, '_', '-' and '.' in
/// slash-separated parts, none of them "." or "..", never rooted, and the full path must still lie
/// inside the folder. A name can thus never reach a file outside the content folder.
/// </summary>
internal static class ContentName
{
    private const int MaxLength = 200;

    /// <summary>The file for <paramref name="name"/>, or null with the reason in <paramref name="fault"/>.</summary>
    public static string? Resolve(string folder, string name, string extension, out string fault)
    {
        fault = string.Empty;
        if (name.Length == 0 || name.Length > MaxLength)
        {
            fault = $"'{name}' is not a content name: give 1 to {MaxLength} characters";
            return null;
        }

        foreach (string part in name.Split('/'))
        {
            if (part.Length == 0 || part == "." || part == "..")
            {
                fault = $"'{name}' is not a content name: parts between slashes must be plain names";
                return null;
            }

            foreach (char c in part)
            {
                if (!(char.IsAsciiLetterOrDigit(c) || c is '_' or '-' or '.'))
                {
                    fault = $"'{name}' is not a content name: '{c}' is not allowed (letters, digits, '_', '-', '.' and '/')";
                    return null;
                }
            }
        }

        string root = Path.GetFullPath(folder);
        string path = Path.GetFullPath(Path.Combine(root, name.Replace('/', Path.DirectorySeparatorChar) + extension));
        string inside = root.EndsWith(Path.DirectorySeparatorChar) ? root : root + Path.DirectorySeparatorChar;
        if (!path.StartsWith(inside, StringComparison.Ordinal))
        {
            fault = $"'{name}' leads outside {folder}";
            return null;
        }

        return path;
    }
}
