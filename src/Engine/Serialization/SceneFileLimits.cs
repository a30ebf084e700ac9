using YamlDotNet.Core;
using YamlDotNet.Core.Events;

namespace SweetTrouble.Engine;

/// <summary>
/// Bounds on what one scene or prefab file may make the reader build. A few kilobytes of aliases
/// can stand for millions of values, and nesting thousands deep exhausts the stack of anything
/// that walks the tree. The parser's events are counted as they pass, so a file over a bound is
/// refused with its line before the tree is built.
/// </summary>
internal sealed class SceneFileLimits(IParser inner) : IParser
{
    /// <summary>Values (mappings, lists and scalars, keys too) a file may stand for, an alias counting as all it names.</summary>
    public const int MaxValues = 50_000;

    /// <summary>How deep mappings and lists may nest, aliases expanded.</summary>
    public const int MaxDepth = 256;

    readonly Dictionary<string, (long Values, int Height)> anchors = new(StringComparer.Ordinal);
    readonly List<OpenNode> open = new();
    long values;

    sealed class OpenNode(string? anchor, long valuesBefore)
    {
        public string? Anchor { get; } = anchor;
        public long ValuesBefore { get; } = valuesBefore;
        public int Height { get; set; }
    }

    public ParsingEvent? Current => inner.Current;

    public bool MoveNext()
    {
        if (!inner.MoveNext()) return false;
        var e = inner.Current!;
        switch (e)
        {
            case Scalar s:
                Count(1, e);
                if (!s.Anchor.IsEmpty) anchors[s.Anchor.Value] = (1, 0);
                break;
            case MappingStart or SequenceStart:
                var node = (NodeEvent)e;
                Count(1, e);
                open.Add(new OpenNode(node.Anchor.IsEmpty ? null : node.Anchor.Value, values - 1));
                if (open.Count > MaxDepth) throw new SceneFileLimitException(e.Start.Line, $"expected mappings and lists nested at most {MaxDepth} deep, found deeper");
                break;
            case MappingEnd or SequenceEnd when open.Count > 0:
                var done = open[^1];
                open.RemoveAt(open.Count - 1);
                if (done.Anchor != null) anchors[done.Anchor] = (values - done.ValuesBefore, done.Height + 1);
                Raise(done.Height + 1);
                break;
            case AnchorAlias alias:
                var name = alias.Value.Value;
                if (anchors.TryGetValue(name, out var named))
                {
                    Count(named.Values, e);
                    if (open.Count + named.Height > MaxDepth)
                        throw new SceneFileLimitException(e.Start.Line, $"expected mappings and lists nested at most {MaxDepth} deep, found '*{name}' nesting deeper");
                    Raise(named.Height);
                }
                else if (open.Any(o => o.Anchor == name))
                    throw new SceneFileLimitException(e.Start.Line, $"expected an alias to a finished value, found '*{name}' inside the value it names");
                break;
        }
        return true;
    }

    void Count(long n, ParsingEvent at)
    {
        values += n;
        if (values > MaxValues)
            throw new SceneFileLimitException(at.Start.Line, $"expected at most {MaxValues} values in one file (an alias counts as everything it names), found more by here");
    }

    void Raise(int height)
    {
        if (open.Count > 0 && open[^1].Height < height) open[^1].Height = height;
    }
}

/// <summary>A file over one of the <see cref="SceneFileLimits"/>, at <see cref="Line"/>.</summary>
internal sealed class SceneFileLimitException(long line, string message) : Exception(message)
{
    public long Line { get; } = line;
}
