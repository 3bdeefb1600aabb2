/*
 * Computes the tool's output in memory, as text keyed by relative path, and leaves the writing to
 * disk to its caller. Build writes each rig on its own, then the runner again inside its character
 * template, and gathers the materials those passes used to make one file per colour.
 */
using Hookline.Engine.Animation;
using Hookline.Engine.Core;

namespace Hookline.Tools.RigTemplates;

/// <summary>Every file the tool writes, by path below the content folder, built from the rig files there.</summary>
internal static class RigTemplateFiles
{
    public static SortedDictionary<string, string> Build(string contentRoot)
    {
        var library = new AnimationLibrary(contentRoot);
        var files = new SortedDictionary<string, string>(StringComparer.Ordinal);
        var materials = new SortedDictionary<string, Colour>(StringComparer.Ordinal);

        foreach (string name in new[] { "runner", "enemy" })
        {
            var writer = new RigWriter(library.LoadRig(name), name);
            var yaml = new YamlText();
            yaml.Line(0, $"# Written by tools/RigTemplates from rigs/{name}.yaml; edit the rig or the tool, not this file.");
            writer.Write(yaml, 0, name, name, Vec3.Zero, listItem: false);
            files[$"templates/rigs/{name}.yaml"] = yaml.ToString();
            Merge(materials, writer.Materials);
        }

        // A fresh writer is needed because Write adds to the writer's child lists and paths: a
        // second pass on the same one would write each child bone twice.
        var runner = new RigWriter(library.LoadRig("runner"), "runner");
        files["templates/characters/runner.yaml"] = CharacterTemplate.Write(runner);
        Merge(materials, runner.Materials);

        foreach ((string name, Colour colour) in materials)
        {
            files[$"materials/{name}.yaml"] = $"Colour: \"#{RigWriter.Hex(colour)}\"\n";
        }

        return files;
    }

    private static void Merge(SortedDictionary<string, Colour> into, IReadOnlyDictionary<string, Colour> from)
    {
        foreach ((string key, Colour value) in from)
        {
            // Material names are made from the colour's hex digits, so a repeated key yields the
            // same file text whichever value stays.
            into[key] = value;
        }
    }
}
