namespace Hookline.Engine.Animation;

/// <summary>
/// Which clip an animator plays: one integer parameter picks a clip by its value, and every change
/// of the value cross-fades from the pose as it stands into the new clip's start. Shared data, like
/// the clips it names.
/// </summary>
public sealed class AnimatorController
{
    /// <summary>The cross-fade the game's characters use when a file names none.</summary>
    public const float DefaultFadeSeconds = 0.1f;

    private readonly ClipChoice[] _choices;

    /// <summary>Builds a controller; every value may appear once.</summary>
    public AnimatorController(string name, string parameter, IReadOnlyList<ClipChoice> choices, float fadeSeconds = DefaultFadeSeconds)
    {
        _choices = [.. choices];
        for (int i = 0; i < _choices.Length; i++)
        {
            for (int j = 0; j < i; j++)
            {
                if (_choices[j].Value == _choices[i].Value)
                {
                    throw new ArgumentException($"value {_choices[i].Value} is given two clips", nameof(choices));
                }
            }
        }

        Name = name;
        Parameter = parameter;
        FadeSeconds = fadeSeconds > 0f ? fadeSeconds : 0f;
    }

    /// <summary>The controller's name: its path below the animators folder, without the extension.</summary>
    public string Name { get; }

    /// <summary>The integer parameter that picks the clip (the game's "state").</summary>
    public string Parameter { get; }

    /// <summary>Seconds every change of clip takes to blend from the old pose; 0 switches at once.</summary>
    public float FadeSeconds { get; }

    /// <summary>The values and their clips, in file order.</summary>
    public IReadOnlyList<ClipChoice> Choices => _choices;

    /// <summary>The index in <see cref="Choices"/> of a value, or −1 when no clip is given for it.</summary>
    public int IndexOf(int value)
    {
        for (int i = 0; i < _choices.Length; i++)
        {
            if (_choices[i].Value == value)
            {
                return i;
            }
        }

        return -1;
    }

    /// <inheritdoc/>
    public override string ToString() => Name;
}
