using System.Globalization;
using Hookline.Engine.Content;
using YamlDotNet.Core;
using YamlDotNet.RepresentationModel;

namespace Hookline.Engine.Animation;

/// <summary>
/// Reading animation files node by node, so that every fault can name its line. Each helper throws a
/// <see cref="ContentException"/> with the file, the line and what was expected.
/// </summary>
internal static class YamlRead
{
    /// <summary>The root mapping of a one-document file.</summary>
    public static YamlMappingNode Document(string text, string file)
    {
        var stream = new YamlStream();
        try
        {
            // The same guard as scene files: no anchors or aliases, no nesting deep enough to overflow.
            stream.Load(YamlFile.GuardedParserOf(text, file));
        }
        catch (YamlException e)
        {
            throw new ContentException(file, LineOf(e.Start), $"not readable as YAML: {e.InnerException?.Message ?? e.Message}");
        }
        catch (InvalidOperationException)
        {
            throw new ContentException(file, 0, "not readable as YAML: an unclosed bracket or brace, or a structure that ends too early");
        }
        catch (ArgumentException)
        {
            throw new ContentException(file, 0, "not readable as YAML: a structure that cannot be read here");
        }

        if (stream.Documents.Count == 0)
        {
            throw new ContentException(file, 0, "the file is empty");
        }

        if (stream.Documents.Count > 1)
        {
            throw new ContentException(file, Line(stream.Documents[1].RootNode), "one document per file: remove the second '---'");
        }

        return Mapping(stream.Documents[0].RootNode, file, "the file");
    }

    /// <summary>The 1-based line where a node starts.</summary>
    public static int Line(YamlNode node) => LineOf(node.Start);

    /// <summary>A mapping node, or a fault naming <paramref name="what"/>.</summary>
    public static YamlMappingNode Mapping(YamlNode node, string file, string what)
    {
        if (node is YamlMappingNode mapping)
        {
            return mapping;
        }

        throw new ContentException(file, Line(node), $"{what} must be a mapping of names to values");
    }

    /// <summary>The text of a scalar node, or a fault naming <paramref name="what"/>.</summary>
    public static string Text(YamlNode node, string file, string what)
    {
        if (node is YamlScalarNode { Value: not null } scalar)
        {
            return scalar.Value;
        }

        throw new ContentException(file, Line(node), $"{what} must be a single value");
    }

    /// <summary>A finite number.</summary>
    public static float Number(YamlNode node, string file, string what)
    {
        string text = Text(node, file, what);
        if (float.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out float value) && float.IsFinite(value))
        {
            return value;
        }

        throw new ContentException(file, Line(node), $"{what} must be a number, found '{text}'");
    }

    /// <summary>A whole number.</summary>
    public static int Integer(YamlNode node, string file, string what)
    {
        string text = Text(node, file, what);
        if (int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out int value))
        {
            return value;
        }

        throw new ContentException(file, Line(node), $"{what} must be a whole number, found '{text}'");
    }

    /// <summary>A triple written [x, y, z].</summary>
    public static Vec3 Triple(YamlNode node, string file, string what)
    {
        if (node is YamlSequenceNode { Children.Count: 3 } sequence)
        {
            return new Vec3(
                Number(sequence.Children[0], file, what),
                Number(sequence.Children[1], file, what),
                Number(sequence.Children[2], file, what));
        }

        throw new ContentException(file, Line(node), $"{what} must be three numbers [x, y, z]");
    }

    /// <summary>
    /// The entries of a mapping with text keys, in file order, refusing keys not in
    /// <paramref name="allowed"/> (null allows any). The YAML reader itself refuses a key given twice.
    /// </summary>
    public static List<(string Key, YamlNode KeyNode, YamlNode Value)> Entries(YamlMappingNode mapping, string file, string what, string[]? allowed)
    {
        var entries = new List<(string, YamlNode, YamlNode)>();
        foreach (KeyValuePair<YamlNode, YamlNode> pair in mapping.Children)
        {
            string key = Text(pair.Key, file, $"a key of {what}");
            if (allowed is not null && Array.IndexOf(allowed, key) < 0)
            {
                throw new ContentException(file, Line(pair.Key), $"unknown field '{key}' in {what} (expected {string.Join(", ", allowed)})");
            }

            entries.Add((key, pair.Key, pair.Value));
        }

        return entries;
    }

    /// <summary>The value of a field, or null when absent.</summary>
    public static YamlNode? Field(List<(string Key, YamlNode KeyNode, YamlNode Value)> entries, string key)
    {
        foreach ((string k, YamlNode _, YamlNode value) in entries)
        {
            if (string.Equals(k, key, StringComparison.Ordinal))
            {
                return value;
            }
        }

        return null;
    }

    private static int LineOf(Mark mark) => (int)System.Math.Min(mark.Line, int.MaxValue);
}
