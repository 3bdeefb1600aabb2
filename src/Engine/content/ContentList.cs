namespace Hookline.Engine.Content;

/// <summary>A list value, block (<c>- item</c>) or flow (<c>[a, b]</c>).</summary>
internal sealed class ContentList(ContentNode[] items, int line, int column) : ContentNode(line, column)
{
    /// <summary>The items in file order.</summary>
    public ContentNode[] Items { get; } = items;

    /// <summary>How many items the list has.</summary>
    public int Count => Items.Length;
}
