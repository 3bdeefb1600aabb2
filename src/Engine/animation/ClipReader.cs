/*
 * Turns the YAML text of a clip into an AnimationClip, stopping at the first fault with a
 * ContentException that carries the file and line. Read takes length, wrap and ease first, because
 * each track's keys are checked against the length, then builds one track per object and property
 * through ReadTrack. Events come last, since their times are checked against the length of a clip
 * already built from the tracks. The class holds no state beyond its fixed name lists, so
 * everything a helper needs, such as file and length, is passed down to it.
 */
using Hookline.Engine.Content;
using YamlDotNet.RepresentationModel;

namespace Hookline.Engine.Animation;

/// <summary>
/// Reads a clip file:
/// <code>
/// length: 0.6          # seconds; optional, else the time of the last key
/// wrap: loop           # loop | once (once holds its last key)
/// ease: spline         # linear | ease | spline; optional, linear
/// tracks:
///   hips:              # an object below the animator ("." is the animator's own object)
///     position:        # local position: time -> [x, y, z]
///       0.0: [0, 0.93, 0]
///     rotation:        # local rotation: time -> Euler degrees [x, y, z]
///       0.0: [8, 0, 0]
///   ".":
///     scale:           # time -> [x, y, z], or one number for all three
///       0.0: 0.6
///     alpha:           # time -> opacity 0..1
///       0.0: 0
/// </code>
/// </summary>
internal static class ClipReader
{
    private static readonly string[] Fields = ["length", "wrap", "ease", "tracks", "events"];
    /// <summary>
    /// An entry of the events list needs both of these, for example { time: 0.3, call: Door.Open }.
    /// </summary>
    private static readonly string[] EventFields = ["time", "call"];
    /// <summary>
    /// ReadTrack picks the value format by these names and takes its last arm for alpha, so a name
    /// added here without an arm there would be read as an opacity.
    /// </summary>
    private static readonly string[] Properties = ["rotation", "position", "scale", "alpha"];

    /// <summary>Builds the clip <paramref name="name"/> from the text of <paramref name="file"/>.</summary>
    /// <paramref name="types"/> names the components that events may call; without it events are kept unbound.
    public static AnimationClip Read(string text, string file, string name, ContentTypes? types = null)
    {
        YamlMappingNode root = YamlRead.Document(text, file);
        var fields = YamlRead.Entries(root, file, "a clip", Fields);

        // Zero stands for "no length given": ReadTrack then skips its check against the clip's
        // end. A written length can't be confused with it, as zero is refused below.
        float length = 0f;
        YamlNode? lengthNode = YamlRead.Field(fields, "length");
        if (lengthNode is not null)
        {
            length = YamlRead.Number(lengthNode, file, "length");
            // Written as a negated test so that NaN is refused along with zero and negative
            // numbers.
            if (!(length > 0f))
            {
                throw new ContentException(file, YamlRead.Line(lengthNode), $"length must be above 0 seconds, found {length}");
            }
        }

        ClipWrap wrap = ReadWrap(YamlRead.Field(fields, "wrap"), file);
        KeyEase ease = ReadEase(YamlRead.Field(fields, "ease"), file);
        YamlNode tracksNode = YamlRead.Field(fields, "tracks")
            ?? throw new ContentException(file, YamlRead.Line(root), "a clip needs 'tracks': the objects it moves and their keys");

        var tracks = new List<AnimationTrack>();
        foreach ((string target, YamlNode targetNode, YamlNode value) in YamlRead.Entries(YamlRead.Mapping(tracksNode, file, "tracks"), file, "tracks", null))
        {
            // Each object may name only the four known properties, while the object names
            // themselves are free, which is why the outer call passes null for the list of names.
            var properties = YamlRead.Entries(YamlRead.Mapping(value, file, $"the tracks of '{target}'"), file, $"the tracks of '{target}'", Properties);
            if (properties.Count == 0)
            {
                throw new ContentException(file, YamlRead.Line(targetNode), $"'{target}' drives nothing: give rotation, position, scale or alpha");
            }

            foreach ((string property, YamlNode propertyNode, YamlNode keys) in properties)
            {
                tracks.Add(ReadTrack(file, target, property, propertyNode, keys, length));
            }
        }

        if (tracks.Count == 0)
        {
            throw new ContentException(file, YamlRead.Line(tracksNode), "a clip needs at least one track");
        }

        // Built without events first, because a file may leave the length out and only the clip
        // then knows it. When there are events, a second clip is made from the same tracks, and
        // this one serves just to give its Length.
        var clip = new AnimationClip(name, tracks, length, wrap, ease);
        YamlNode? eventsNode = YamlRead.Field(fields, "events");
        return eventsNode is null
            ? clip
            : new AnimationClip(name, tracks, length, wrap, ease, ReadEvents(eventsNode, file, clip.Length, types));
    }

    /// <summary>
    /// Returns the events in file order, without sorting them or refusing two at the same time. An
    /// empty list is accepted and gives no events.
    /// </summary>
    private static List<ClipEvent> ReadEvents(YamlNode node, string file, float length, ContentTypes? types)
    {
        if (node is not YamlSequenceNode list)
        {
            throw new ContentException(file, YamlRead.Line(node), "events must be a list of { time: SECONDS, call: COMPONENT.OPERATION }");
        }

        var events = new List<ClipEvent>(list.Children.Count);
        foreach (YamlNode item in list.Children)
        {
            var entries = YamlRead.Entries(YamlRead.Mapping(item, file, "an event"), file, "an event", EventFields);
            YamlNode timeNode = YamlRead.Field(entries, "time") ?? throw new ContentException(file, YamlRead.Line(item), "an event needs 'time': seconds from the clip's start");
            YamlNode callNode = YamlRead.Field(entries, "call") ?? throw new ContentException(file, YamlRead.Line(item), "an event needs 'call': COMPONENT.OPERATION");
            float time = YamlRead.Number(timeNode, file, "an event's time");
            // Both ends of the clip are allowed, with a small margin for rounding at the end: in a
            // clip of 0.6 s an event at 0.60005 passes and one at 0.61 is refused.
            if (time < 0f || time > length + 1e-4f)
            {
                throw new ContentException(file, YamlRead.Line(timeNode), $"an event at {time} s lies outside the clip (0 to {length} s)");
            }

            events.Add(ReadCall(YamlRead.Text(callNode, file, "an event's call"), YamlRead.Line(callNode), time, file, types));
        }

        return events;
    }

    private static ClipEvent ReadCall(string call, int line, float time, string file, ContentTypes? types)
    {
        // The last dot splits the call, so a component name may itself hold dots: "A.B.Run" gives
        // "A.B" and "Run". The test below refuses a missing dot (-1), a leading one (0) and a
        // trailing one.
        int dot = call.LastIndexOf('.');
        if (dot <= 0 || dot == call.Length - 1)
        {
            throw new ContentException(file, line, $"an event calls COMPONENT.OPERATION, found '{call}'");
        }

        string typeName = call[..dot];
        string operation = call[(dot + 1)..];
        // Without types there is nothing to look the names up in, so only the shape of the call
        // has been checked by now.
        if (types is null)
        {
            return ClipEvent.Unbound(time, typeName, operation);
        }

        Type type = types.FindComponent(typeName, out string problem) ?? throw new ContentException(file, line, $"event '{call}': {problem}");
        // Looked up here before the ClipEvent constructor does the same, since the constructor's
        // ArgumentException would not tell the file and line.
        return ClipEvent.FindOperation(type, operation) is null
            ? throw new ContentException(file, line, $"event '{call}': {type.Name} has no operation '{operation}' (a public method without parameters)")
            : new ClipEvent(time, type, operation);
    }

    private static ClipWrap ReadWrap(YamlNode? node, string file)
    {
        // A clip that doesn't say loops. A written word must match exactly, so "Loop" is refused.
        if (node is null)
        {
            return ClipWrap.Loop;
        }

        return YamlRead.Text(node, file, "wrap") switch
        {
            "loop" => ClipWrap.Loop,
            "once" => ClipWrap.Once,
            string other => throw new ContentException(file, YamlRead.Line(node), $"wrap must be 'loop' or 'once', found '{other}'"),
        };
    }

    private static KeyEase ReadEase(YamlNode? node, string file)
    {
        if (node is null)
        {
            return KeyEase.Linear;
        }

        return YamlRead.Text(node, file, "ease") switch
        {
            "linear" => KeyEase.Linear,
            "ease" => KeyEase.Ease,
            "spline" => KeyEase.Spline,
            string other => throw new ContentException(file, YamlRead.Line(node), $"ease must be 'linear', 'ease' or 'spline', found '{other}'"),
        };
    }

    private static AnimationTrack ReadTrack(string file, string target, string property, YamlNode propertyNode, YamlNode keysNode, float length)
    {
        string what = $"{property} of '{target}'";
        var entries = YamlRead.Entries(YamlRead.Mapping(keysNode, file, $"the keys of {what}"), file, $"the keys of {what}", null);
        if (entries.Count == 0)
        {
            throw new ContentException(file, YamlRead.Line(propertyNode), $"{what} has no keys: write 'time: value' lines below it");
        }

        // Values stay unread nodes until the times are checked and sorted, so a bad time is
        // reported before a bad value of the same track.
        var keys = new List<(float Time, YamlNode Value)>(entries.Count);
        foreach ((string _, YamlNode timeNode, YamlNode value) in entries)
        {
            float time = YamlRead.Number(timeNode, file, $"a key time of {what}");
            if (time < 0f)
            {
                throw new ContentException(file, YamlRead.Line(timeNode), $"a key of {what} lies before the start: {time} s");
            }

            // Runs only for a written length; otherwise a key may lie at any time from zero up.
            if (length > 0f && time > length + 1e-4f)
            {
                throw new ContentException(file, YamlRead.Line(timeNode), $"a key of {what} at {time} s lies after the clip's end at {length} s");
            }

            // Times are compared as numbers, because "0.5" and "0.50" differ as text but are one
            // moment. The file's order is free, so each key is held against all earlier ones.
            // Refusing equal times also means the sort below, which is not stable, can't swap two
            // keys unpredictably.
            foreach ((float earlier, YamlNode _) in keys)
            {
                if (MathF.Abs(earlier - time) < 1e-6f)
                {
                    throw new ContentException(file, YamlRead.Line(timeNode), $"two keys of {what} at {time} s");
                }
            }

            keys.Add((time, value));
        }

        // Keys may be written in any order; the track wants them rising.
        keys.Sort(static (a, b) => a.Time.CompareTo(b.Time));
        return property switch
        {
            "rotation" => AnimationTrack.Rotations(target, Convert(keys, k => YamlRead.Triple(k, file, $"a key of {what}"))),
            "position" => AnimationTrack.Positions(target, Convert(keys, k => YamlRead.Triple(k, file, $"a key of {what}"))),
            "scale" => AnimationTrack.Scales(target, Convert(keys, k => ReadScale(k, file, what))),
            _ => AnimationTrack.Alphas(target, Convert(keys, k => ReadAlpha(k, file, what))),
        };
    }

    /// <summary>
    /// A single number scales all three axes alike, so 0.6 becomes (0.6, 0.6, 0.6); anything else
    /// must be a triple.
    /// </summary>
    private static Vec3 ReadScale(YamlNode node, string file, string what) =>
        node is YamlScalarNode ? new Vec3(YamlRead.Number(node, file, $"a key of {what}")) : YamlRead.Triple(node, file, $"a key of {what}");

    private static float ReadAlpha(YamlNode node, string file, string what)
    {
        float alpha = YamlRead.Number(node, file, $"a key of {what}");
        // Values outside the range are refused rather than clamped; 0 and 1 themselves are
        // allowed.
        if (alpha is < 0f or > 1f)
        {
            throw new ContentException(file, YamlRead.Line(node), $"an opacity of {what} must lie from 0 to 1, found {alpha}");
        }

        return alpha;
    }

    /// <summary>
    /// Keeps the order of the keys, so they must be sorted before the call. The reader passed in
    /// throws on a bad value, which ends the whole load.
    /// </summary>
    private static (float Time, T Value)[] Convert<T>(List<(float Time, YamlNode Value)> keys, Func<YamlNode, T> read)
    {
        var result = new (float, T)[keys.Count];
        for (int i = 0; i < keys.Count; i++)
        {
            result[i] = (keys[i].Time, read(keys[i].Value));
        }

        return result;
    }
}
