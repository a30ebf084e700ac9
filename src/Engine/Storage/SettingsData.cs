using System.Text.Json;
using System.Text.Json.Serialization;

namespace SweetTrouble.Engine;

/// <summary>The values of a settings store, and their JSON form on disk.</summary>
public sealed class SettingsData
{
    [JsonPropertyName("ints")] public Dictionary<string, int> Ints { get; set; } = new();
    [JsonPropertyName("floats")] public Dictionary<string, float> Floats { get; set; } = new();
    [JsonPropertyName("strings")] public Dictionary<string, string> Strings { get; set; } = new();

    // A NaN volume must not make every later save fail.
    static readonly JsonSerializerOptions options = new()
    {
        WriteIndented = true,
        NumberHandling = JsonNumberHandling.AllowNamedFloatingPointLiterals,
    };

    public string ToJson() => JsonSerializer.Serialize(this, options);

    /// <summary>Parses a settings file; throws on anything that is not a whole, well-formed file.</summary>
    public static SettingsData FromJson(string json)
    {
        var d = JsonSerializer.Deserialize<SettingsData>(json, options) ?? throw new JsonException("empty settings");
        d.Ints ??= new(); d.Floats ??= new(); d.Strings ??= new();
        return d;
    }
}
