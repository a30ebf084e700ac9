using System.Text.Json;
using System.Text.Json.Serialization;

namespace SweetTrouble.Engine;

/// <summary>The values of a settings store, and their JSON form on disk.</summary>
public sealed class SettingsData
{
    [JsonPropertyName("ints")] public Dictionary<string, int> Ints { get; set; } = new();
    [JsonPropertyName("floats")] public Dictionary<string, float> Floats { get; set; } = new();
    [JsonPropertyName("strings")] public Dictionary<string, string> Strings { get; set; } = new();

    /// <summary>The file's bytes, written without a text encoder in between.</summary>
    public byte[] ToUtf8Json() => JsonSerializer.SerializeToUtf8Bytes(this, SettingsJson.Default.SettingsData);

    /// <summary>Parses a settings file; throws on anything that is not a whole, well-formed file.</summary>
    public static SettingsData FromJson(string json)
    {
        var d = JsonSerializer.Deserialize(json, SettingsJson.Default.SettingsData) ?? throw new JsonException("empty settings");
        d.Ints ??= new(); d.Floats ??= new(); d.Strings ??= new();
        return d;
    }

    /// <summary>
    /// Runs both directions once on a worker thread, so the first save in play finds the code
    /// compiled instead of paying for it in the middle of a frame. One value of each kind, because
    /// an empty dictionary never reaches the code that writes numbers and strings.
    /// </summary>
    public static Task WarmUp() => Task.Run(() =>
    {
        var sample = new SettingsData();
        sample.Ints["warm"] = 1;
        sample.Floats["warm"] = 0.5f;
        sample.Strings["warm"] = "warm";
        FromJson(System.Text.Encoding.UTF8.GetString(sample.ToUtf8Json()));
        FolderSync.WarmUp();
    });
}

// Written at build time: the reflection-based serialiser spent a quarter of a second on the first
// save, a hitch in the middle of play.
// A NaN volume must not make every later save fail, hence the named literals.
[JsonSourceGenerationOptions(WriteIndented = true, NumberHandling = JsonNumberHandling.AllowNamedFloatingPointLiterals)]
[JsonSerializable(typeof(SettingsData))]
internal sealed partial class SettingsJson : JsonSerializerContext;
