using Hookline.Engine.Core;

namespace Hookline.Engine.Animation;

/// <summary>
/// One animator's tracks tied to real objects: a channel per driven (object, property) pair with
/// its rest value, the pose a cross-fade starts from, and for every clip of the controller the
/// channel of each of its tracks. Built once, when the animator first plays, so that a frame only
/// reads and writes arrays.
/// </summary>
internal sealed class AnimatorBinding
{
    private readonly Transform[] _transforms;
    private readonly IAlphaTarget?[] _alphas;
    private readonly AnimatedProperty[] _properties;
    private readonly Vector4[] _rest;
    private readonly Vector4[] _from;
    private readonly Vector4[] _pose;
    private readonly int[][] _channelOfTrack;

    // Room to sample the longest clip in, on a thread that does not share a clip's samples.
    private readonly Vector4[] _samples;

    private AnimatorBinding(List<Channel> channels, int[][] channelOfTrack)
    {
        int n = channels.Count;
        _transforms = new Transform[n];
        _alphas = new IAlphaTarget?[n];
        _properties = new AnimatedProperty[n];
        _rest = new Vector4[n];
        _from = new Vector4[n];
        _pose = new Vector4[n];
        for (int i = 0; i < n; i++)
        {
            _transforms[i] = channels[i].Object.Transform;
            _alphas[i] = channels[i].Alpha;
            _properties[i] = channels[i].Property;
            _rest[i] = Read(i);
        }

        _channelOfTrack = channelOfTrack;
        int longest = 0;
        foreach (int[] map in channelOfTrack)
        {
            longest = System.Math.Max(longest, map.Length);
        }

        _samples = new Vector4[longest];
    }

    /// <summary>
    /// Ties every track of every clip of <paramref name="controller"/> to objects below
    /// <paramref name="owner"/>. A track whose object is missing (or has nothing to fade) is left
    /// out with one log line, so that a bad rig shows up without stopping the game. Every clip's shared
    /// samples are made now too, rather than at the clip's first play.
    /// </summary>
    public static AnimatorBinding Bind(SceneObject owner, AnimatorController controller, Action<string>? log)
    {
        var channels = new List<Channel>();
        var channelOfTrack = new int[controller.Choices.Count][];
        for (int c = 0; c < controller.Choices.Count; c++)
        {
            AnimationClip clip = controller.Choices[c].Clip;
            clip.ClaimSamples();
            AnimationTrack[] tracks = clip.TrackArray;
            var map = new int[tracks.Length];
            for (int t = 0; t < tracks.Length; t++)
            {
                map[t] = ChannelFor(owner, clip, tracks[t], channels, log);
            }

            channelOfTrack[c] = map;
        }

        return new AnimatorBinding(channels, channelOfTrack);
    }

    /// <summary>Keeps the pose as it stands now: the start of a cross-fade.</summary>
    public void CaptureFrom()
    {
        for (int i = 0; i < _properties.Length; i++)
        {
            _from[i] = Read(i);
        }
    }

    /// <summary>
    /// Writes the pose of choice <paramref name="choice"/> at clip time <paramref name="time"/>,
    /// blended from the captured pose by <paramref name="weight"/> (1: the clip alone). Channels the
    /// clip does not drive return to their rest values.
    /// </summary>
    public void Apply(AnimationClip clip, int choice, float time, float weight)
    {
        Array.Copy(_rest, _pose, _rest.Length);
        Vector4[] samples = clip.SamplesAt(time, _samples);
        int[] map = _channelOfTrack[choice];
        for (int t = 0; t < map.Length; t++)
        {
            int channel = map[t];
            if (channel >= 0)
            {
                _pose[channel] = samples[t];
            }
        }

        for (int i = 0; i < _properties.Length; i++)
        {
            Vector4 value = weight >= 1f ? _pose[i] : Blend(i, _from[i], _pose[i], weight);
            Write(i, value);
        }
    }

    private static int ChannelFor(SceneObject owner, AnimationClip clip, AnimationTrack track, List<Channel> channels, Action<string>? log)
    {
        SceneObject? target = FindTarget(owner, track.Target);
        if (target is null)
        {
            log?.Invoke($"animator on '{owner.Name}': clip '{clip.Name}' drives '{track.Target}', which is not below '{owner.Name}'; that track is skipped");
            return -1;
        }

        IAlphaTarget? alpha = null;
        if (track.Property == AnimatedProperty.Alpha)
        {
            alpha = target.GetComponent<IAlphaTarget>();
            if (alpha is null)
            {
                log?.Invoke($"animator on '{owner.Name}': clip '{clip.Name}' fades '{track.Target}', which has no component with an opacity; that track is skipped");
                return -1;
            }
        }

        for (int i = 0; i < channels.Count; i++)
        {
            if (channels[i].Object == target && channels[i].Property == track.Property)
            {
                return i;
            }
        }

        channels.Add(new Channel(target, track.Property, alpha));
        return channels.Count - 1;
    }

    /// <summary>"." is the owner; a path with slashes is followed from it; a single name is searched
    /// for below it, depth first.</summary>
    internal static SceneObject? FindTarget(SceneObject owner, string target)
    {
        if (target.Length == 0 || target == ".")
        {
            return owner;
        }

        return target.Contains('/', StringComparison.Ordinal) ? owner.Find(target) : FindBelow(owner, target);
    }

    private static SceneObject? FindBelow(SceneObject parent, string name)
    {
        foreach (SceneObject child in parent.Children)
        {
            if (string.Equals(child.Name, name, StringComparison.Ordinal))
            {
                return child;
            }

            SceneObject? deeper = FindBelow(child, name);
            if (deeper is not null)
            {
                return deeper;
            }
        }

        return null;
    }

    private Vector4 Blend(int channel, Vector4 from, Vector4 to, float weight)
    {
        if (_properties[channel] != AnimatedProperty.Rotation)
        {
            return from + ((to - from) * weight);
        }

        if (Vector4.Dot(from, to) < 0f)
        {
            to = -to;
        }

        return Vector4.Normalize(from + ((to - from) * weight));
    }

    private Vector4 Read(int channel)
    {
        Transform transform = _transforms[channel];
        switch (_properties[channel])
        {
            case AnimatedProperty.Rotation:
                Quaternion q = transform.LocalRotation;
                return new Vector4(q.X, q.Y, q.Z, q.W);
            case AnimatedProperty.Position:
                return new Vector4(transform.LocalPosition, 0f);
            case AnimatedProperty.Scale:
                return new Vector4(transform.LocalScale, 0f);
            default:
                return new Vector4(_alphas[channel]!.Alpha, 0f, 0f, 0f);
        }
    }

    private void Write(int channel, Vector4 value)
    {
        Transform transform = _transforms[channel];
        switch (_properties[channel])
        {
            case AnimatedProperty.Rotation:
                transform.LocalRotation = new Quaternion(value.X, value.Y, value.Z, value.W);
                break;
            case AnimatedProperty.Position:
                transform.LocalPosition = new Vec3(value.X, value.Y, value.Z);
                break;
            case AnimatedProperty.Scale:
                transform.LocalScale = new Vec3(value.X, value.Y, value.Z);
                break;
            default:
                _alphas[channel]!.Alpha = value.X;
                break;
        }
    }

    private readonly record struct Channel(SceneObject Object, AnimatedProperty Property, IAlphaTarget? Alpha);
}
