using System.Text.RegularExpressions;
using System.Xml;

namespace SweetTrouble.Engine.Desktop;

/// <summary>
/// Art is drawn from its own file only. The SVG library follows a link to any file or web address
/// it is given (an image, a pattern in another file, a style sheet, an entity), so a picture is
/// checked first and refused when anything in it points outside itself.
/// </summary>
public static partial class SvgReferences
{
    /// <summary>What in <paramref name="svg"/> points outside the picture, or null when nothing does; throws <see cref="XmlException"/> on text that is not well-formed.</summary>
    public static string? FindExternal(string svg)
    {
        // The DOCTYPE is parsed only to be seen and refused below; nothing it names is fetched.
        var settings = new XmlReaderSettings { DtdProcessing = DtdProcessing.Parse, XmlResolver = null, MaxCharactersFromEntities = 1 << 16 };
        using var reader = XmlReader.Create(new StringReader(svg), settings);
        bool inStyle = false;
        while (reader.Read())
        {
            switch (reader.NodeType)
            {
                case XmlNodeType.DocumentType:
                    return "a DOCTYPE (its entities can name files and web addresses)";
                case XmlNodeType.ProcessingInstruction:
                    return $"the instruction <?{reader.Name}?>";
                case XmlNodeType.Element:
                    inStyle = reader.LocalName == "style" && !reader.IsEmptyElement;
                    while (reader.MoveToNextAttribute())
                    {
                        if (reader.LocalName == "href" && !IsInside(reader.Value)) return $"{reader.Name}=\"{Short(reader.Value)}\"";
                        if (ExternalUrl(reader.Value) is { } url) return $"url({Short(url)}) in {reader.Name}";
                    }
                    break;
                case XmlNodeType.EndElement:
                    inStyle = false;
                    break;
                case XmlNodeType.Text or XmlNodeType.CDATA when inStyle:
                    if (reader.Value.Contains("@import", StringComparison.OrdinalIgnoreCase)) return "@import in a style sheet";
                    if (ExternalUrl(reader.Value) is { } sheetUrl) return $"url({Short(sheetUrl)}) in a style sheet";
                    break;
            }
        }
        return null;
    }

    // A link to another part of the same picture, or a picture carried inside the link itself
    // (except another SVG, which could link out on its own).
    static bool IsInside(string href)
    {
        var h = href.Trim();
        if (h.StartsWith('#')) return true;
        return h.StartsWith("data:", StringComparison.OrdinalIgnoreCase) && !h.StartsWith("data:image/svg", StringComparison.OrdinalIgnoreCase);
    }

    static string? ExternalUrl(string value)
    {
        foreach (Match m in UrlPattern().Matches(value))
        {
            var target = m.Groups[1].Value.Trim().Trim('"', '\'').Trim();
            if (!IsInside(target)) return target;
        }
        return null;
    }

    static string Short(string s) => s.Length <= 60 ? s : s[..57] + "...";

    [GeneratedRegex(@"url\(([^)]*)\)", RegexOptions.IgnoreCase)]
    private static partial Regex UrlPattern();
}
