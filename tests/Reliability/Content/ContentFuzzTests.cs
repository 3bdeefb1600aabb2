/*
 * Copies the game's content folder into a temporary directory, then damages one YAML file at a
 * time and tries to load it. The test picks a file and a mutation from the seed, writes the
 * damaged text, hands the path to Load on a pool thread and sorts the outcome into loaded, refused
 * or fault. Load turns the path back into a kind and a name, and returns exceptions instead of
 * throwing them. The old text goes back after each round, so a seed meets an otherwise undamaged
 * copy.
 */
using System.Diagnostics;
using Hookline.Engine;
using Hookline.Engine.Animation;
using Hookline.Engine.Content;
using Hookline.Engine.Core;
using Hookline.Engine.Effects;

namespace Hookline.Reliability.Content;

/// <summary>
/// Seeded random mutations of the shipped content files, each loaded the way the game loads it:
/// every one either loads or fails with a content error that names a content file, never with any
/// other exception and never by hanging.
/// </summary>
public sealed class ContentFuzzTests : IDisposable
{
    private const int Mutations = 1000;
    /// <summary>
    /// Folder names under the content root that double as the cases of the switch in Load; a kind
    /// added here without a case there would count as loaded without being tried.
    /// </summary>
    private static readonly string[] Kinds = ["scenes", "templates", "clips", "animators", "materials", "rigs"];
    private static readonly TimeSpan OneLoadLimit = TimeSpan.FromSeconds(10);

    /// <summary>
    /// The content folder sits one level inside the temporary one, which is why Dispose deletes the
    /// parent.
    /// </summary>
    private readonly string _root = Path.Combine(Directory.CreateTempSubdirectory("hookline-fuzz-").FullName, "content");

    public ContentFuzzTests()
    {
        CopyFolder(ContentLibrary.Open(GameScenes.Types()).Root, _root);
    }

    public void Dispose() => Directory.Delete(Path.GetDirectoryName(_root)!, recursive: true);

    [Fact]
    public async Task MutatedContentFiles_LoadOrFailWithAContentErrorNamingTheFile_NeverAnotherExceptionOrAHang()
    {
        // A directory listing promises no order, so the sort is what makes an index drawn from a
        // seed mean the same file on each run.
        List<string> files = [.. Kinds.SelectMany(kind => Directory.GetFiles(Path.Combine(_root, kind), "*.yaml", SearchOption.AllDirectories)).Order(StringComparer.Ordinal)];
        Assert.NotEmpty(files);
        var faults = new List<string>();
        int refused = 0;
        var clock = Stopwatch.StartNew();
        for (int seed = 0; seed < Mutations; seed++)
        {
            var random = new Random(seed);
            string file = files[random.Next(files.Count)];
            string original = File.ReadAllText(file);
            string mutated = ContentMutation.Apply(original, random, out string what);
            File.WriteAllText(file, mutated);
            try
            {
                string where = $"seed {seed}, {Relative(file)}: {what}";
                Task<Exception?> load = Task.Run(() => Load(file));
                // Getting the delay back means the load is still running after ten seconds.
                // Nothing cancels it, so ending the loop keeps later rounds from running beside
                // it.
                if (await Task.WhenAny(load, Task.Delay(OneLoadLimit)) != load)
                {
                    faults.Add($"{where}: still loading after {OneLoadLimit.TotalSeconds} s");
                    break;
                }

                switch (await load)
                {
                    case null:
                        break;
                    // A content error whose file does not begin with content/, or whose line is
                    // negative, fails this guard and drops to the general case below, where it
                    // counts as a fault.
                    case ContentException e when e.File.StartsWith("content/", StringComparison.Ordinal) && e.Line >= 0:
                        refused++;
                        break;
                    case Exception e:
                        faults.Add($"{where}: {e.GetType().Name}: {e.Message}");
                        break;
                }
            }
            finally
            {
                // Runs after a hang as well, so mutations never pile up on one another.
                File.WriteAllText(file, original);
            }
        }

        Assert.True(faults.Count == 0, $"{faults.Count} of {Mutations} mutations broke the loader:\n{string.Join('\n', faults.Take(20))}");

        // Most mutations must be caught: a loader that shrugs everything off is not checking.
        Assert.True(refused > Mutations / 4, $"only {refused} of {Mutations} mutations were refused");
        // Fifty seconds for a thousand rounds is about 50 ms each, which catches a general
        // slowdown that the limit on a single load would let by.
        Assert.True(clock.Elapsed < TimeSpan.FromSeconds(50), $"the mutations took {clock.Elapsed.TotalSeconds:F0} s");
    }

    private Exception? Load(string file)
    {
        try
        {
            var library = new ContentLibrary(_root, GameScenes.Types());
            // For content/clips/a/b.yaml the part at index 1 is the kind, clips, and the name
            // becomes a/b: relative to the kind's folder, without extension, with forward slashes.
            string kind = Relative(file).Split('/')[1];
            string name = Path.ChangeExtension(Path.GetRelativePath(Path.Combine(_root, kind), file), null).Replace('\\', '/');
            switch (kind)
            {
                case "scenes":
                    // Captured lines stay in memory, so HookFailure can search them after the
                    // runtime has been disposed.
                    var log = new GameLog(toStandardOutput: false, capture: true);
                    using (var runtime = new Runtime(GameScenes.Build(library), log))
                    {
                        runtime.LoadSceneNow(name);
                        runtime.RunFrames(3);
                    }

                    return HookFailure(log);
                case "templates":
                    library.LoadTemplate(name);
                    break;
                case "clips":
                    AnimationLibrary.ClipFor(library, name);
                    break;
                case "animators":
                    AnimationLibrary.ControllerFor(library, name);
                    break;
                case "materials":
                    library.LoadAsset<Material>(name);
                    break;
                case "rigs":
                    library.Shared(static root => new AnimationLibrary(root)).LoadRig(name);
                    break;
            }

            return null;
        }
        catch (Exception e)
        {
            return e;
        }
    }

    // A component that throws while the loaded scene starts is bad data that got past the loader.
    private static Exception? HookFailure(GameLog log)
    {
        foreach (string line in log.Lines)
        {
            if (line.Contains(" failed in ", StringComparison.Ordinal))
            {
                // This type is not a ContentException, so the test counts it as a fault. Only the
                // text up to the first newline is kept.
                return new InvalidOperationException(line.Split('\n')[0]);
            }
        }

        return null;
    }

    private string Relative(string file) => "content/" + Path.GetRelativePath(_root, file).Replace('\\', '/');

    private static void CopyFolder(string from, string to)
    {
        // Folders come first because File.Copy does not create missing directories.
        foreach (string folder in Directory.GetDirectories(from, "*", SearchOption.AllDirectories))
        {
            Directory.CreateDirectory(Path.Combine(to, Path.GetRelativePath(from, folder)));
        }

        // The loop above makes only subfolders, so a flat source would leave the target missing;
        // creating a folder that exists does nothing.
        Directory.CreateDirectory(to);
        foreach (string file in Directory.GetFiles(from, "*", SearchOption.AllDirectories))
        {
            File.Copy(file, Path.Combine(to, Path.GetRelativePath(from, file)));
        }
    }
}
