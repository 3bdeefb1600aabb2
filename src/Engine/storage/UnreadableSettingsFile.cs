using Hookline.Engine.Core;

namespace Hookline.Engine.Storage;

/// <summary>
/// Moves a settings file the game cannot read out of the way, under a new name beside it, so the player's
/// old file is never overwritten and a fresh one can start in its place. Knows nothing of the store: it
/// only needs the file and somewhere to say what happened.
/// </summary>
internal static class UnreadableSettingsFile
{
    /// <summary>
    /// Moves <paramref name="filePath"/> (a file with its log, index and journal, or a folder in its
    /// place) to the first free
    /// <c>name.unreadable-N.ext</c> beside it and logs the new name.
    /// </summary>
    /// <returns>Where the file went, or null when it is left where it is (the reason is logged).</returns>
    public static string? MoveAside(string filePath, string reason, GameLog log)
    {
        string folder = Path.GetDirectoryName(filePath) ?? ".";
        string stem = Path.GetFileNameWithoutExtension(filePath);
        string extension = Path.GetExtension(filePath);
        for (int n = 1; n < 1000; n++)
        {
            string target = Path.Combine(folder, $"{stem}.unreadable-{n}{extension}");
            if (Exists(target) || Exists(target + "-wal") || Exists(target + "-shm") || Exists(target + "-journal"))
            {
                continue;
            }

            try
            {
                if (Directory.Exists(filePath))
                {
                    Directory.Move(filePath, target);
                }
                else
                {
                    File.Move(filePath, target, overwrite: false);
                }
            }
            catch (IOException) when (Exists(target))
            {
                continue;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                log.Write($"settings file {filePath} is unreadable ({reason}) and cannot be moved aside ({e.Message}); it is left as it is and settings are kept in memory only this run");
                return null;
            }

            // The log and index beside a damaged file belong to it: a new database must not pick them up.
            MoveSidecar(filePath, "-wal", target, log);
            MoveSidecar(filePath, "-shm", target, log);
            MoveSidecar(filePath, "-journal", target, log);
            log.Write($"settings file {filePath} is unreadable ({reason}); moved aside to {target}; starting with empty settings");
            return target;
        }

        log.Write($"settings file {filePath} is unreadable ({reason}) and there is no free name to move it to; settings are kept in memory only this run");
        return null;
    }

    private static bool Exists(string path) => File.Exists(path) || Directory.Exists(path);

    private static void MoveSidecar(string filePath, string suffix, string target, GameLog log)
    {
        string from = filePath + suffix;
        try
        {
            if (File.Exists(from))
            {
                File.Move(from, target + suffix, overwrite: false);
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.Write($"{from} cannot be moved beside {target} ({e.Message})");
        }
    }
}
