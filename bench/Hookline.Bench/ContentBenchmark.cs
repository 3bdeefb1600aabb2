using System.Diagnostics;
using System.Globalization;
using System.Text;
using Hookline.Engine.Content;
using Hookline.Engine.Core;

namespace Hookline.Bench;

/// <summary>
/// Scene file loading: a generated scene of 600 objects (roots with children, two components
/// each, with vectors, colours, lists and references) is loaded, then reloaded through the
/// runtime's end-of-frame load. Prints the mean time of a reload of the unchanged file (the last
/// line) and of a reload after the file was edited.
/// </summary>
public static class ContentBenchmark
{
    private const int Roots = 100;
    private const int ChildrenPerRoot = 5;
    private const int WarmupReloads = 10;
    private const int MeasuredReloads = 40;
    private const int EditedReloads = 20;

    /// <summary>Runs the benchmark.</summary>
    public static void Run()
    {
        DirectoryInfo parent = Directory.CreateTempSubdirectory("hookline-bench-");
        try
        {
            string root = Path.Combine(parent.FullName, "content");
            Directory.CreateDirectory(Path.Combine(root, "scenes"));
            string scene = Path.Combine(root, "scenes", "bench.yaml");
            File.WriteAllText(scene, GenerateScene());
            Measure(new ContentLibrary(root, new ContentTypes().RegisterAssembly(typeof(ContentBenchmark).Assembly)), scene);
        }
        finally
        {
            parent.Delete(recursive: true);
        }
    }

    private static void Measure(ContentLibrary library, string scene)
    {
        var catalog = new SceneCatalog();
        library.RegisterScenes(catalog);
        using var runtime = new Runtime(catalog, new GameLog(toStandardOutput: false));

        var watch = Stopwatch.StartNew();
        runtime.LoadSceneNow("bench");
        double firstMs = watch.Elapsed.TotalMilliseconds;
        int objects = CountObjects(runtime.Scene);
        CheckLinks(runtime.Scene);

        for (int i = 0; i < WarmupReloads; i++)
        {
            Reload(runtime);
        }

        // An edited file is parsed and checked again; an unchanged one reuses its checked plans.
        string text = File.ReadAllText(scene);
        double edited = 0;
        for (int i = -WarmupReloads; i < EditedReloads; i++)
        {
            File.WriteAllText(scene, $"{text}# edit {i}\n");
            double ms = Reload(runtime);
            edited += i >= 0 ? ms : 0;
        }

        double total = 0;
        double worst = 0;
        for (int i = 0; i < MeasuredReloads; i++)
        {
            double ms = Reload(runtime);
            total += ms;
            worst = Math.Max(worst, ms);
        }

        Report.Line(string.Create(CultureInfo.InvariantCulture, $"objects: {objects}, first load: {firstMs:F1} ms, worst reload: {worst:F2} ms"));
        Report.Line(string.Create(CultureInfo.InvariantCulture, $"edited-file reload: {edited / EditedReloads:F2} ms"));
        Report.Line(string.Create(CultureInfo.InvariantCulture, $"content-reload-ms: {total / MeasuredReloads:F2}"));
    }

    private static double Reload(Runtime runtime)
    {
        // The load is carried out at the end of the frame, so the frame's time is the reload's.
        var watch = Stopwatch.StartNew();
        runtime.LoadScene("bench");
        runtime.RunFrame(1f / 60f);
        return watch.Elapsed.TotalMilliseconds;
    }

    private static void CheckLinks(Scene scene)
    {
        // A benchmark of a loader that skips the work would be worthless: check what it built.
        SceneObject group = scene.Roots[^1];
        var link = group.Find("Part 4")!.GetComponent<Linked>()!;
        if (link.Next != group.Find("Part 0") || link.Spin != group.GetComponent<Spinner>() || link.Tint.A > 0.51f)
        {
            throw new InvalidOperationException("the generated scene did not load as written");
        }
    }

    private static int CountObjects(Scene scene)
    {
        var all = new List<SceneObject>();
        foreach (SceneObject root in scene.Roots)
        {
            root.CollectSubtree(all);
        }

        return all.Count;
    }

    private static string GenerateScene()
    {
        var text = new StringBuilder("objects:\n");
        for (int r = 0; r < Roots; r++)
        {
            text.Append(CultureInfo.InvariantCulture, $"  - name: Group {r}\n    tag: Ground\n    layer: {r % 32}\n    position: [{r}, 0, {r * 0.5}]\n    rotation: [0, {r * 3.6}, 0]\n");
            text.Append(CultureInfo.InvariantCulture, $"    components:\n      - Spinner: {{ Speed: {r} }}\n      - Linked:\n          Next: {{ object: Group {r}/Part 0 }}\n          Tint: \"#336699\"\n          Weights: [0.1, 0.2, 0.3]\n");
            text.Append("    children:\n");
            for (int c = 0; c < ChildrenPerRoot; c++)
            {
                int next = (c + 1) % ChildrenPerRoot;
                text.Append(CultureInfo.InvariantCulture, $"      - name: Part {c}\n        position: [0, {c}, 0]\n        scale: [1, 1, 1]\n        components:\n");
                text.Append(CultureInfo.InvariantCulture, $"          - Spinner: {{ Speed: {c * 10} }}\n          - Linked: {{ Next: {{ object: Group {r}/Part {next} }}, Spin: {{ object: Group {r}, component: Spinner }}, Tint: \"#FFFFFF80\" }}\n");
            }
        }

        return text.ToString();
    }

    /// <summary>A component with references and data, so that the load resolves paths and lists.</summary>
    private sealed class Linked : Component
    {
        [SceneField]
        public SceneObject? Next { get; set; }

        [SceneField]
        public Spinner? Spin { get; set; }

        [SceneField]
        public Colour Tint { get; set; }

        [SceneField]
        public List<float> Weights { get; set; } = [];
    }
}
