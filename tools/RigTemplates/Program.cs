using Hookline.Engine.Animation;
using Hookline.Engine.Content;
using Hookline.Tools.RigTemplates;

// Writes the rig and character templates (and their materials) from the rig files, so that the
// seventeen bones of each rig are described once: `dotnet run --project tools/RigTemplates`
// from the repository, then commit what changed under content/.
string root = ContentLibrary.FindRoot() ?? throw new InvalidOperationException("no content folder above the working directory");
var library = new AnimationLibrary(root);
var materials = new SortedDictionary<string, Hookline.Engine.Core.Colour>(StringComparer.Ordinal);

foreach (string name in new[] { "runner", "enemy" })
{
    var writer = new RigWriter(library.LoadRig(name), name);
    var yaml = new YamlText();
    yaml.Line(0, $"# Written by tools/RigTemplates from rigs/{name}.yaml; edit the rig or the tool, not this file.");
    writer.Write(yaml, 0, name, name, Vec3.Zero, listItem: false);
    Write(root, $"templates/rigs/{name}.yaml", yaml.ToString());
    Merge(materials, writer.Materials);
}

var runner = new RigWriter(library.LoadRig("runner"), "runner");
string character = CharacterTemplate.Write(runner);
Write(root, "templates/characters/runner.yaml", character);
Merge(materials, runner.Materials);

foreach ((string name, Hookline.Engine.Core.Colour colour) in materials)
{
    Write(root, $"materials/{name}.yaml", $"Colour: \"#{RigWriter.Hex(colour)}\"\n");
}

static void Merge(SortedDictionary<string, Hookline.Engine.Core.Colour> into, IReadOnlyDictionary<string, Hookline.Engine.Core.Colour> from)
{
    foreach ((string key, Hookline.Engine.Core.Colour value) in from)
    {
        into[key] = value;
    }
}

static void Write(string root, string relative, string text)
{
    string path = Path.Combine(root, relative);
    Directory.CreateDirectory(Path.GetDirectoryName(path)!);
    File.WriteAllText(path, text);
}
