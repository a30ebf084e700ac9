using System.Reflection;

namespace SweetTrouble.Game;

/// <summary>A library the game ships with, and the licence it comes under.</summary>
public readonly record struct Library(string Name, string Licence);

/// <summary>What the About dialog tells: the game's version and the libraries inside it.</summary>
public static class Credits
{
    /// <summary>The libraries in the shipped game (their own dependencies too), by what they do: runtime, window, drawing, SVG, data, physics, sound.</summary>
    public static IReadOnlyList<Library> Libraries { get; } = new Library[]
    {
        new(".NET", "MIT"),
        new("raylib", "zlib"),
        new("Raylib-cs", "zlib"),
        new("Skia", "BSD-3-Clause"),
        new("SkiaSharp", "MIT"),
        new("HarfBuzzSharp", "MIT"),
        new("Svg.Skia", "MIT"),
        new("Svg.Model · Svg.Animation", "MIT"),
        new("Svg.SceneGraph · ShimSkiaSharp", "MIT"),
        new("Svg.Custom", "MS-PL"),
        new("ExCSS", "MIT"),
        new("YamlDotNet · System.IO.Hashing", "MIT"),
        new("Aether.Physics2D", "MS-PL"),
        new("NVorbis", "MIT"),
    };

    /// <summary>The version the game was built as ("1.0.0"), without the build's source mark.</summary>
    public static string Version { get; } = ReadVersion();

    static string ReadVersion()
    {
        var asm = typeof(Credits).Assembly;
        var v = asm.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion
            ?? asm.GetName().Version?.ToString(3) ?? "0";
        int plus = v.IndexOf('+');
        return plus >= 0 ? v[..plus] : v;
    }
}
