/*
 * Gives a test its own folder under the system's temp path, named by a fresh GUID so runs do not
 * collide; Dispose removes the tree, and an IOException there does not fail the test.
 */
namespace SweetTrouble.Engine.Tests.Audio;

/// <summary>A throwaway assets folder for loader tests.</summary>
sealed class TempAssets : IDisposable
{
    public TempAssets()
    {
        Root = Path.Combine(Path.GetTempPath(), "st-audio-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Path.Combine(Root, "sound"));
        Catalog = new AssetCatalog(Root);
    }

    public string Root { get; }
    public AssetCatalog Catalog { get; }

    /// <summary>
    /// The target's folder must already exist; the constructor makes sound.
    /// </summary>
    public void Write(string relative, string text) => File.WriteAllText(Path.Combine(Root, relative), text);
    public void Write(string relative, byte[] bytes) => File.WriteAllBytes(Path.Combine(Root, relative), bytes);

    public void Dispose()
    {
        try { Directory.Delete(Root, true); } catch (IOException) { }
    }
}
