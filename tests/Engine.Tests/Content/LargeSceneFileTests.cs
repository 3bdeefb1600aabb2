/*
 * Generates a 40-object scene file as text, then loads, edits and reloads it to check that values,
 * links and fault lines stay right when parts of an earlier read are reused. Level builds the text
 * and the tests alter it by replacing exact substrings, so its layout and those substrings must
 * change together. Start gives a runtime with the scene loaded, and Reload brings in the file as
 * it stands after an edit.
 */
using System.Text;
using Hookline.Engine.Core;
using Hookline.Engine.Tests.Content.Probes;

namespace Hookline.Engine.Tests.Content;

/// <summary>Level-sized scene files, which the loader parses a root object at a time.</summary>
public sealed class LargeSceneFileTests : IDisposable
{
    private const int Objects = 40;

    private readonly ContentFolder _content = new();

    public void Dispose() => _content.Dispose();

    [Fact]
    public void A_large_scene_loads_every_object_in_order_with_links_across_the_file_and_children()
    {
        _content.Write("scenes/level.yaml", Level(count => count));
        using Runtime runtime = Start("level");

        IReadOnlyList<SceneObject> roots = runtime.Scene.Roots;
        Assert.Equal(Objects, roots.Count);
        for (int i = 0; i < Objects; i++)
        {
            Assert.Equal($"Piece {i}", roots[i].Name);
            Assert.Equal(i, roots[i].GetComponent<KindsProbe>()!.Count);
        }

        // The first object links to the last, which an edit can leave in another piece.
        Assert.Same(roots[^1], roots[0].GetComponent<LinkProbe>()!.Target);
        Assert.Equal("Child", Assert.Single(roots[7].Children).Name);
    }

    [Fact]
    public void A_fault_deep_in_a_large_scene_names_its_own_line()
    {
        string text = Level(count => count).Replace("Count: 31 }", "Count: lots }", StringComparison.Ordinal);
        int line = LineOf(text, "Count: lots");
        _content.Write("scenes/level.yaml", text);
        var catalog = new SceneCatalog();
        _content.Library.RegisterScenes(catalog);
        using var runtime = new Runtime(catalog, new GameLog(toStandardOutput: false));

        ContentException fault = Assert.Throws<ContentException>(() => runtime.LoadSceneNow("level"));
        Assert.StartsWith($"content/scenes/level.yaml:{line}:", fault.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void Edits_between_loads_show_whether_they_keep_the_line_count_or_move_every_line_after_them()
    {
        _content.Write("scenes/level.yaml", Level(count => count));
        using Runtime runtime = Start("level");

        // Same lines, one value changed; then lines added near the top, so every later object moves down.
        _content.Write("scenes/level.yaml", Level(count => count == 20 ? 200 : count));
        Reload(runtime);
        // The edited object must show its new value while its neighbour keeps the old one, so a
        // reused part may be neither stale nor shifted by one.
        Assert.Equal(200, runtime.Scene.Roots[20].GetComponent<KindsProbe>()!.Count);
        Assert.Equal(19, runtime.Scene.Roots[19].GetComponent<KindsProbe>()!.Count);

        // The line break in the search text keeps "Piece 2" from matching Piece 20 to 29. Every
        // count also rises by one, so a value left from the earlier read would show.
        string moved = Level(count => count + 1).Replace("  - name: Piece 2\n", "  # two more lines\n  #\n  - name: Piece 2\n", StringComparison.Ordinal);
        _content.Write("scenes/level.yaml", moved);
        Reload(runtime);
        Assert.Equal(Objects, runtime.Scene.Roots.Count);
        for (int i = 0; i < Objects; i++)
        {
            Assert.Equal(i + 1, runtime.Scene.Roots[i].GetComponent<KindsProbe>()!.Count);
        }

        // A fault brought in by an edit is found although the rest of the file was kept.
        string broken = moved.Replace("Count: 36 }", "Count: [36 }", StringComparison.Ordinal);
        // The bracket is never closed, so the fault is in the syntax of Piece 35, whose count is
        // now 36.
        _content.Write("scenes/level.yaml", broken);
        Assert.Throws<ContentException>(() => _content.Library.BuildScene("level", new Scene(runtime, "probe", -1)));
    }

    [Fact]
    public void An_unchanged_object_kept_from_the_last_read_links_to_what_the_edited_file_now_holds()
    {
        // Piece 0 is never edited, so its checked plan is kept from read to read; what it links to is not.
        const string links = "      - LinkProbe: { Target: { object: Piece 39 }, Kinds: { object: Piece 39 } }\n";
        // Adds a component link beside the object link, so the test covers both kinds of reference
        // to Piece 39.
        string plain = Level(count => count).Replace("      - LinkProbe: { Target: { object: Piece 39 } }\n", links, StringComparison.Ordinal);
        string last = plain[plain.IndexOf("  - name: Piece 39\n", StringComparison.Ordinal)..];
        // Piece 39 becomes an instance of the kinds template. It keeps its name, by which Piece 0
        // finds it, but its count of 7 now comes from the template file.
        string copy = plain.Replace(last, "  - template: kinds\n    name: Piece 39\n", StringComparison.Ordinal);
        _content.Write("templates/kinds.yaml", "name: Kinds\ncomponents:\n  - KindsProbe: { Count: 7 }\n");
        _content.Write("scenes/level.yaml", plain);
        using Runtime runtime = Start("level");

        // The target is in turn a template instance, an object with an edited value, and the first
        // text again. Going back to 39 shows that neither earlier target lingers.
        foreach ((string text, int count) in new[] { (copy, 7), (plain.Replace("Count: 39 }", "Count: 390 }", StringComparison.Ordinal), 390), (plain, 39) })
        {
            _content.Write("scenes/level.yaml", text);
            Reload(runtime);
            SceneObject target = runtime.Scene.Roots[^1];
            LinkProbe link = runtime.Scene.Roots[0].GetComponent<LinkProbe>()!;
            // Same, not Equal: the link must point at the object built by this load, not at one
            // from the scene before it.
            Assert.Same(target, link.Target);
            Assert.Same(target.GetComponent<KindsProbe>(), link.Kinds);
            Assert.Equal(count, link.Kinds!.Count);
        }

        // A rename leaves the kept plan's link dangling, and the fault names the unchanged line.
        _content.Write("scenes/level.yaml", plain.Replace("name: Piece 39", "name: Piece X", StringComparison.Ordinal));
        // Builds into a separate Scene, so the exception comes straight from the library and not
        // by way of a frame.
        ContentException fault = Assert.Throws<ContentException>(() => _content.Library.BuildScene("level", new Scene(runtime, "probe", -1)));
        Assert.StartsWith($"content/scenes/level.yaml:{LineOf(plain, links)}: dangling reference 'Piece 39'", fault.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void A_large_scene_with_another_top_level_key_is_refused_as_before()
    {
        // The extra key comes after all the objects, so it is only found if the file is checked to
        // its end.
        _content.Write("scenes/level.yaml", Level(count => count) + "lights: []\n");
        var catalog = new SceneCatalog();
        _content.Library.RegisterScenes(catalog);
        using var runtime = new Runtime(catalog, new GameLog(toStandardOutput: false));

        ContentException fault = Assert.Throws<ContentException>(() => runtime.LoadSceneNow("level"));
        Assert.Contains("unknown key 'lights'", fault.Message, StringComparison.Ordinal);
    }

    /// <summary>
    /// Makes 168 lines: 2 of header, 4 for each object, 1 more for the link in Piece 0 and 5 more
    /// for the child in Piece 7. The count function gives each object's value from its index, so a
    /// test can change values without moving lines.
    /// </summary>
    private static string Level(Func<int, int> count)
    {
        var text = new StringBuilder("# a level\nobjects:\n");
        for (int i = 0; i < Objects; i++)
        {
            text.Append($"  - name: Piece {i}\n    position: [0, 0, {i * 3}]\n    components:\n      - KindsProbe: {{ Count: {count(i)} }}\n");
            if (i == 0)
            {
                text.Append($"      - LinkProbe: {{ Target: {{ object: Piece {Objects - 1} }} }}\n");
            }

            if (i == 7)
            {
                // The blank line and the indented comment fall inside one object, where a reader
                // that splits the file by objects must not cut it.
                text.Append("    children:\n      - name: Child\n\n        # a comment inside an object\n        position: [1, 0, 0]\n");
            }
        }

        return text.ToString();
    }

    /// <summary>
    /// Counts the line breaks before the first match and adds 1. The text must occur, as IndexOf
    /// gives -1 otherwise and the slice throws.
    /// </summary>
    private static int LineOf(string text, string what) => text[..text.IndexOf(what, StringComparison.Ordinal)].Count(c => c == '\n') + 1;

    private static void Reload(Runtime runtime)
    {
        // Unlike LoadSceneNow in Start, this is followed by a frame before the callers look at the
        // new scene.
        runtime.LoadScene("level");
        runtime.RunFrame(1f / 60f);
    }

    /// <summary>
    /// The caller owns the runtime returned and disposes it.
    /// </summary>
    private Runtime Start(string scene)
    {
        var catalog = new SceneCatalog();
        _content.Library.RegisterScenes(catalog);
        var runtime = new Runtime(catalog, new GameLog(toStandardOutput: false)) { RethrowHookErrors = true };
        runtime.LoadSceneNow(scene);
        return runtime;
    }
}
