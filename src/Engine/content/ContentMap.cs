namespace Hookline.Engine.Content;

/// <summary>A mapping value, block (<c>key: value</c> lines) or flow (<c>{ key: value }</c>), its keys in file order and distinct.</summary>
internal sealed class ContentMap : ContentNode
{
    private readonly ContentNode[] _keys;
    private readonly ContentNode[] _values;

    public ContentMap(ContentNode[] keys, ContentNode[] values, int line, int column)
        : base(line, column)
    {
        if (keys.Length != values.Length)
        {
            throw new ArgumentException($"{keys.Length} keys for {values.Length} values", nameof(values));
        }

        _keys = keys;
        _values = values;
    }

    /// <summary>How many entries the mapping has.</summary>
    public int Count => _keys.Length;

    /// <summary>The key of entry <paramref name="index"/>.</summary>
    public ContentNode KeyAt(int index) => _keys[index];

    /// <summary>The value of entry <paramref name="index"/>.</summary>
    public ContentNode ValueAt(int index) => _values[index];

    /// <summary>The value under the plain, untagged key <paramref name="key"/>, or null when there is none.</summary>
    public ContentNode? Find(string key)
    {
        for (int i = 0; i < _keys.Length; i++)
        {
            if (IsKey(_keys[i], key))
            {
                return _values[i];
            }
        }

        return null;
    }

    /// <summary>True when <paramref name="node"/> is the untagged text key <paramref name="key"/>, whatever its quoting.</summary>
    public static bool IsKey(ContentNode node, string key) =>
        node is ContentScalar { Tag.Length: 0 } scalar && string.Equals(scalar.Value, key, StringComparison.Ordinal);
}
