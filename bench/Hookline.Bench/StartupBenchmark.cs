using System.Diagnostics;
using System.Globalization;
using System.Runtime;
using System.Text;
using Hookline.Engine.Content;
using Hookline.Engine.Core;

namespace Hookline.Bench;

/// <summary>
/// Start-up. In this fresh process: the first load of a level-sized scene file (600 static boxes
/// with colliders and renderers, 20 capsules, 60 spheres, materials as assets), cold as a player's
/// first load is, with where its time went and how much code was compiled for it; a second level
/// file loaded with the code warm; then a reload after the file was edited. Then the program itself, started five
/// times in a window on the run sandbox and five times on the game's own scene: the time from
/// starting its process to its first frame, taken as the moment the screenshot of frame 1 appears
/// on disk (so the figure also holds the PNG's encoding), the median of the last four starts, and
/// for the game its first load as the program's log gives it. The window part needs a display: run it under xvfb-run.
/// </summary>
public static class StartupBenchmark
{
    private const int Starts = 5;
    private const int EditedReloads = 10;

    /// <summary>Runs the benchmark.</summary>
    public static void Run()
    {
        DirectoryInfo folder = Directory.CreateTempSubdirectory("hookline-startup-");
        try
        {
            MeasureSceneLoad(folder.FullName);
            MeasureFirstFrame(folder.FullName, "sandbox/run", "startup", "startup-sandbox-load-ms");

            // The game itself: its scene places every layout from templates, far more than the sandbox.
            MeasureFirstFrame(folder.FullName, null, "startup-game", "startup-game-scene-load-ms");
        }
        finally
        {
            folder.Delete(recursive: true);
        }
    }

    private static void MeasureSceneLoad(string folder)
    {
        string root = Path.Combine(folder, "content");
        string scene = WriteLevel(root, "level", 0f);
        WriteLevel(root, "level-b", 0.25f);

        // As the program does before it opens its content.
        Runtime.PrepareFirstLoad();
        var library = new ContentLibrary(root, GameScenes.Types());
        var catalog = new SceneCatalog();
        library.RegisterScenes(catalog);
        using var runtime = new Runtime(catalog, new GameLog(toStandardOutput: false));

        long compiledBefore = JitInfo.GetCompiledMethodCount();
        TimeSpan compilingBefore = JitInfo.GetCompilationTime();
        long compiledHereBefore = JitInfo.GetCompiledMethodCount(currentThread: true);
        TimeSpan compilingHereBefore = JitInfo.GetCompilationTime(currentThread: true);
        int collectionsBefore = GC.CollectionCount(0);
        TimeSpan pausedBefore = GC.GetTotalPauseDuration();
        var watch = Stopwatch.StartNew();
        runtime.LoadSceneNow("level");

        double first = watch.Elapsed.TotalMilliseconds;
        long compiled = JitInfo.GetCompiledMethodCount() - compiledBefore;
        double compiling = (JitInfo.GetCompilationTime() - compilingBefore).TotalMilliseconds;
        long compiledHere = JitInfo.GetCompiledMethodCount(currentThread: true) - compiledHereBefore;
        double compilingHere = (JitInfo.GetCompilationTime(currentThread: true) - compilingHereBefore).TotalMilliseconds;
        int collections = GC.CollectionCount(0) - collectionsBefore;
        double paused = (GC.GetTotalPauseDuration() - pausedBefore).TotalMilliseconds;
        SceneBuildTimes phases = library.LastSceneBuild;
        int objects = runtime.Scene.Roots.Count;

        // Another level file in the same process: the same work with the code already warm, so
        // that the gap to the first load is what a fresh process pays for its code.
        using var second = new Runtime(catalog, new GameLog(toStandardOutput: false));
        watch.Restart();
        second.LoadSceneNow("level-b");
        double other = watch.Elapsed.TotalMilliseconds;

        string text = File.ReadAllText(scene);
        double edited = 0;
        for (int i = -2; i < EditedReloads; i++)
        {
            File.WriteAllText(scene, $"{text}# edit {i}\n");
            watch.Restart();
            runtime.LoadScene("level");
            runtime.RunFrame(1f / 60f);
            edited += i >= 0 ? watch.Elapsed.TotalMilliseconds : 0;
        }

        Line($"scene objects: {objects}");
        Line($"first load, ms: read {phases.Read.TotalMilliseconds:F1}, parse {phases.Parse.TotalMilliseconds:F1}, check {phases.Check.TotalMilliseconds:F1}, build {phases.Build.TotalMilliseconds:F1}, activate {first - phases.Total.TotalMilliseconds:F1} (bodies, renderers, hooks; {Engine.Physics.PhysicsWorld.FirstWorldWait.TotalMilliseconds:F1} of it waiting for the first physics world); {compiled} methods compiled in {compiling:F1} ms ({compiledHere} in {compilingHere:F1} ms on the loading thread), {collections} collections pausing {paused:F1} ms");
        Line($"another level file in the same process, ms: {other:F1}");
        Line($"startup-scene-load-ms: {first:F1}");
        Line($"startup-edited-reload-ms: {edited / EditedReloads:F2}");
    }

    private static void MeasureFirstFrame(string folder, string? scene, string name, string loadFigure)
    {
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
        {
            Report.Line($"{name}-first-frame-ms: not measured (no display: run under xvfb-run)");
            return;
        }

        var times = new List<double>();
        var loads = new List<double>();
        for (int i = 0; i < Starts; i++)
        {
            string shot = Path.Combine(folder, $"{name}-{i}.png");
            string data = Path.Combine(folder, $"{name}-data-{i}");
            using Process program = StartProgram(scene, shot, data, out Stopwatch watch);
            while (!File.Exists(shot) && !program.HasExited)
            {
                Thread.Yield();
            }

            double ms = watch.Elapsed.TotalMilliseconds;
            program.WaitForExit();
            if (!File.Exists(shot))
            {
                Line($"the program ended without a first frame (exit {program.ExitCode}): {program.StandardError.ReadToEnd()}");
                return;
            }

            times.Add(ms);
            if (LogLine(data, "start-up: ") is { } order)
            {
                Report.Line($"start {i}: {order}");
            }

            if (LogLine(data, "first scene '") is { } line)
            {
                Report.Line($"start {i}: {line}");
                const string Marker = " loaded in ";
                int from = line.IndexOf(Marker, StringComparison.Ordinal) + Marker.Length;
                loads.Add(double.Parse(line.AsSpan(from, line.IndexOf(" ms", from, StringComparison.Ordinal) - from), CultureInfo.InvariantCulture));
            }
        }

        Line($"{name} first frames, ms: {string.Join(", ", times.ConvertAll(t => t.ToString("F0", CultureInfo.InvariantCulture)))}");
        Line($"{name}-first-frame-ms: {MedianOfWarm(times):F0}");
        if (loads.Count == times.Count)
        {
            Line($"{loadFigure}: {MedianOfWarm(loads):F1}");
        }
    }

    // The first start of a set pays for the disk cache of the program's files: the median of the rest.
    private static double MedianOfWarm(List<double> values)
    {
        List<double> warm = values.GetRange(1, values.Count - 1);
        warm.Sort();
        return (warm[(warm.Count - 1) / 2] + warm[warm.Count / 2]) / 2;
    }

    // The program notes its first load in its log (how long it took, how much code was compiled for
    // it) and when its window and its first scene were ready.
    private static string? LogLine(string data, string start)
    {
        string log = Path.Combine(data, "hookline.log");
        if (!File.Exists(log))
        {
            return null;
        }

        foreach (string line in File.ReadLines(log))
        {
            int at = line.IndexOf(start, StringComparison.Ordinal);
            if (at >= 0)
            {
                return line[at..];
            }
        }

        return null;
    }

    private static Process StartProgram(string? scene, string shot, string data, out Stopwatch watch)
    {
        // The program's own launcher sits beside the benchmark, as it sits beside the game's files.
        string launcher = Path.Combine(AppContext.BaseDirectory, OperatingSystem.IsWindows() ? "Hookline.exe" : "Hookline");
        var start = new ProcessStartInfo(launcher)
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        if (scene is not null)
        {
            start.ArgumentList.Add("--scene");
            start.ArgumentList.Add(scene);
        }

        foreach (string arg in (string[])["--frames", "1", "--screenshot", shot, "--data-dir", data])
        {
            start.ArgumentList.Add(arg);
        }

        watch = Stopwatch.StartNew();
        return Process.Start(start) ?? throw new InvalidOperationException($"{launcher} did not start");
    }

    // The synthetic level as a scene file, with its materials as assets, as a designer would write it.
    private static string WriteLevel(string root, string name, float shift)
    {
        Directory.CreateDirectory(Path.Combine(root, "scenes"));
        Directory.CreateDirectory(Path.Combine(root, "materials"));
        string[] colours = ["#6ED3B4", "#A98BF0", "#FF8FA3", "#FFD166", "#CFE3FF"];
        for (int i = 0; i < colours.Length; i++)
        {
            File.WriteAllText(Path.Combine(root, "materials", $"piece{i}.yaml"), $"Colour: \"{colours[i]}\"\n");
        }

        var text = new StringBuilder("objects:\n");
        for (int i = 0; i < 600; i++)
        {
            float z = (i * 0.75f) + shift;
            string size = i % 4 == 3 ? "[0.9, 6, 0.9]" : "[4, 1, 2.4]";
            text.Append(CultureInfo.InvariantCulture, $"  - name: Piece {i}\n    tag: Ground\n    position: [{(i % 4 == 3 ? (i % 8 == 3 ? -6 : 6) : 0)}, {MathF.Sin(i * 0.1f):F2}, {z:F2}]\n");
            text.Append(CultureInfo.InvariantCulture, $"    components:\n      - BoxCollider: {{ Size: {size} }}\n");
            text.Append(CultureInfo.InvariantCulture, $"      - MeshRenderer: {{ Shape: Box, Size: {size}, Static: true, Material: {{ asset: piece{i % colours.Length} }} }}\n");
        }

        for (int i = 0; i < 80; i++)
        {
            string shape = i < 20 ? "Capsule" : "Sphere";
            string size = i < 20 ? "[0.8, 1.5, 0.8]" : "[0.5, 0.5, 0.5]";
            text.Append(CultureInfo.InvariantCulture, $"  - name: Mover {i}\n    position: [{(i % 3) - 1}, 2, {i * 5.5f:F1}]\n");
            text.Append(CultureInfo.InvariantCulture, $"    components:\n      - MeshRenderer: {{ Shape: {shape}, Size: {size}, Material: {{ asset: piece{i % colours.Length} }} }}\n");
        }

        string path = Path.Combine(root, "scenes", $"{name}.yaml");
        File.WriteAllText(path, text.ToString());
        return path;
    }

    private static void Line(FormattableString text) => Report.Line(text.ToString(CultureInfo.InvariantCulture));
}
