using YamlDotNet.Core;
using YamlDotNet.RepresentationModel;

namespace Hookline.Engine.Content;

/// <summary>
/// The YAML library's node tree, for the files its parser reads (everything the quick reader
/// declines), made over into our own nodes with the same texts, styles, tags and places.
/// </summary>
internal static class LibraryNodes
{
    /// <summary>Our node for <paramref name="node"/> and everything below it (as deep as the parser's guard lets a file go).</summary>
    public static ContentNode From(YamlNode node)
    {
        int line = (int)node.Start.Line;
        int column = (int)node.Start.Column;
        switch (node)
        {
            case YamlScalarNode scalar:
                return new ContentScalar(scalar.Value ?? string.Empty, scalar.Style is ScalarStyle.Plain or ScalarStyle.Any, scalar.Tag.IsEmpty ? string.Empty : scalar.Tag.Value, line, column);
            case YamlSequenceNode sequence:
                {
                    var items = new ContentNode[sequence.Children.Count];
                    for (int i = 0; i < items.Length; i++)
                    {
                        items[i] = From(sequence.Children[i]);
                    }

                    return new ContentList(items, line, column);
                }

            case YamlMappingNode mapping:
                {
                    var keys = new ContentNode[mapping.Children.Count];
                    var values = new ContentNode[keys.Length];
                    int at = 0;
                    foreach ((YamlNode key, YamlNode value) in mapping.Children)
                    {
                        keys[at] = From(key);
                        values[at++] = From(value);
                    }

                    return new ContentMap(keys, values, line, column);
                }

            default:
                throw new ArgumentException($"a {node.GetType().Name} has no content node", nameof(node));
        }
    }
}
