namespace SweetTrouble.Engine;

/// <summary>
/// The stored settings: integers, floats and texts by key. A missing key reads as the given
/// default. Changes are saved at the end of the frame in which they happen.
/// </summary>
public interface ISettingsStore
{
    int GetInt(string key, int defaultValue = 0);
    float GetFloat(string key, float defaultValue = 0f);
    string GetString(string key, string defaultValue = "");
    void SetInt(string key, int value);
    void SetFloat(string key, float value);
    void SetString(string key, string value);
    bool HasKey(string key);
    void DeleteKey(string key);
    void DeleteAll();

    /// <summary>Whether something changed since the last save.</summary>
    bool IsDirty { get; }
    void Save();

    /// <summary>
    /// Why saves are held back on purpose (a settings file that could not be read is never saved
    /// over), or null while they go to the store as usual.
    /// </summary>
    string? SavesWithheld => null;
}
