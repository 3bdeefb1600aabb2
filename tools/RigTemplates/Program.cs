using Hookline.Engine.Content;
using Hookline.Tools.RigTemplates;

// Writes the rig and character templates (and their materials) from the rig files, so that the
// seventeen bones of each rig are described once: `dotnet run --project tools/RigTemplates`
// from the repository, then commit what changed under content/. A test checks that the shipped
// files are what this writes.
string root = ContentLibrary.FindRoot() ?? throw new InvalidOperationException("no content folder above the working directory");
foreach ((string relative, string text) in RigTemplateFiles.Build(root))
{
    string path = Path.Combine(root, relative);
    Directory.CreateDirectory(Path.GetDirectoryName(path)!);
    File.WriteAllText(path, text);
}
