using System.Collections.Concurrent;
using YamlDotNet.RepresentationModel;

namespace SweetTrouble.Engine;

/// <summary>
/// Parsed scene files passed from a source that reads ahead (the start-up warm-up, in a runtime of
/// its own) to the game's source, which would otherwise parse the same text again on the scene
/// change (YAML parsing is most of a first read, about 20 ms for a level and its prefabs). Keyed by
/// the whole text, so a file changed in between is simply parsed anew. A parse is handed over once
/// and then belongs to its taker; its giver no longer touches it.
/// </summary>
internal static class ParsedFileHandoff
{
    // A few files at most (the scenes a run meets first and their prefabs); a cap keeps a reader
    // that is never followed from holding more.
    const int MaxHeld = 64;

    static readonly ConcurrentDictionary<string, YamlStream> held = new(StringComparer.Ordinal);

    public static void Offer(string text, YamlStream parsed)
    {
        if (held.Count < MaxHeld) held.TryAdd(text, parsed);
    }

    public static YamlStream? Take(string text) => !held.IsEmpty && held.TryRemove(text, out var parsed) ? parsed : null;

    /// <summary>How many parses wait for a taker (tests look at it).</summary>
    internal static int Count => held.Count;

    internal static void Clear() => held.Clear();
}
