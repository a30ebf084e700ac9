using Raylib_cs;

namespace SweetTrouble.Engine.Desktop;

/// <summary>Offscreen pictures for 2D drawing.</summary>
public static class RenderTargets
{
    /// <summary>
    /// A render texture with a colour buffer only. The library's own kind adds a depth buffer as
    /// large as the picture, which nothing 2D reads: on a software renderer that is megabytes of
    /// memory for each full-screen target. <see cref="Raylib.UnloadRenderTexture"/> frees it.
    /// </summary>
    public static unsafe RenderTexture2D ColorOnly(int width, int height)
    {
        width = Math.Max(1, width);
        height = Math.Max(1, height);
        var target = new RenderTexture2D { Id = Rlgl.LoadFramebuffer() };
        if (target.Id == 0) return Raylib.LoadRenderTexture(width, height);
        Rlgl.EnableFramebuffer(target.Id);
        target.Texture = new Texture2D
        {
            Id = Rlgl.LoadTexture(null, width, height, PixelFormat.UncompressedR8G8B8A8, 1),
            Width = width,
            Height = height,
            Mipmaps = 1,
            Format = PixelFormat.UncompressedR8G8B8A8,
        };
        Rlgl.FramebufferAttach(target.Id, target.Texture.Id, FramebufferAttachType.ColorChannel0, FramebufferAttachTextureType.Texture2D, 0);
        bool complete = Rlgl.FramebufferComplete(target.Id);
        Rlgl.DisableFramebuffer();
        if (complete) return target;
        Raylib.UnloadRenderTexture(target);
        return Raylib.LoadRenderTexture(width, height);
    }
}
