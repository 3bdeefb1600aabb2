/*
 * Checks how the content library turns YAML entries that place a template into scene objects: what
 * a copy takes from its entry, what it keeps from the template, and which message a faulty entry
 * gives. The constructor writes one shared template, level/piece, into a ContentFolder, and a test
 * adds its own scene or template files on top. Scene tests register the library's scenes in a
 * SceneCatalog, give that to a Runtime and load the scene by name; the good ones go through Load.
 * A file must be written before the load that reads it, and the Runtime is disposed before the
 * folder that the class's Dispose releases.
 */
using Hookline.Engine.Core;
using Hookline.Engine.Tests.Content.Probes;

namespace Hookline.Engine.Tests.Content;

/// <summary>A scene or template file places a copy of a template in one entry, with its own pose and field values.</summary>
public sealed class TemplatePlacementTests : IDisposable
{
    /// <summary>
    /// Opens the expected messages of the bad placements, so it must go on naming the file which
    /// that test writes: scenes/bad.yaml in the content folder, reported with content/ in front.
    /// </summary>
    private const string Scene = "content/scenes/bad.yaml";

    /// <summary>
    /// xUnit builds a new instance of the class for each test case, so files written by one case
    /// are not seen by the next.
    /// </summary>
    private readonly ContentFolder _content = new();

    public TemplatePlacementTests()
    {
        // The tests lean on details of this template. The scale differs from one on y only, which
        // shows whose scale a copy got. LinkProbe points at Piece/Top, a path starting at the
        // template's own root, so each copy has to turn it to its own child. The two children
        // named Twin exist for the ambiguous path case; renaming one would break that row.
        _content.Write("templates/level/piece.yaml", """
            name: Piece
            tag: Ground
            scale: [1, 2, 1]
            components:
              - KindsProbe: { Count: 1, Label: plain }
              - LinkProbe: { Target: { object: Piece/Top } }
            children:
              - name: Top
                position: [0, 0.5, 0]
                components:
                  - KindsProbe: { Count: 2 }
              - name: Twin
              - name: Twin
            """);
    }

    public void Dispose() => _content.Dispose();

    [Fact]
    public void PlacedCopies_TakeTheirOwnPoseAndFields_AndKeepTheRestOfTheTemplate()
    {
        // The first copy overrides name and pose, the second only the active flag and some fields.
        // Because the first is renamed to Ground 3, the path Piece used by Watcher can mean only
        // the second copy.
        _content.Write("scenes/level.yaml", """
            objects:
              - name: Runner
              - { template: level/piece, name: Ground 3, position: [0, -0.5, 40], rotation: [0, 90, 0], scale: [4, 1, 12] }
              - template: level/piece
                active: false
                set:
                  KindsProbe: { Count: 5 }
                  Top/KindsProbe: { Count: 7, Label: top }
                  LinkProbe: { Target: { object: Runner } }
              - name: Watcher
                components:
                  - LinkProbe:
                      Target: { object: Ground 3/Top }
                      Kinds: { object: Ground 3/Top }
                      AnyComponent: { object: Piece, component: LinkProbe }
            """);
        using Runtime runtime = Load("level");
        // Roots keep the order of the entries in the file, which is what makes these indexes
        // valid; a new entry in the YAML shifts them.
        IReadOnlyList<SceneObject> roots = runtime.Scene.Roots;
        SceneObject runner = roots[0], placed = roots[1], second = roots[2], watcher = roots[3];

        Assert.Equal("Ground 3", placed.Name);
        Assert.Equal("Ground", placed.Tag);
        Assert.Equal(new Vec3(0, -0.5f, 40), placed.Transform.LocalPosition);
        Assert.Equal(new Vec3(4, 1, 12), placed.Transform.LocalScale);
        // Top sits at local y 0.5. With the copy's y scale of 1 and y position of -0.5 it lands at
        // 0; had the template's y scale of 2 stayed, it would be at 0.5. The squared distance
        // limit of 1e-8 allows an error of 0.0001 for the rounding of the 90 degree turn.
        Assert.True(Vec3.DistanceSquared(new Vec3(0, 0, 40), placed.Find("Top")!.Transform.Position) < 1e-8f);
        Assert.Equal(1, placed.GetComponent<KindsProbe>()!.Count);
        // The template wrote this link as Piece/Top, yet it holds in a copy whose root is now
        // called Ground 3: links inside a template follow the copied object, not the name.
        Assert.Same(placed.Find("Top"), placed.GetComponent<LinkProbe>()!.Target);

        // Left out, the name, pose and active flag are the template's.
        Assert.Equal("Piece", second.Name);
        Assert.Equal(new Vec3(1, 2, 1), second.Transform.LocalScale);
        Assert.False(second.ActiveSelf);
        Assert.Equal(5, second.GetComponent<KindsProbe>()!.Count);
        // Setting Count alone leaves Label at the template's value, so a set entry is merged field
        // by field and does not replace the component.
        Assert.Equal("plain", second.GetComponent<KindsProbe>()!.Label);
        Assert.Equal(7, second.Find("Top")!.GetComponent<KindsProbe>()!.Count);
        Assert.Equal("top", second.Find("Top")!.GetComponent<KindsProbe>()!.Label);
        Assert.Same(runner, second.GetComponent<LinkProbe>()!.Target);

        // The template itself is untouched by what a copy sets.
        Template template = _content.Library.LoadTemplate("level/piece");
        Assert.Equal(1, template.Prototype.GetComponent<KindsProbe>()!.Count);
        // The second copy pointed its link at Runner; the prototype's link must still reach the
        // prototype's own Top.
        Assert.Same(template.Prototype.Find("Top"), template.Prototype.GetComponent<LinkProbe>()!.Target);

        // Paths from the file reach into a copy and onto its components.
        LinkProbe link = watcher.GetComponent<LinkProbe>()!;
        Assert.Same(placed.Find("Top"), link.Target);
        // The Kinds entry names only an object and receives the KindsProbe on it, whereas
        // AnyComponent also says which component it wants.
        Assert.Same(placed.Find("Top")!.GetComponent<KindsProbe>(), link.Kinds);
        Assert.Same(second.GetComponent<LinkProbe>(), link.AnyComponent);
    }

    [Fact]
    public void TemplateFile_PlacesCopiesOfOtherTemplates_AsChildren()
    {
        _content
            .Write("templates/level/row.yaml", """
                name: Row
                children:
                  - { template: level/piece, name: A, position: [0, 0, 1] }
                  - { template: level/piece, name: B, position: [0, 0, 2], set: { KindsProbe: { Count: 9 } } }
                """)
            .Write("scenes/rows.yaml", "objects:\n  - { template: level/row, position: [0, 0, 10] }\n");
        using Runtime runtime = Load("rows");

        SceneObject row = Assert.Single(runtime.Scene.Roots);
        // Poses add up through the nesting: row stands at z 10 in the scene and B at z 2 in row,
        // which gives 12 in the world.
        Assert.Equal(new Vec3(0, 0, 12), row.Find("B")!.Transform.Position);
        Assert.Equal(9, row.Find("B")!.GetComponent<KindsProbe>()!.Count);
        Assert.Equal(1, row.Find("A")!.GetComponent<KindsProbe>()!.Count);
        // A and B come from the same template, so this also shows that the link in A stays within
        // A and does not end at the Top of its sibling.
        Assert.Same(row.Find("A/Top"), row.Find("A")!.GetComponent<LinkProbe>()!.Target);
    }

    /// <summary>Each file and the start of its one message.</summary>
    public static TheoryData<string, string> BadPlacements => new()
    {
        {
            "objects:\n  - name: A\n  - template: level/nope\n",
            $"{Scene}:3: dangling reference: no template 'level/nope' (content/templates/level/nope.yaml)"
        },
        {
            "objects:\n  - template: ''\n",
            $"{Scene}:2: wrong type: 'template' is the name of a template file, got ''"
        },
        {
            "objects:\n  - template: level/piece\n    components: [KindsProbe]\n",
            $"{Scene}:3: unknown key 'components' on 'Piece', a copy of template 'level/piece' (expected template, name, position, rotation, scale, active, set)"
        },
        {
            "objects:\n  - template: level/piece\n    set:\n      KindsProbe: { Cont: 1 }\n",
            $"{Scene}:4: KindsProbe has no scene field 'Cont' (its scene fields: Count, "
        },
        {
            "objects:\n  - template: level/piece\n    set:\n      KindsProbe: { Count: many }\n",
            $"{Scene}:4: wrong type: KindsProbe.Count expects a whole number"
        },
        {
            "objects:\n  - template: level/piece\n    set:\n      Top/LinkProbe: { Target: null }\n",
            $"{Scene}:4: template 'level/piece' has no LinkProbe on 'Top' to set"
        },
        {
            "objects:\n  - template: level/piece\n    set:\n      Side/KindsProbe: { Count: 1 }\n",
            $"{Scene}:4: template 'level/piece' has no object 'Side' ('Piece' has no child named 'Side')"
        },
        {
            "objects:\n  - template: level/piece\n    set:\n      Twin/KindsProbe: { Count: 1 }\n",
            $"{Scene}:4: ambiguous path 'Twin' in template 'level/piece': 'Piece' has 2 children named 'Twin'"
        },
        {
            "objects:\n  - template: level/piece\n    set:\n      Nope: { Count: 1 }\n",
            $"{Scene}:4: unknown component type 'Nope'"
        },
        {
            "objects:\n  - template: level/piece\n    set: [KindsProbe]\n",
            $"{Scene}:3: wrong type: 'set' is a mapping of COMPONENT or PATH/COMPONENT to field values, got a list"
        },
        {
            "objects:\n  - template: level/piece\n  - name: B\n    components:\n      - LinkProbe: { Target: { object: Piece/Bottom } }\n",
            $"{Scene}:5: dangling reference 'Piece/Bottom': template 'level/piece' has no object 'Bottom' ('Piece' has no child named 'Bottom')"
        },
    };

    [Theory]
    [MemberData(nameof(BadPlacements))]
    public void BadPlacement_FailsWithOneMessage_NamingFileLineAndFault(string yaml, string expected)
    {
        _content.Write("scenes/bad.yaml", yaml);
        var catalog = new SceneCatalog();
        _content.Library.RegisterScenes(catalog);
        // RethrowHookErrors is not switched on here, unlike in Load: a content error has to reach
        // the caller of LoadSceneNow without it.
        using var runtime = new Runtime(catalog, new GameLog(toStandardOutput: false));

        ContentException error = Assert.Throws<ContentException>(() => runtime.LoadSceneNow("bad"));

        // Messages that go on to list what the reader knows are checked up to that list.
        Assert.StartsWith(expected, error.Message, StringComparison.Ordinal);
        // A failed load leaves no half-built scene behind, even where a valid object such as A
        // stands before the faulty entry.
        Assert.Empty(runtime.Scene.Roots);
    }

    [Fact]
    public void TemplatePlacingItself_IsRefused()
    {
        // The file names itself as its child, the shortest possible cycle. LoadTemplate has to
        // notice it while reading, as following the reference would never end; no scene or Runtime
        // is needed to get the error.
        _content.Write("templates/level/self.yaml", "children:\n  - template: level/self\n");

        ContentException error = Assert.Throws<ContentException>(() => _content.Library.LoadTemplate("level/self"));

        Assert.Equal("content/templates/level/self.yaml:2: 'templates/level/self' refers back to itself (a file cannot contain itself)", error.Message);
    }

    /// <summary>
    /// Loads a scene from the files written so far and hands the Runtime to the caller, who must
    /// dispose it. Hook errors are rethrown, so a component that fails during the load fails the
    /// test instead of just leaving a line in a log that nobody reads.
    /// </summary>
    private Runtime Load(string scene)
    {
        var catalog = new SceneCatalog();
        _content.Library.RegisterScenes(catalog);
        var runtime = new Runtime(catalog, new GameLog(toStandardOutput: false)) { RethrowHookErrors = true };
        runtime.LoadSceneNow(scene);
        return runtime;
    }
}
