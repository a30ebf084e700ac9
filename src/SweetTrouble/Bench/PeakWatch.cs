namespace SweetTrouble;

/// <summary>Notes the scene in which the process's peak memory last rose, with an account of the memory then.</summary>
public sealed class PeakWatch(Func<(long Textures, long Pictures)> textureBytes)
{
    double seen;

    public (string Scene, int Lap, MemoryAccount Account, double TexturesMb, double PicturesMb)? At { get; private set; }

    /// <summary>Call after each step of the tour: an account is taken only when the peak rose since the last call.</summary>
    public void Check(string scene, int lap)
    {
        double now = MemoryAccount.PeakNowMb();
        if (now <= seen) return;
        seen = now;
        var (textures, pictures) = textureBytes();
        At = (scene, lap, MemoryAccount.Take(), textures / (1024.0 * 1024.0), pictures / (1024.0 * 1024.0));
    }
}
