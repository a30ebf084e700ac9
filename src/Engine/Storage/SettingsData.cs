using System.Text.Json;

namespace SweetTrouble.Engine;

/// <summary>The values of a settings store, and their JSON form on disk.</summary>
/// <remarks>
/// Read and written token by token rather than through the serialiser: the file is read on the way
/// to the first frame, and even the build-time serialiser compiled some 60 methods of generic
/// dictionary code at run time there (20-40 ms of a start, on a core the window also wanted).
/// </remarks>
public sealed class SettingsData
{
    public Dictionary<string, int> Ints { get; set; } = new();
    public Dictionary<string, float> Floats { get; set; } = new();
    public Dictionary<string, string> Strings { get; set; } = new();

    /// <summary>The file's bytes, written without a text encoder in between.</summary>
    public byte[] ToUtf8Json()
    {
        var buffer = new System.Buffers.ArrayBufferWriter<byte>(256);
        using (var w = new Utf8JsonWriter(buffer, new JsonWriterOptions { Indented = true }))
        {
            w.WriteStartObject();
            w.WriteStartObject("ints");
            foreach (var (k, v) in Ints) w.WriteNumber(k, v);
            w.WriteEndObject();
            w.WriteStartObject("floats");
            foreach (var (k, v) in Floats)
            {
                // A NaN volume must not make every later save fail, hence the named literals.
                if (float.IsFinite(v)) w.WriteNumber(k, v);
                else w.WriteString(k, float.IsNaN(v) ? "NaN" : v > 0 ? "Infinity" : "-Infinity");
            }
            w.WriteEndObject();
            w.WriteStartObject("strings");
            foreach (var (k, v) in Strings) w.WriteString(k, v);
            w.WriteEndObject();
            w.WriteEndObject();
        }
        return buffer.WrittenSpan.ToArray();
    }

    /// <summary>
    /// Parses a settings file; throws <see cref="JsonException"/> on anything that is not a whole,
    /// well-formed file. Unknown keys are skipped, a null table reads as empty, the last of a
    /// repeated key wins, and floats may be written "NaN", "Infinity" or "-Infinity".
    /// </summary>
    public static SettingsData FromJson(string json)
    {
        var r = new Utf8JsonReader(System.Text.Encoding.UTF8.GetBytes(json));
        Next(ref r);
        if (r.TokenType == JsonTokenType.Null) throw new JsonException("empty settings");
        Expect(ref r, JsonTokenType.StartObject);
        var d = new SettingsData();
        while (Next(ref r) == JsonTokenType.PropertyName)
        {
            var key = r.GetString();
            Next(ref r);
            switch (key)
            {
                case "ints": d.Ints = ReadTable(ref r, static (ref Utf8JsonReader v) => v.TokenType == JsonTokenType.Number && v.TryGetInt32(out var i) ? i : throw Unexpected(ref v)); break;
                case "floats": d.Floats = ReadTable(ref r, static (ref Utf8JsonReader v) => ReadFloat(ref v)); break;
                case "strings": d.Strings = ReadTable(ref r, static (ref Utf8JsonReader v) => v.TokenType is JsonTokenType.String or JsonTokenType.Null ? v.GetString()! : throw Unexpected(ref v)); break;
                default: r.Skip(); break;
            }
        }
        Expect(ref r, JsonTokenType.EndObject);
        if (r.Read()) throw Unexpected(ref r);
        return d;
    }

    delegate T ValueReader<T>(ref Utf8JsonReader r);

    static Dictionary<string, T> ReadTable<T>(ref Utf8JsonReader r, ValueReader<T> value)
    {
        var table = new Dictionary<string, T>();
        if (r.TokenType == JsonTokenType.Null) return table;
        Expect(ref r, JsonTokenType.StartObject);
        while (Next(ref r) == JsonTokenType.PropertyName)
        {
            var key = r.GetString()!;
            Next(ref r);
            table[key] = value(ref r);
        }
        Expect(ref r, JsonTokenType.EndObject);
        return table;
    }

    static float ReadFloat(ref Utf8JsonReader r)
    {
        if (r.TokenType == JsonTokenType.Number && r.TryGetSingle(out var f)) return f;
        // A NaN volume written once must read back, not turn the whole file into damage.
        if (r.TokenType == JsonTokenType.String)
            switch (r.GetString())
            {
                case "NaN": return float.NaN;
                case "Infinity": return float.PositiveInfinity;
                case "-Infinity": return float.NegativeInfinity;
            }
        throw Unexpected(ref r);
    }

    static JsonTokenType Next(ref Utf8JsonReader r) => r.Read() ? r.TokenType : throw new JsonException("the settings file ends too early");

    static void Expect(ref Utf8JsonReader r, JsonTokenType type)
    {
        if (r.TokenType != type) throw Unexpected(ref r);
    }

    static JsonException Unexpected(ref Utf8JsonReader r) => new($"unexpected {r.TokenType} at byte {r.TokenStartIndex} of the settings file");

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
