namespace Lintora.Engine;

/// <summary>The persisted key-value store of 32-bit ints, floats and texts.</summary>
public interface IPreferences
{
    /// <summary>The int of a key, or the default.</summary>
    int GetInt(string key, int defaultValue = 0);

    /// <summary>Sets an int.</summary>
    void SetInt(string key, int value);

    /// <summary>The float of a key, or the default.</summary>
    float GetFloat(string key, float defaultValue = 0f);

    /// <summary>Sets a float.</summary>
    void SetFloat(string key, float value);

    /// <summary>The text of a key, or the default.</summary>
    string GetString(string key, string defaultValue = "");

    /// <summary>Sets a text.</summary>
    void SetString(string key, string value);

    /// <summary>True when the key exists.</summary>
    bool HasKey(string key);

    /// <summary>Removes a key.</summary>
    void DeleteKey(string key);

    /// <summary>Removes every key.</summary>
    void DeleteAll();

    /// <summary>Writes every change to disk now.</summary>
    void Save();

    /// <summary>Writes pending changes; the world calls it at the end of every frame.</summary>
    void Flush();
}

/// <summary>A store kept in memory only, for tests that need no disk.</summary>
public sealed class MemoryPreferences : IPreferences
{
    readonly Dictionary<string, object> values = new();

    /// <inheritdoc/>
    public int GetInt(string key, int defaultValue = 0) => values.TryGetValue(key, out var v) && v is int i ? i : defaultValue;

    /// <inheritdoc/>
    public void SetInt(string key, int value) => values[key] = value;

    /// <inheritdoc/>
    public float GetFloat(string key, float defaultValue = 0f) => values.TryGetValue(key, out var v) && v is float f ? f : defaultValue;

    /// <inheritdoc/>
    public void SetFloat(string key, float value) => values[key] = value;

    /// <inheritdoc/>
    public string GetString(string key, string defaultValue = "") => values.TryGetValue(key, out var v) && v is string s ? s : defaultValue;

    /// <inheritdoc/>
    public void SetString(string key, string value) => values[key] = value;

    /// <inheritdoc/>
    public bool HasKey(string key) => values.ContainsKey(key);

    /// <inheritdoc/>
    public void DeleteKey(string key) => values.Remove(key);

    /// <inheritdoc/>
    public void DeleteAll() => values.Clear();

    /// <inheritdoc/>
    public void Save() { }

    /// <inheritdoc/>
    public void Flush() { }
}
