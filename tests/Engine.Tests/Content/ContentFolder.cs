using Hookline.Engine.Content;
using Hookline.Engine.Tests.Content.Probes;

namespace Hookline.Engine.Tests.Content;

/// <summary>A throw-away content folder (named "content", as in the game) for one test.</summary>
public sealed class ContentFolder : IDisposable
{
    private readonly DirectoryInfo _parent = Directory.CreateTempSubdirectory("hookline-content-");

    public ContentFolder()
    {
        Root = Path.Combine(_parent.FullName, "content");
        Directory.CreateDirectory(Root);
        Library = new ContentLibrary(Root, Types());
    }

    public string Root { get; }

    public ContentLibrary Library { get; }

    /// <summary>The test assembly's components and the test asset kind.</summary>
    public static ContentTypes Types() =>
        new ContentTypes().RegisterAssembly(typeof(KindsProbe).Assembly).RegisterAssetKind<Tint>("tints");

    /// <summary>Writes a file under the root, such as "scenes/a.yaml"; returns the folder for chaining.</summary>
    public ContentFolder Write(string relativePath, string text)
    {
        string path = Path.Combine(Root, relativePath);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllText(path, text);
        return this;
    }

    public void Dispose() => _parent.Delete(recursive: true);
}
