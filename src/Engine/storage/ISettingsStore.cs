namespace Hookline.Engine.Storage;

/// <summary>
/// A persistent key–value store of integer, float and text values. An absent key reads 0, 0.0 or
/// empty text; a value stored as one type and read as another reads as absent.
/// </summary>
public interface ISettingsStore
{
    /// <summary>The integer stored under the key, or 0.</summary>
    int GetInt(string key);

    /// <summary>The float stored under the key, or 0.</summary>
    float GetFloat(string key);

    /// <summary>The text stored under the key, or empty text.</summary>
    string GetString(string key);

    /// <summary>Whether any value is stored under the key.</summary>
    bool HasKey(string key);

    /// <summary>Stores an integer, replacing any value under the key.</summary>
    void SetInt(string key, int value);

    /// <summary>Stores a float, replacing any value under the key.</summary>
    void SetFloat(string key, float value);

    /// <summary>Stores a text, replacing any value under the key.</summary>
    void SetString(string key, string value);

    /// <summary>Removes the key and its value.</summary>
    void DeleteKey(string key);
}
