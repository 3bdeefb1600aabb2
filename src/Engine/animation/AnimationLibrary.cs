using Hookline.Engine.Content;

namespace Hookline.Engine.Animation;

/// <summary>
/// Loads animation data from the content folder and keeps what it loaded, by name: clips from
/// <c>clips/NAME.yaml</c>, controllers from <c>animators/NAME.yaml</c> and rigs from
/// <c>rigs/NAME.yaml</c>. A name is a plain relative path such as "runner/run"; one that could lead
/// outside its folder is refused. Every fault in a file is a <see cref="ContentException"/> naming the
/// file, the line and what is wrong; nothing half-read is kept. Use it while loading, on the main
/// thread: it is not meant for per-frame calls.
/// </summary>
/// <remarks>
/// A clip file (<c>clips/runner/run.yaml</c>):
/// <code>
/// length: 0.6        # seconds; optional, else the last key's time
/// wrap: loop         # loop | once (once holds its last key)
/// ease: spline       # linear | ease | spline; optional, linear
/// tracks:
///   hips:            # object below the animator, by name or slash path; "." is the animator's own
///     position: { 0.0: [0, 0.91, 0], 0.15: [0, 0.885, 0] }   # time: local position
///     rotation: { 0.0: [0, -6, 0], 0.3: [0, 6, 0] }          # time: local Euler degrees
///   ".":
///     scale: { 0.0: 0.6, 0.2: 1.08, 0.3: 1 }                 # time: [x, y, z] or one number
///     alpha: { 0.0: 0, 0.15: 1 }                             # time: opacity of its IAlphaTarget
/// events:            # optional: COMPONENT.OPERATION on the animated object or a parent, each pass
///   - { time: 0.3, call: EnemyShooting.Shoot }
/// </code>
/// A controller file (<c>animators/runner.yaml</c>):
/// <code>
/// parameter: state   # the integer parameter that picks the clip
/// fade: 0.1          # cross-fade seconds on every change; optional, 0.1
/// clips: { 0: runner/idle, 1: runner/run }
/// </code>
/// A rig file (<c>rigs/enemy.yaml</c>): bones parents first, the first the root; props fixed to bones.
/// <code>
/// colour: "#C0392B"
/// bones:
///   hips:  { position: [0, 0.95, 0], direction: [0, 1, 0], length: 0.12, width: 0.32 }
///   spine: { parent: hips, position: [0, 0.12, 0], direction: [0, 1, 0], length: 0.18, width: 0.3, colour: "#2C2C2C" }
/// props:
///   gun:    { parent: hand.R, position: [0, -0.12, 0.03], size: [0.05, 0.3, 0.09] }
///   muzzle: { parent: gun, position: [0, -0.16, 0] }   # no size: an empty marker
/// </code>
/// </remarks>
public sealed class AnimationLibrary
{
    /// <summary>The folder of clip files, below the content root.</summary>
    public const string ClipFolder = "clips";

    /// <summary>The folder of controller files, below the content root.</summary>
    public const string ControllerFolder = "animators";

    /// <summary>The folder of rig files, below the content root.</summary>
    public const string RigFolder = "rigs";

    private const string Extension = ".yaml";

    private readonly Dictionary<string, AnimationClip> _clips = new(StringComparer.Ordinal);
    private readonly Dictionary<string, AnimatorController> _controllers = new(StringComparer.Ordinal);
    private readonly Dictionary<string, RigDescription> _rigs = new(StringComparer.Ordinal);

    private readonly ContentTypes? _types;

    /// <summary>A library over the content folder at <paramref name="contentRoot"/>; clip events may call
    /// operations of the components <paramref name="types"/> names (without it, their events are kept unbound and never run).</summary>
    public AnimationLibrary(string contentRoot, ContentTypes? types = null)
    {
        ContentRoot = contentRoot;
        _types = types;
    }

    /// <summary>The content folder.</summary>
    public string ContentRoot { get; }

    /// <summary>
    /// The controller <paramref name="name"/> of a content library, read by that library's own
    /// animation library: the loader to register for the animators folder
    /// (<c>types.RegisterAssetLoader("animators", AnimationLibrary.ControllerFor)</c>), so that scene
    /// and template files can set <see cref="Animator.Controller"/> as <c>{ asset: runner }</c>.
    /// </summary>
    public static AnimatorController ControllerFor(ContentLibrary content, string name) =>
        content.Shared(root => new AnimationLibrary(root, content.Types)).LoadController(name);

    /// <summary>The clip <paramref name="name"/> of a content library; the loader for the clips folder.</summary>
    public static AnimationClip ClipFor(ContentLibrary content, string name) =>
        content.Shared(root => new AnimationLibrary(root, content.Types)).LoadClip(name);

    /// <summary>The clip called <paramref name="name"/>, read on first use.</summary>
    /// <exception cref="ContentException">The name is not a plain name, the file is missing or it has a fault.</exception>
    public AnimationClip LoadClip(string name) => ClipAt(name, null, 0);

    /// <summary>The controller called <paramref name="name"/>, with the clips it names, read on first use.</summary>
    /// <exception cref="ContentException">The name, the file or one of its clips has a fault.</exception>
    public AnimatorController LoadController(string name)
    {
        if (_controllers.TryGetValue(name, out AnimatorController? cached))
        {
            return cached;
        }

        string path = PathOf(ControllerFolder, name, null, 0);
        string display = Display(path);
        AnimatorController controller = ControllerReader.Read(ReadText(path, display, null, 0, "animator"), display, name, ClipAt);
        _controllers.Add(name, controller);
        return controller;
    }

    /// <summary>The rig called <paramref name="name"/>, read on first use.</summary>
    /// <exception cref="ContentException">The name is not a plain name, the file is missing or it has a fault.</exception>
    public RigDescription LoadRig(string name)
    {
        if (_rigs.TryGetValue(name, out RigDescription? cached))
        {
            return cached;
        }

        string path = PathOf(RigFolder, name, null, 0);
        string display = Display(path);
        RigDescription rig = RigReader.Read(ReadText(path, display, null, 0, "rig"), display, name);
        _rigs.Add(name, rig);
        return rig;
    }

    private AnimationClip ClipAt(string name, string? referencedFrom, int line)
    {
        if (_clips.TryGetValue(name, out AnimationClip? cached))
        {
            return cached;
        }

        string path = PathOf(ClipFolder, name, referencedFrom, line);
        string display = Display(path);
        AnimationClip clip = ClipReader.Read(ReadText(path, display, referencedFrom, line, "clip"), display, name, _types);
        _clips.Add(name, clip);
        return clip;
    }

    // A fault in a name belongs to the file that wrote it, when there is one.
    private string PathOf(string folder, string name, string? referencedFrom, int line)
    {
        string folderPath = Path.Combine(ContentRoot, folder);
        return ContentName.Resolve(folderPath, name, Extension, out string fault)
            ?? throw new ContentException(referencedFrom ?? Display(folderPath), referencedFrom is null ? 0 : line, fault);
    }

    // Messages name files as the content folder's own paths ("content/clips/runner/run.yaml").
    private string Display(string fullPath) =>
        $"{Path.GetFileName(Path.TrimEndingDirectorySeparator(ContentRoot))}/{Path.GetRelativePath(ContentRoot, fullPath).Replace(Path.DirectorySeparatorChar, '/')}";

    private static string ReadText(string path, string display, string? referencedFrom, int line, string kind)
    {
        try
        {
            return YamlFile.ReadCapped(path, display);
        }
        catch (Exception e) when (e is FileNotFoundException or DirectoryNotFoundException)
        {
            throw referencedFrom is null
                ? new ContentException(display, 0, $"no such {kind} file")
                : new ContentException(referencedFrom, line, $"no {kind} file {display}");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new ContentException(display, 0, $"cannot be read: {e.Message}");
        }
    }
}
