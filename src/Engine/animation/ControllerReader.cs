using YamlDotNet.RepresentationModel;

namespace Hookline.Engine.Animation;

/// <summary>
/// Reads a controller file:
/// <code>
/// parameter: state     # the integer parameter that picks the clip
/// fade: 0.1            # seconds of cross-fade on every change; optional, 0.1
/// clips:               # value -> clip name below the clips folder
///   0: runner/idle
///   1: runner/run
/// </code>
/// </summary>
internal static class ControllerReader
{
    private static readonly string[] Fields = ["parameter", "fade", "clips"];

    /// <summary>
    /// Builds the controller <paramref name="name"/>; <paramref name="clipAt"/> loads a named clip and
    /// reports a bad name or a missing file at the given line of this file.
    /// </summary>
    public static AnimatorController Read(string text, string file, string name, Func<string, string, int, AnimationClip> clipAt)
    {
        YamlMappingNode root = YamlRead.Document(text, file);
        var fields = YamlRead.Entries(root, file, "an animator", Fields);

        YamlNode parameterNode = YamlRead.Field(fields, "parameter")
            ?? throw new ContentException(file, YamlRead.Line(root), "an animator needs 'parameter': the name of the integer that picks the clip");
        string parameter = YamlRead.Text(parameterNode, file, "parameter");
        if (string.IsNullOrWhiteSpace(parameter))
        {
            throw new ContentException(file, YamlRead.Line(parameterNode), "parameter must name the integer that picks the clip");
        }

        float fade = AnimatorController.DefaultFadeSeconds;
        YamlNode? fadeNode = YamlRead.Field(fields, "fade");
        if (fadeNode is not null)
        {
            fade = YamlRead.Number(fadeNode, file, "fade");
            if (fade < 0f)
            {
                throw new ContentException(file, YamlRead.Line(fadeNode), $"fade must be 0 or more seconds, found {fade}");
            }
        }

        YamlNode clipsNode = YamlRead.Field(fields, "clips")
            ?? throw new ContentException(file, YamlRead.Line(root), "an animator needs 'clips': value -> clip name lines");
        var choices = new List<ClipChoice>();
        var entries = YamlRead.Entries(YamlRead.Mapping(clipsNode, file, "clips"), file, "clips", null);
        foreach ((string _, YamlNode valueNode, YamlNode clipNode) in entries)
        {
            int value = YamlRead.Integer(valueNode, file, $"a value of '{parameter}'");
            foreach (ClipChoice earlier in choices)
            {
                if (earlier.Value == value)
                {
                    throw new ContentException(file, YamlRead.Line(valueNode), $"'{parameter}' = {value} is given two clips");
                }
            }

            string clipName = YamlRead.Text(clipNode, file, $"the clip for {value}");
            choices.Add(new ClipChoice(value, clipAt(clipName, file, YamlRead.Line(clipNode))));
        }

        if (choices.Count == 0)
        {
            throw new ContentException(file, YamlRead.Line(clipsNode), "an animator needs at least one clip");
        }

        return new AnimatorController(name, parameter, choices, fade);
    }
}
