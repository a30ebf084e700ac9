/*
 * Holds settings in one SettingsData object with a table each for integers, floats and texts.
 * Setters and deletes change the tables and raise IsDirty; Save hands over to Persist, which does
 * nothing here and is the hook for a subclass that writes the data out, then lowers the flag.
 */
namespace SweetTrouble.Engine;

/// <summary>Settings kept in memory only: tests, and the base of the file store.</summary>
public class MemorySettingsStore : ISettingsStore
{
    protected SettingsData data = new();

    public bool IsDirty { get; protected set; }

    /// <inheritdoc />
    public virtual string? SavesWithheld => null;

    public int SaveCount { get; private set; }

    /// <summary>
    /// Looks in the integer table only: a key stored as a float reads as the default, not as a
    /// converted number.
    /// </summary>
    public int GetInt(string key, int defaultValue = 0) => data.Ints.TryGetValue(key, out var v) ? v : defaultValue;
    public float GetFloat(string key, float defaultValue = 0f) => data.Floats.TryGetValue(key, out var v) ? v : defaultValue;
    public string GetString(string key, string defaultValue = "") => data.Strings.TryGetValue(key, out var v) ? v : defaultValue;

    // A key holds one kind of value: writing another kind replaces it.
    public void SetInt(string key, int value) { Clear(key); data.Ints[key] = value; IsDirty = true; }
    public void SetFloat(string key, float value) { Clear(key); data.Floats[key] = value; IsDirty = true; }
    public void SetString(string key, string value) { Clear(key); data.Strings[key] = value ?? ""; IsDirty = true; }

    public bool HasKey(string key) => data.Ints.ContainsKey(key) || data.Floats.ContainsKey(key) || data.Strings.ContainsKey(key);

    /// <summary>
    /// Deleting a missing key leaves IsDirty as it was.
    /// </summary>
    public void DeleteKey(string key) { if (HasKey(key)) { Clear(key); IsDirty = true; } }

    public void DeleteAll() { data = new SettingsData(); IsDirty = true; }

    public void Save()
    {
        // Persist goes first: if an override throws, IsDirty stays true and SaveCount does not
        // move.
        Persist();
        IsDirty = false;
        SaveCount++;
    }

    protected virtual void Persist() { }

    void Clear(string key) { data.Ints.Remove(key); data.Floats.Remove(key); data.Strings.Remove(key); }
}
