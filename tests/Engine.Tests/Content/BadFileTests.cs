/*
 * Writes deliberately faulty YAML into a temporary content folder, loads it, and compares the
 * message of the resulting ContentException with the text expected. Cases feeds one theory with
 * pairs of scene text and message; the other theory covers files over the size cap, reached both
 * as a scene and as an animation clip. The constructor puts down the templates and tints that some
 * cases refer to. xUnit builds a new instance for each case, so no case sees another's files, and
 * Dispose removes the folder afterwards.
 */
using Hookline.Engine.Core;

namespace Hookline.Engine.Tests.Content;

/// <summary>Each bad file stops the load with one message naming the file, the line and the fault.</summary>
public sealed class BadFileTests : IDisposable
{
    /// <summary>
    /// Opens the expected message when the fault lies in the scene file itself, so it must agree
    /// with the bad.yaml that the theory writes. The last three cases expect a template or tint
    /// path instead, because the fault is in the file the scene refers to.
    /// </summary>
    private const string Scene = "content/scenes/bad.yaml";

    private readonly ContentFolder _content = new();

    public BadFileTests()
    {
        // These faults only show when a scene refers to the file: broken names an unknown
        // component, loop spawns itself, and odd has a text where a number belongs. warm is well
        // formed, so in the Looks case the first entry loads and the second one fails.
        _content
            .Write("templates/broken.yaml", "components:\n  - Nope\n")
            .Write("templates/loop.yaml", "components:\n  - LinkProbe:\n      Spawns: { template: loop }\n")
            .Write("tints/warm.yaml", "Strength: 1\n")
            .Write("tints/odd.yaml", "Colour: \"#FFFFFF\"\nStrength: lots\n");
    }

    public static TheoryData<string, string> Cases => new()
    {
        {
            "objects:\n  - name: A\n     tag: B\n",
            $"{Scene}:3: malformed YAML: "
        },
        {
            "objects:\n  - name: A\n    components:\n      - KindsProbe: { Speed: 1, Speed: 2 }\n",
            $"{Scene}:4: malformed YAML: "
        },
        {
            "objects:\n  - - : Empty\n    position: [0, 0, 0]\n",
            $"{Scene}:3: malformed YAML: a structure that cannot be read here"
        },
        {
            "objects:\n  - &a { name: A }\n",
            $"{Scene}:2: anchors and aliases (&name, *name) are not supported; write the value out"
        },
        {
            "objects:\n  - name: A\n    components:\n      - KindsProbe:\n          Steps: " + new string('[', 5000) + "\n",
            $"{Scene}:5: nested more than 100 levels deep"
        },
        {
            "object: []\n",
            $"{Scene}:1: unknown key 'object' in a scene file (expected objects)"
        },
        {
            "objects:\n  - name: A\n    posiiton: [0, 0, 0]\n",
            $"{Scene}:3: unknown key 'posiiton' on object 'A' (expected name, tag, layer, active, position, rotation, scale, components, children)"
        },
        {
            "objects:\n  - tag: Player\n",
            $"{Scene}:2: an object needs a name"
        },
        {
            "objects:\n  - name: A\n    components: [Spinner]\n",
            $"{Scene}:3: unknown component type 'Spinner'"
        },
        {
            "objects:\n  - name: A\n    components:\n      - Twin\n",
            $"{Scene}:4: component type 'Twin' is ambiguous: Hookline.Engine.Tests.Content.Probes.Left.Twin, Hookline.Engine.Tests.Content.Probes.Right.Twin (write the full name)"
        },
        {
            "objects:\n  - name: A\n    components:\n      - HookProbe:\n          Speed: 1\n",
            $"{Scene}:5: HookProbe has no scene field 'Speed' (its scene fields: Enabled)"
        },
        {
            "objects:\n  - name: A\n    components:\n      - KindsProbe:\n          Hits: 2\n",
            $"{Scene}:5: KindsProbe.Hits is run-time state, not a scene field: files may not set it"
        },
        {
            "objects:\n  - name: A\n    components:\n      - KindsProbe: { Speed: fast }\n",
            $"{Scene}:4: wrong type: KindsProbe.Speed expects a number (float), got 'fast'"
        },
        {
            "objects:\n  - name: A\n    components:\n      - KindsProbe:\n          Count: 1.5\n",
            $"{Scene}:5: wrong type: KindsProbe.Count expects a whole number (int), got '1.5'"
        },
        {
            "objects:\n  - name: A\n    components:\n      - KindsProbe:\n          Small: 256\n",
            $"{Scene}:5: wrong type: KindsProbe.Small expects a whole number (byte), got '256'"
        },
        {
            "objects:\n  - name: A\n    components:\n      - KindsProbe:\n          Flag: \"true\"\n",
            $"{Scene}:5: wrong type: KindsProbe.Flag expects true or false, got 'true'"
        },
        {
            "objects:\n  - name: A\n    components:\n      - KindsProbe:\n          Label: ~\n",
            $"{Scene}:5: wrong type: KindsProbe.Label expects a text, got null (write '' for an empty text)"
        },
        {
            "objects:\n  - name: A\n    components:\n      - KindsProbe:\n          Mode: Jump\n",
            $"{Scene}:5: wrong type: KindsProbe.Mode expects one of Idle, Swing, Fall, got 'Jump'"
        },
        {
            "objects:\n  - name: A\n    components:\n      - KindsProbe:\n          Tint: \"#12345\"\n",
            $"{Scene}:5: wrong type: KindsProbe.Tint expects a colour \"#RRGGBB\" or \"#RRGGBBAA\", got '#12345'"
        },
        {
            "objects:\n  - name: A\n    position: [1, 2]\n",
            $"{Scene}:3: wrong type: 'A' position expects [x, y, z], got a list of 2"
        },
        {
            "objects:\n  - name: A\n    position: [1, NaN, 3]\n",
            $"{Scene}:3: 'A' position[1] is NaN"
        },
        {
            "objects:\n  - name: A\n    scale:\n      - 1\n      - 2\n      - 1e400\n",
            $"{Scene}:6: 'A' scale[2] is infinite (too large for a float)"
        },
        {
            "objects:\n  - name: A\n    rotation: [0, up, 0]\n",
            $"{Scene}:3: wrong type: 'A' rotation[1] is 'up', not a number"
        },
        {
            "objects:\n  - name: A\n    layer: 40\n",
            $"{Scene}:3: wrong type: 'A' layer is 0 to 31, got 40"
        },
        {
            "objects:\n  - name: A\n    components:\n      - KindsProbe:\n          Steps:\n            - 1\n            - x\n",
            $"{Scene}:7: wrong type: KindsProbe.Steps[1] expects a whole number (int), got 'x'"
        },
        {
            "objects:\n  - name: A\n    components:\n      - KindsProbe:\n          Route: [{ At: [1, 2, 3], Wait: soon }]\n",
            $"{Scene}:5: wrong type: Waypoint.Wait expects a number (float), got 'soon'"
        },
        {
            "objects:\n  - name: A\n    components:\n      - LinkProbe:\n          Target: A\n",
            $"{Scene}:5: wrong type: LinkProbe.Target expects {{ object: PATH }} or null, got 'A'"
        },
        {
            "objects:\n  - name: Level\n    children:\n      - name: Hook\n  - name: B\n    components:\n      - LinkProbe: { Target: { object: Level/Hok } }\n",
            $"{Scene}:7: dangling reference 'Level/Hok': 'Level' has no object named 'Hok'"
        },
        {
            "objects:\n  - name: A\n    components:\n      - LinkProbe:\n          Group: [{ object: A }, { object: Nope }]\n",
            $"{Scene}:5: dangling reference 'Nope': the top level has no object named 'Nope'"
        },
        {
            "objects:\n  - name: A\n    components:\n      - LinkProbe:\n          Kinds: { object: A }\n",
            $"{Scene}:5: dangling reference: 'A' has no KindsProbe component"
        },
        {
            "objects:\n  - name: A\n    components:\n      - LinkProbe:\n          Kinds: { object: A, component: HookProbe }\n",
            $"{Scene}:5: wrong type: LinkProbe.Kinds expects KindsProbe, and HookProbe is not one"
        },
        {
            "objects:\n  - name: Level\n    children:\n      - name: Coin\n      - name: Coin\n  - name: B\n    components:\n      - LinkProbe:\n          Target: { object: Level/Coin }\n",
            $"{Scene}:9: ambiguous path 'Level/Coin': 'Level' has 2 objects named 'Coin'"
        },
        {
            "objects:\n  - name: Coin\n    children: [{ name: Tip }]\n  - name: Coin\n  - name: B\n    components:\n      - LinkProbe:\n          Anchor: { object: Coin/Tip }\n",
            $"{Scene}:8: ambiguous path 'Coin/Tip': the top level has 2 objects named 'Coin'"
        },
        {
            "objects:\n  - name: A\n    components:\n      - LinkProbe:\n          Spawns: { template: nothing }\n",
            $"{Scene}:5: dangling reference: no template 'nothing' (content/templates/nothing.yaml)"
        },
        {
            "objects:\n  - name: A\n    components:\n      - LinkProbe:\n          Spawns: { template: ../scenes/bad }\n",
            $"{Scene}:5: '../scenes/bad' is not a name inside the content folder (parts are separated by single '/', no '.' or '..')"
        },
        {
            "objects:\n  - name: A\n    components:\n      - LinkProbe:\n          Look: { asset: cold }\n",
            $"{Scene}:5: dangling reference: no Tint 'cold' (content/tints/cold.yaml)"
        },
        {
            "objects:\n  - name: A\n    components:\n      - LinkProbe:\n          Spawns: { template: broken }\n",
            "content/templates/broken.yaml:2: unknown component type 'Nope'"
        },
        {
            "objects:\n  - name: A\n    components:\n      - LinkProbe:\n          Looks: [{ asset: warm }, { asset: odd }]\n",
            "content/tints/odd.yaml:2: wrong type: Tint.Strength expects a number (float), got 'lots'"
        },
        {
            "objects:\n  - name: A\n    components:\n      - LinkProbe:\n          Spawns: { template: loop }\n",
            "content/templates/loop.yaml:3: 'templates/loop' refers back to itself (a file cannot contain itself)"
        },
    };

    /// <summary>
    /// xUnit calls this after the test method has returned, when the method's using declaration has
    /// already disposed the runtime.
    /// </summary>
    public void Dispose() => _content.Dispose();

    /// <summary>
    /// Both routes must meet the same cap with the same wording. The file is one long YAML comment,
    /// which is valid syntax, so a parser fault cannot be what stops it.
    /// </summary>
    [Theory]
    [InlineData("scenes/huge.yaml")]
    [InlineData("clips/huge.yaml")]
    public void OversizedContentFile_IsRefusedBeforeItIsRead(string file)
    {
        // A comment line repeated past the cap: parsing it would cost time and memory for nothing.
        _content.Write(file, "# " + new string('x', 17 * 1024 * 1024) + "\n");
        var scene = new SceneCatalog();
        _content.Library.RegisterScenes(scene);
        using var runtime = new Runtime(scene, new GameLog(toStandardOutput: false));

        // Only the load sits inside the lambda, so an exception from the set-up above fails the
        // test instead of passing for the expected one.
        ContentException error = Assert.Throws<ContentException>(() =>
        {
            if (file.StartsWith("scenes", StringComparison.Ordinal))
            {
                runtime.LoadSceneNow("huge");
            }
            else
            {
                // ContentFolder.Types registers no loader for clips, so the clip is asked for
                // directly and the runtime plays no part in this case.
                Engine.Animation.AnimationLibrary.ClipFor(_content.Library, "huge");
            }
        });

        // The text takes 2 + 17,825,792 + 1 bytes in UTF-8, just over 17 * 1024 * 1024, and the
        // message gives that as 17 MB. Changing the length written above means changing this
        // number too.
        Assert.Equal($"content/{file}: is 17 MB, over the 16 MB limit for content and script files", error.Message);
    }

    /// <summary>
    /// Checks three things for each pair: the type of the exception, its text, and that nothing is
    /// left in the scene.
    /// </summary>
    [Theory]
    [MemberData(nameof(Cases))]
    public void BadSceneFile_FailsWithOneMessage_NamingFileLineAndFault(string yaml, string expected)
    {
        _content.Write("scenes/bad.yaml", yaml);
        var scene = new SceneCatalog();
        _content.Library.RegisterScenes(scene);
        using var runtime = new Runtime(scene, new GameLog(toStandardOutput: false));

        // Assert.Throws accepts ContentException itself and no derived type, so a raw parser or
        // file exception that leaks out of the load fails the case.
        ContentException error = Assert.Throws<ContentException>(() => runtime.LoadSceneNow("bad"));

        // The trailing space matters: it picks out the cases whose expected text stops where the
        // parser's own words begin. The malformed case that ends in "a structure that cannot be
        // read here" does not match, so it is compared in full.
        if (expected.EndsWith("malformed YAML: ", StringComparison.Ordinal))
        {
            // The parser words the fault itself; the place and the kind of fault are ours.
            Assert.StartsWith(expected, error.Message, StringComparison.Ordinal);
            // StartsWith alone would accept a message with nothing after the prefix; the greater
            // length shows that some description of the fault follows.
            Assert.True(error.Message.Length > expected.Length, error.Message);
        }
        else
        {
            // Full equality also catches a second fault tacked on to the first, or the temporary
            // folder's real path showing in place of the content path.
            Assert.Equal(expected, error.Message);
        }

        Assert.Empty(runtime.Scene.Roots);
    }
}
