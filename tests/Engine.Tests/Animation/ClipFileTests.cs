/*
 * Checks how AnimationLibrary loads clips, controllers and rigs from YAML, mostly through files
 * that must be refused. Each case writes its text into a fresh temporary content folder, loads it
 * by name, and compares the ContentException's line and a part of its fault text, in most tests
 * its file too. The remaining tests cover which file is blamed when a controller uses a broken
 * clip, which names are accepted, and that loaded objects are kept and shared.
 */
using Hookline.Engine.Animation;

namespace Hookline.Engine.Tests.Animation;

public sealed class ClipFileTests : IDisposable
{
    /// <summary>
    /// A valid clip without a length, wrap or ease, so a case can put one bad line in front of it
    /// and have that line as the only fault. LoadedClips_AreKeptByName_AndSharedByControllers also
    /// reads the defaults from it.
    /// </summary>
    private const string GoodClip = "tracks:\n  hips:\n    rotation: { 0: [0, 0, 0] }\n";

    private readonly string _root = Path.Combine(Path.GetTempPath(), "hookline-clips-" + Guid.NewGuid().ToString("N"));

    public ClipFileTests()
    {
        Directory.CreateDirectory(Path.Combine(_root, AnimationLibrary.ClipFolder));
        Directory.CreateDirectory(Path.Combine(_root, AnimationLibrary.ControllerFolder));
        Directory.CreateDirectory(Path.Combine(_root, AnimationLibrary.RigFolder));
        // Lies beside the clips folder, not in it, and is a valid clip. If a name such as
        // ../secret were followed, loading would succeed and the tests expecting an exception
        // would fail.
        File.WriteAllText(Path.Combine(_root, "secret.yaml"), GoodClip);
    }

    public void Dispose() => Directory.Delete(_root, recursive: true);

    [Theory]
    [InlineData("", 0, "the file is empty")]
    [InlineData("tracks: [1, 2", 2, "not readable as YAML")]
    [InlineData("length: 1\nspeed: 2\ntracks: {}\n", 2, "unknown field 'speed' in a clip (expected length, wrap, ease, tracks, events)")]
    [InlineData("length: -1\n" + GoodClip, 1, "length must be above 0 seconds")]
    [InlineData("length: soon\n" + GoodClip, 1, "length must be a number, found 'soon'")]
    [InlineData("wrap: forever\n" + GoodClip, 1, "wrap must be 'loop' or 'once', found 'forever'")]
    [InlineData("ease: bouncy\n" + GoodClip, 1, "ease must be 'linear', 'ease' or 'spline'")]
    [InlineData("length: 1\n", 1, "a clip needs 'tracks'")]
    [InlineData("tracks:\n  hips: {}\n", 2, "'hips' drives nothing")]
    [InlineData("tracks:\n  hips:\n    rotate: { 0: [0, 0, 0] }\n", 3, "unknown field 'rotate' in the tracks of 'hips' (expected rotation, position, scale, alpha)")]
    [InlineData("tracks:\n  hips:\n    rotation: {}\n", 3, "rotation of 'hips' has no keys")]
    [InlineData("tracks:\n  hips:\n    rotation:\n      0.0: [0, 0, 0]\n      0.5: [0, 0]\n", 5, "a key of rotation of 'hips' must be three numbers [x, y, z]")]
    [InlineData("tracks:\n  hips:\n    rotation:\n      0.5: [0, 0, 0]\n      0.50: [1, 0, 0]\n", 5, "two keys of rotation of 'hips' at 0.5 s")]
    [InlineData("length: 1\ntracks:\n  hips:\n    position:\n      1.5: [0, 0, 0]\n", 5, "at 1.5 s lies after the clip's end at 1 s")]
    [InlineData("tracks:\n  hips:\n    position:\n      -1: [0, 0, 0]\n", 4, "lies before the start")]
    [InlineData("tracks:\n  \".\":\n    alpha: { 0: 1.5 }\n", 3, "an opacity of alpha of '.' must lie from 0 to 1, found 1.5")]
    [InlineData("tracks:\n  hips:\n    rotation: { 0: [0, 0, 0] }\n  hips:\n    scale: { 0: 1 }\n", 4, "Duplicate key hips")]
    public void BadClipFile_NamesFileLineAndFault(string text, int line, string fault)
    {
        File.WriteAllText(Path.Combine(_root, "clips", "bad.yaml"), text);

        var error = Assert.Throws<ContentException>(() => new AnimationLibrary(_root).LoadClip("bad"));

        // The root folder has a new name in every run, so only the end of the path can be
        // compared.
        Assert.EndsWith(Path.Combine("clips", "bad.yaml"), error.File, StringComparison.Ordinal);
        Assert.Equal(line, error.Line);
        Assert.Contains(fault, error.Fault, StringComparison.Ordinal);
    }

    [Theory]
    [InlineData("fade: 0.1\nclips: { 0: ok }\n", 1, "an animator needs 'parameter'")]
    [InlineData("parameter: state\nfade: -1\nclips: { 0: ok }\n", 2, "fade must be 0 or more seconds")]
    [InlineData("parameter: state\nclips:\n  0: ok\n  zero: ok\n", 4, "a value of 'state' must be a whole number, found 'zero'")]
    [InlineData("parameter: state\nclips:\n  0: ok\n  00: ok\n", 4, "'state' = 0 is given two clips")]
    [InlineData("parameter: state\nclips:\n  0: ok\n  1: jog\n", 4, "no clip file")]
    [InlineData("parameter: state\nclips:\n  0: ../secret\n", 3, "parts between slashes must be plain names")]
    [InlineData("parameter: state\nclips:\n  0: /etc/passwd\n", 3, "parts between slashes must be plain names")]
    [InlineData("parameter: state\nclips:\n  0: ok\\..\\..\\secret\n", 3, "'\\' is not allowed")]
    [InlineData("parameter: state\nclips: {}\n", 2, "an animator needs at least one clip")]
    public void BadControllerFile_NamesItsOwnLine(string text, int line, string fault)
    {
        // The clip named ok must exist and load, or its absence would be reported in place of the
        // fault under test.
        File.WriteAllText(Path.Combine(_root, "clips", "ok.yaml"), GoodClip);
        File.WriteAllText(Path.Combine(_root, "animators", "bad.yaml"), text);

        var error = Assert.Throws<ContentException>(() => new AnimationLibrary(_root).LoadController("bad"));

        Assert.EndsWith(Path.Combine("animators", "bad.yaml"), error.File, StringComparison.Ordinal);
        Assert.Equal(line, error.Line);
        Assert.Contains(fault, error.Fault, StringComparison.Ordinal);
    }

    [Fact]
    public void ControllerNamingABrokenClip_ReportsTheClipFile()
    {
        File.WriteAllText(Path.Combine(_root, "clips", "broken.yaml"), "wrap: sometimes\n" + GoodClip);
        File.WriteAllText(Path.Combine(_root, "animators", "uses-broken.yaml"), "parameter: state\nclips: { 0: broken }\n");

        var error = Assert.Throws<ContentException>(() => new AnimationLibrary(_root).LoadController("uses-broken"));

        Assert.EndsWith(Path.Combine("clips", "broken.yaml"), error.File, StringComparison.Ordinal);
        Assert.Equal(1, error.Line);
    }

    [Theory]
    [InlineData("../secret")]
    [InlineData("a//b")]
    [InlineData("")]
    public void ClipNameLeadingOutsideTheClipsFolder_IsRefused(string name)
    {
        // The name itself has to be refused, before any look at the disk: the fault speaks of the
        // content name and not of a missing file, although secret.yaml does exist.
        var error = Assert.Throws<ContentException>(() => new AnimationLibrary(_root).LoadClip(name));

        Assert.Contains("is not a content name", error.Fault, StringComparison.Ordinal);
    }

    [Fact]
    public void MissingClipFile_SaysSo()
    {
        // A slash in a clip name stands for a subfolder, so nowhere/none becomes
        // clips/nowhere/none.yaml. The name is well formed, which leaves the missing file as the
        // only fault.
        var error = Assert.Throws<ContentException>(() => new AnimationLibrary(_root).LoadClip("nowhere/none"));

        Assert.EndsWith(Path.Combine("clips", "nowhere", "none.yaml"), error.File, StringComparison.Ordinal);
        Assert.Equal("no such clip file", error.Fault);
    }

    [Fact]
    public void LoadedClips_AreKeptByName_AndSharedByControllers()
    {
        File.WriteAllText(Path.Combine(_root, "clips", "ok.yaml"), GoodClip);
        File.WriteAllText(Path.Combine(_root, "animators", "one.yaml"), "parameter: state\nclips: { 0: ok, 1: ok }\n");
        var library = new AnimationLibrary(_root);

        // The clip is loaded before the controller, so the controller can only hold the same
        // instance if both go through one store of loaded clips. Assert.Same compares references,
        // so an equal copy would fail.
        AnimationClip clip = library.LoadClip("ok");
        AnimatorController controller = library.LoadController("one");

        Assert.Same(clip, controller.Choices[0].Clip);
        Assert.Same(clip, controller.Choices[1].Clip);
        Assert.Same(controller, library.LoadController("one"));
        // With no length in the file, the length comes from the last key, here at 0 s, and the
        // wrap defaults to Loop.
        Assert.Equal(0f, clip.Length);
        Assert.Equal(ClipWrap.Loop, clip.Wrap);
    }

    /// <summary>
    /// The first bone is the root and may not name a parent; a later bone must name one listed
    /// above it, so neck fails because no such bone came before. Bones and props share one set of
    /// names, which is why a prop called hips is refused. A slash separates the steps of an object
    /// path such as hips/spine, so it cannot be part of a name.
    /// </summary>
    [Theory]
    [InlineData("bones:\n  hips: { position: [0, 1, 0], direction: [0, 1, 0], length: 0.1 }\n", 2, "bone 'hips' needs 'width'")]
    [InlineData("bones:\n  hips: { parent: chest, position: [0, 1, 0], direction: [0, 1, 0], length: 0.1, width: 0.1 }\n", 2, "is the root and has no parent")]
    [InlineData("bones:\n  hips: { position: [0, 1, 0], direction: [0, 1, 0], length: 0.1, width: 0.1 }\n  head: { parent: neck, position: [0, 1, 0], direction: [0, 1, 0], length: 0.1, width: 0.1 }\n", 3, "parent 'neck' of bone 'head' is not listed before it")]
    [InlineData("bones:\n  hips: { position: [0, 1, 0], direction: [0, 0, 0], length: 0.1, width: 0.1 }\n", 2, "direction of bone 'hips' must not be zero")]
    [InlineData("bones:\n  hips: { position: [0, 1, 0], direction: [0, 1, 0], length: 0, width: 0.1 }\n", 2, "length of bone 'hips' must be above 0")]
    [InlineData("colour: blue\nbones:\n  hips: { position: [0, 1, 0], direction: [0, 1, 0], length: 0.1, width: 0.1 }\n", 1, "colour must be \"#RRGGBB\"")]
    [InlineData("bones:\n  hips: { position: [0, 1, 0], direction: [0, 1, 0], length: 0.1, width: 0.1 }\nprops:\n  hips: { parent: hips }\n", 4, "'hips' is already the name of a bone or prop")]
    [InlineData("bones:\n  hips: { position: [0, 1, 0], direction: [0, 1, 0], length: 0.1, width: 0.1 }\n  arm/hand: { parent: hips, position: [0, 1, 0], direction: [0, 1, 0], length: 0.1, width: 0.1 }\n", 3, "'arm/hand' cannot name a bone or prop")]
    public void BadRigFile_NamesFileLineAndFault(string text, int line, string fault)
    {
        File.WriteAllText(Path.Combine(_root, "rigs", "bad.yaml"), text);

        var error = Assert.Throws<ContentException>(() => new AnimationLibrary(_root).LoadRig("bad"));

        Assert.Equal(line, error.Line);
        Assert.Contains(fault, error.Fault, StringComparison.Ordinal);
    }
}
