namespace Hookline.Engine.Storage;

/// <summary>
/// A settings store held in memory only: the cache behind the database store, and the store of
/// tests that must leave nothing on disk.
/// </summary>
public class MemorySettingsStore : ISettingsStore
{
    private readonly Dictionary<string, SettingValue> _values = new(StringComparer.Ordinal);

    /// <summary>Every stored key and value.</summary>
    public IReadOnlyDictionary<string, SettingValue> Values => _values;

    /// <inheritdoc/>
    public int GetInt(string key) =>
        _values.TryGetValue(key, out SettingValue v) && v.Kind == SettingKind.Integer ? (int)v.Integer : 0;

    /// <inheritdoc/>
    public float GetFloat(string key) =>
        _values.TryGetValue(key, out SettingValue v) && v.Kind == SettingKind.Float ? (float)v.Real : 0f;

    /// <inheritdoc/>
    public string GetString(string key) =>
        _values.TryGetValue(key, out SettingValue v) && v.Kind == SettingKind.Text ? v.Text ?? string.Empty : string.Empty;

    /// <inheritdoc/>
    public bool HasKey(string key) => _values.ContainsKey(key);

    /// <inheritdoc/>
    public void SetInt(string key, int value) => Store(key, SettingValue.Of(value));

    /// <inheritdoc/>
    public void SetFloat(string key, float value) => Store(key, SettingValue.Of(value));

    /// <inheritdoc/>
    public void SetString(string key, string value) => Store(key, SettingValue.Of(value ?? string.Empty));

    /// <inheritdoc/>
    public void DeleteKey(string key)
    {
        if (_values.Remove(key))
        {
            Persist(key, null);
        }
    }

    /// <summary>Puts a value in memory without persisting it (used when loading from disk).</summary>
    protected void Load(string key, SettingValue value) => _values[key] = value;

    /// <summary>Called after every change; a durable store writes it out before returning.</summary>
    /// <param name="key">The key that changed.</param>
    /// <param name="value">The new value, or null when the key was removed.</param>
    protected virtual void Persist(string key, SettingValue? value)
    {
    }

    private void Store(string key, SettingValue value)
    {
        ArgumentNullException.ThrowIfNull(key);
        _values[key] = value;
        Persist(key, value);
    }
}
