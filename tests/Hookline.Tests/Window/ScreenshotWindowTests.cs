/*
 * Runs the program to its end through ProgramProcess and checks what it reports or leaves on disk.
 * One test names a screenshot path that cannot be created and expects a failing exit code and one
 * message about it. The other takes the rig command out of the README, runs it in a temporary
 * folder laid out like the repository, and looks for each picture named in the script. The two
 * regular expressions therefore tie the tests to the wording of the README and the script.
 */
using System.Text.RegularExpressions;
using Hookline.Hookline.Tests.Support;

namespace Hookline.Hookline.Tests.Window;

/// <summary>Screenshots in a real window: a picture that cannot be written fails the run, and the
/// README's rig command writes the pictures it promises.</summary>
[Trait("Kind", "Window")]
public sealed partial class ScreenshotWindowTests : IDisposable
{
    /// <summary>
    /// The rig test also uses this as the working directory, so relative picture paths resolve
    /// inside it.
    /// </summary>
    private readonly string _folder = Directory.CreateTempSubdirectory("hookline-shots-").FullName;

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    [SkippableFact]
    public void ScreenshotThatCannotBeWritten_ExitsNonZero_WithOneMessageOnStandardError()
    {
        using VirtualDisplay? display = VirtualDisplay.TryStart(out string whyNot);
        Skip.If(display is null, $"window test skipped: {whyNot}");

        // A folder under /proc cannot be made, so the picture has nowhere to go.
        var environment = new Dictionary<string, string?> { ["DISPLAY"] = display!.Name };
        (int exitCode, string stdout, string stderr) = ProgramProcess.Run(
            environment, "--scene", "sandbox/axes", "--screenshot", "/proc/hookline/none.png", "--frames", "5", "--data-dir", _folder);

        Assert.NotEqual(0, exitCode);
        Assert.Empty(stdout);
        // Only lines that mention the screenshot are counted, so unrelated messages on standard
        // error do not fail the test, but a repeated report does.
        string line = Assert.Single(stderr.Split('\n', StringSplitOptions.RemoveEmptyEntries), l => l.Contains("screenshot", StringComparison.Ordinal));
        Assert.StartsWith("screenshot /proc/hookline/none.png could not be written", line, StringComparison.Ordinal);
    }

    [SkippableFact]
    public void ReadmeRigSandboxCommand_WritesEveryPictureOfItsScript()
    {
        using VirtualDisplay? display = VirtualDisplay.TryStart(out string whyNot);
        Skip.If(display is null, $"window test skipped: {whyNot}");

        string root = RepositoryRoot();
        string readme = File.ReadAllText(Path.Combine(root, "README.md"));
        Match command = RigCommand().Match(readme);
        Assert.True(command.Success, "the README has no rig sandbox command");
        // The README's data folder is swapped for one inside the test's folder; this needs the
        // exact text "--data-dir /tmp/x" in the command. Splitting on spaces relies on arguments
        // that contain none.
        string[] args = command.Groups["args"].Value.Replace("--data-dir /tmp/x", $"--data-dir {_folder}/data", StringComparison.Ordinal)
            .Split(' ', StringSplitOptions.RemoveEmptyEntries);

        // Run where the script's relative paths land in the test's folder.
        string scripts = Path.Combine(_folder, "content", "scripts");
        Directory.CreateDirectory(scripts);
        File.Copy(Path.Combine(root, "content", "scripts", "rig-sandbox.txt"), Path.Combine(scripts, "rig-sandbox.txt"));
        var environment = new Dictionary<string, string?> { ["DISPLAY"] = display!.Name };
        (int exitCode, _, string stderr) = ProgramProcess.Run(environment, _folder, args);

        Assert.True(exitCode == 0, stderr);
        string[] promised = [.. ScreenshotLine().Matches(File.ReadAllText(Path.Combine(scripts, "rig-sandbox.txt"))).Select(m => m.Groups[1].Value)];
        // Assert.All passes on an empty list, so a script in which no screenshot line matched has
        // to be caught here.
        Assert.NotEmpty(promised);
        Assert.All(promised, shot => Assert.True(File.Exists(Path.Combine(_folder, shot)), $"{shot} was not written"));
    }

    /// <summary>
    /// Climbs from the test's output folder to the nearest ancestor holding a README.md, so a
    /// README.md in a folder between the two would be taken for the root.
    /// </summary>
    private static string RepositoryRoot()
    {
        DirectoryInfo? folder = new(AppContext.BaseDirectory);
        while (folder is not null && !File.Exists(Path.Combine(folder.FullName, "README.md")))
        {
            folder = folder.Parent;
        }

        return folder?.FullName ?? throw new DirectoryNotFoundException("no README.md above the test's folder");
    }

    /// <summary>
    /// Expects the command broken by a backslash at the end of a line, with the program's arguments
    /// on the next; args runs from "--scene sandbox/rig" to the end of that line.
    /// </summary>
    [GeneratedRegex(@"--project src/Hookline -- \\\n\s*(?<args>--scene sandbox/rig [^\n]*)")]
    private static partial Regex RigCommand();

    /// <summary>
    /// Matches a line of exactly three parts, so "f20 screenshot out/a.png" yields "out/a.png",
    /// while a path with a space would not match.
    /// </summary>
    [GeneratedRegex(@"^\S+ screenshot (\S+)$", RegexOptions.Multiline)]
    private static partial Regex ScreenshotLine();
}
