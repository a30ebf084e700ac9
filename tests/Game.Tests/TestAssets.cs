/*
 * Builds a temporary assets folder that a test fills with chained Text and Sound calls and removes
 * by disposing it. Each instance has a folder name of its own, so tests do not meet each other's
 * files.
 */
using System.Text;
using SweetTrouble.Engine;

namespace SweetTrouble.Game.Tests;

/// <summary>A throw-away assets folder for tests that need files (sounds, language files).</summary>
public sealed class TestAssets : IDisposable
{
    /// <summary>
    /// Root is already set here, as property initializers run before the constructor body.
    /// </summary>
    public TestAssets() => Directory.CreateDirectory(Root);

    public string Root { get; } = Path.Combine(Path.GetTempPath(), "st-assets-" + Guid.NewGuid().ToString("N"));

    public AssetCatalog Catalog => new(Root);

    public TestAssets Text(string relative, string text)
    {
        var p = Path.Combine(Root, relative);
        Directory.CreateDirectory(Path.GetDirectoryName(p)!);
        File.WriteAllText(p, text);
        return this;
    }

    /// <summary>A short 16-bit mono tone as sound/NAME.wav.</summary>
    public TestAssets Sound(string name, float seconds = 0.5f)
    {
        const int rate = 8000;
        // Half a second gives 4000 samples, so 8000 data bytes and a RIFF size of 8036.
        int n = (int)(rate * seconds);
        using var ms = new MemoryStream();
        using (var w = new BinaryWriter(ms, Encoding.ASCII, leaveOpen: true))
        {
            w.Write("RIFF"u8); w.Write(36 + n * 2); w.Write("WAVE"u8);
            w.Write("fmt "u8); w.Write(16); w.Write((short)1); w.Write((short)1); w.Write(rate); w.Write(rate * 2); w.Write((short)2); w.Write((short)16);
            w.Write("data"u8); w.Write(n * 2);
            // A step of 0.3 radians at 8000 samples a second is a tone of about 382 Hz.
            for (int i = 0; i < n; i++) w.Write((short)(Math.Sin(i * 0.3) * 8000));
        }
        var p = Path.Combine(Root, "sound", name + ".wav");
        Directory.CreateDirectory(Path.GetDirectoryName(p)!);
        File.WriteAllBytes(p, ms.ToArray());
        return this;
    }

    public void Dispose()
    {
        // An IOException, such as from a file still open, does not fail the test.
        try { Directory.Delete(Root, true); } catch (IOException) { }
    }
}
