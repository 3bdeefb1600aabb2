using System.Diagnostics;
using Hookline.Engine.Core;

namespace Hookline.Engine.Content;

/// <summary>
/// The content folder: scene files under <c>scenes/</c>, template files under <c>templates/</c>
/// and asset files in the folders of the registered asset kinds. Templates and assets are loaded
/// once per name and shared; scene files are read again on every load, so an edited file shows
/// on the next load (an unchanged one reuses what was checked last time). Every fault in a file throws one <see cref="ContentException"/> naming the
/// file, the line and what is wrong, before anything of that file is built.
/// </summary>
public sealed class ContentLibrary
{
    /// <summary>The folder of scene files.</summary>
    public const string ScenesFolder = "scenes";

    /// <summary>The folder of template files.</summary>
    public const string TemplatesFolder = "templates";

    /// <summary>
    /// The folder of level layouts: a template named <c>levels/NAME</c> is read from
    /// <c>levels/NAME.yaml</c> beside the templates folder rather than from inside it, so that a
    /// scene places a whole layout the way it places any other template.
    /// </summary>
    public const string LevelsFolder = "levels";

    private const string Extension = ".yaml";

    private readonly Dictionary<string, Template> _templates = new(StringComparer.Ordinal);
    // Keyed by type, then name (a tuple key would be compiled during the first load; see FieldPlan).
    private readonly Dictionary<Type, Dictionary<string, object>> _assets = [];
    private readonly Dictionary<string, SceneFileState> _sceneFiles = new(StringComparer.Ordinal);
    private readonly HashSet<string> _loading = new(StringComparer.Ordinal);
    private readonly Dictionary<Type, object> _shared = [];
    private readonly string _displayRoot;

    /// <summary>A library over the content folder at <paramref name="root"/>.</summary>
    public ContentLibrary(string root, ContentTypes types)
    {
        Root = Path.TrimEndingDirectorySeparator(Path.GetFullPath(root));
        Types = types;
        _displayRoot = Path.GetFileName(Root);
        types.PrepareIndexInBackground();
        YamlFile.WarmUpLibraryParserInBackground();
    }

    /// <summary>The content folder's full path.</summary>
    public string Root { get; }

    /// <summary>The types files may name.</summary>
    public ContentTypes Types { get; }

    /// <summary>
    /// Finds the content folder: <c>content/</c> next to the program, else the first
    /// <c>content/</c> in the working directory or one above it. Null when there is none.
    /// </summary>
    public static string? FindRoot()
    {
        string beside = Path.Combine(AppContext.BaseDirectory, "content");
        if (Directory.Exists(Path.Combine(beside, ScenesFolder)))
        {
            return beside;
        }

        for (DirectoryInfo? dir = new(Directory.GetCurrentDirectory()); dir is not null; dir = dir.Parent)
        {
            string candidate = Path.Combine(dir.FullName, "content");
            if (Directory.Exists(Path.Combine(candidate, ScenesFolder)))
            {
                return candidate;
            }
        }

        return null;
    }

    /// <summary>Opens the content folder that <see cref="FindRoot"/> finds, or throws when there is none.</summary>
    public static ContentLibrary Open(ContentTypes types) =>
        new(FindRoot() ?? throw new ContentException("content", 0, "no content folder next to the program or above the working directory"), types);

    /// <summary>The names of the scene files ("game", "sandbox/empty"), in ordinal order.</summary>
    public IReadOnlyList<string> ListScenes()
    {
        string folder = Path.Combine(Root, ScenesFolder);
        if (!Directory.Exists(folder))
        {
            return [];
        }

        var names = new List<string>();
        foreach (string path in Directory.EnumerateFiles(folder, "*" + Extension, SearchOption.AllDirectories))
        {
            string relative = Path.GetRelativePath(folder, path).Replace(Path.DirectorySeparatorChar, '/');
            string name = relative[..^Extension.Length];
            if (ContentName.Problem(name) is null)
            {
                names.Add(name);
            }
        }

        names.Sort(StringComparer.Ordinal);
        return names;
    }

    /// <summary>Adds every scene file to a catalogue, in the order of <see cref="ListScenes"/>.</summary>
    public void RegisterScenes(SceneCatalog catalog)
    {
        foreach (string name in ListScenes())
        {
            catalog.Add(new FileSceneSource(this, name));
        }
    }

    /// <summary>
    /// Reads and checks the scene file <paramref name="name"/>, then adds its objects to
    /// <paramref name="scene"/>. A fault throws before anything is added.
    /// </summary>
    public void BuildScene(string name, Scene scene)
    {
        string path = PathOrThrow(ScenesFolder, name);
        string display = Display(path);
        if (!File.Exists(path))
        {
            throw new ContentException(display, 0, "no such scene file");
        }

        // Parsing is most of a load; a file whose text has not changed since it was last read
        // reuses its checked plans, so reloading a level costs only the building, and an edited
        // file parses and checks only the objects whose text changed.
        long start = Stopwatch.GetTimestamp();
        string text = YamlFile.ReadText(path, display);
        long read = Stopwatch.GetTimestamp();
        long parsed = read;
        if (!_sceneFiles.TryGetValue(name, out SceneFileState? state))
        {
            state = new SceneFileState();
            _sceneFiles.Add(name, state);
        }

        if (!string.Equals(state.Text, text, StringComparison.Ordinal))
        {
            state.Text = null;
            YamlFile file = state.Parser.Parse(text, display);
            parsed = Stopwatch.GetTimestamp();
            state.Plans = new TreeReader(this, file).ReadScene(state.KeptPlans);
            state.Text = text;
        }

        long checkedAt = Stopwatch.GetTimestamp();
        List<ObjectPlan> plans = state.Plans;
        foreach (SceneObject root in TreeBuilder.Build(plans, display))
        {
            scene.Add(root);
        }

        LastSceneBuild = new SceneBuildTimes(
            Stopwatch.GetElapsedTime(start, read), Stopwatch.GetElapsedTime(read, parsed),
            Stopwatch.GetElapsedTime(parsed, checkedAt), Stopwatch.GetElapsedTime(checkedAt));
    }

    /// <summary>Where the last <see cref="BuildScene"/> spent its time, for start-up measurements.</summary>
    public SceneBuildTimes LastSceneBuild { get; private set; }

    /// <summary>Reads a text file of at most 16 MB, the cap on every content file; <paramref name="name"/> is how faults name it.</summary>
    /// <exception cref="ContentException">The file is larger.</exception>
    /// <exception cref="IOException">The file cannot be read.</exception>
    public static string ReadCappedText(string path, string name) => YamlFile.ReadCapped(path, name);

    /// <summary>The template of <c>templates/NAME.yaml</c>, loaded on first use.</summary>
    public Template LoadTemplate(string name)
    {
        string path = PathOrThrow(FolderOfTemplate(name), FileOfTemplate(name));
        return _templates.TryGetValue(name, out Template? cached)
            ? cached
            : LoadTemplateFile(name, path) ?? throw new ContentException(Display(path), 0, "no such template file");
    }

    /// <summary>The asset of a registered kind by name, loaded on first use and shared.</summary>
    public T LoadAsset<T>(string name)
        where T : class => (T)LoadAsset(typeof(T), name);

    /// <summary>The asset of a registered kind by name, loaded on first use and shared.</summary>
    public object LoadAsset(Type type, string name)
    {
        string folder = Types.AssetFolderOf(type) ?? throw new ArgumentException($"{type.Name} is not a registered asset kind", nameof(type));
        string path = PathOrThrow(folder, name);
        return FindAsset(type, name) is { } cached
            ? cached
            : LoadAssetFile(type, name, path) ?? throw new ContentException(Display(path), 0, "no such asset file");
    }

    /// <summary>
    /// One helper object of type <typeparamref name="T"/> for this library, made from the content
    /// root on first use: the place for an asset loader's own reader and cache, so that everything
    /// loaded from one content folder shares it (and a second library starts afresh).
    /// </summary>
    public T Shared<T>(Func<string, T> make)
        where T : class
    {
        if (!_shared.TryGetValue(typeof(T), out object? helper))
        {
            helper = make(Root);
            _shared.Add(typeof(T), helper);
        }

        return (T)helper;
    }

    /// <summary>A template named by a reference in another file.</summary>
    internal Template TemplateFor(string name, ValueReader from, ContentNode at)
    {
        if (_templates.TryGetValue(name, out Template? cached))
        {
            return cached;
        }

        string path = PathForReference(FolderOfTemplate(name), FileOfTemplate(name), from, at);
        Guard(TemplatesFolder, name, from, at);
        try
        {
            return LoadTemplateFile(name, path) ?? throw from.File.Fault(at, $"dangling reference: no template '{name}' ({Display(path)})");
        }
        finally
        {
            _loading.Remove($"{TemplatesFolder}/{name}");
        }
    }

    /// <summary>An asset named by a reference in another file.</summary>
    internal object AssetFor(Type type, string folder, string name, ValueReader from, ContentNode at)
    {
        if (FindAsset(type, name) is { } cached)
        {
            return cached;
        }

        string path = PathForReference(folder, name, from, at);
        Guard(folder, name, from, at);
        try
        {
            return LoadAssetFile(type, name, path) ?? throw from.File.Fault(at, $"dangling reference: no {type.Name} '{name}' ({Display(path)})");
        }
        catch (ContentException e) when (Types.AssetLoaderOf(type) is not null && !string.Equals(e.File, from.File.Name, StringComparison.Ordinal))
        {
            // A fault inside a file that reads itself is shown from the line that named it.
            throw from.File.Fault(at, $"{type.Name} '{name}': {e.Message}");
        }
        finally
        {
            _loading.Remove($"{folder}/{name}");
        }
    }

    private Template? LoadTemplateFile(string name, string path)
    {
        if (!File.Exists(path))
        {
            return null;
        }

        string display = Display(path);
        var reader = new TreeReader(this, YamlFile.Read(path, display));
        ObjectPlan plan = reader.ReadTemplate(name[(name.LastIndexOf('/') + 1)..]);
        var template = new Template(name, TreeBuilder.Build([plan], display)[0]);
        _templates[name] = template;
        return template;
    }

    private object? LoadAssetFile(Type type, string name, string path)
    {
        if (!File.Exists(path))
        {
            return null;
        }

        if (Types.AssetLoaderOf(type) is { } load)
        {
            object loaded = load(this, name) ?? throw new ContentException(Display(path), 0, $"the {type.Name} loader gave nothing");
            KeepAsset(type, name, loaded);
            return loaded;
        }

        string display = Display(path);
        YamlFile file = YamlFile.Read(path, display);
        if (file.Root is not ContentMap mapping)
        {
            throw file.Fault(file.Root, $"a {type.Name} file is a mapping of FIELD: VALUE, got {ValueReader.Describe(file.Root)}");
        }

        var fields = new List<FieldPlan>();
        new ValueReader(this, file).ReadFields(mapping, type, fields, null);
        object asset;
        try
        {
            asset = new ValuePlan.DataOf(type, [.. fields], 1).Make()!;
        }
        catch (Exception e) when (e is System.Reflection.TargetInvocationException or ArgumentException or InvalidOperationException)
        {
            throw new ContentException(display, 0, $"making {type.Name} failed: {(e.InnerException ?? e).Message}");
        }

        KeepAsset(type, name, asset);
        return asset;
    }

    private object? FindAsset(Type type, string name) =>
        _assets.TryGetValue(type, out Dictionary<string, object>? byName) ? byName.GetValueOrDefault(name) : null;

    private void KeepAsset(Type type, string name, object asset)
    {
        if (!_assets.TryGetValue(type, out Dictionary<string, object>? byName))
        {
            byName = new Dictionary<string, object>(StringComparer.Ordinal);
            _assets.Add(type, byName);
        }

        byName[name] = asset;
    }

    private void Guard(string folder, string name, ValueReader from, ContentNode at)
    {
        if (!_loading.Add($"{folder}/{name}"))
        {
            throw from.File.Fault(at, $"'{folder}/{name}' refers back to itself (a file cannot contain itself)");
        }
    }

    private static bool IsLevel(string templateName) =>
        templateName.StartsWith(LevelsFolder + "/", StringComparison.Ordinal);

    private static string FolderOfTemplate(string name) => IsLevel(name) ? LevelsFolder : TemplatesFolder;

    private static string FileOfTemplate(string name) => IsLevel(name) ? name[(LevelsFolder.Length + 1)..] : name;

    private string PathForReference(string folder, string name, ValueReader from, ContentNode at) =>
        ContentName.PathIn(Root, folder, name)
        ?? throw from.File.Fault(at, ContentName.Problem(name) ?? $"'{name}' leads out of the content folder");

    private string PathOrThrow(string folder, string name) =>
        ContentName.PathIn(Root, folder, name)
        ?? throw new ContentException($"{_displayRoot}/{folder}", 0, ContentName.Problem(name) ?? $"'{name}' leads out of the content folder");

    private string Display(string fullPath) =>
        $"{_displayRoot}/{Path.GetRelativePath(Root, fullPath).Replace(Path.DirectorySeparatorChar, '/')}";
}
