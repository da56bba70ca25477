using Raylib_cs;

namespace Pelko.Desktop.Rendering;

/// <summary>
/// A picture to draw into that has only colour. raylib's render textures carry a depth buffer as large as the
/// picture, which flat drawing (the UI's still layers, a label's text) never reads; on a software renderer it is
/// ordinary memory, a window-sized layer's worth each.
/// </summary>
internal static class ColorTarget
{
    /// <summary>A colour-only target of this size, unloaded with <see cref="Raylib.UnloadRenderTexture"/>; its id is 0 when the driver refuses it.</summary>
    public static RenderTexture2D Load(int width, int height)
    {
        var target = new RenderTexture2D { Id = Rlgl.LoadFramebuffer() };
        if (target.Id == 0) return target;
        unsafe
        {
            target.Texture = new Texture2D
            {
                Id = Rlgl.LoadTexture(null, width, height, PixelFormat.UncompressedR8G8B8A8, 1),
                Width = width,
                Height = height,
                Mipmaps = 1,
                Format = PixelFormat.UncompressedR8G8B8A8,
            };
        }
        Rlgl.EnableFramebuffer(target.Id);
        Rlgl.FramebufferAttach(target.Id, target.Texture.Id, FramebufferAttachType.ColorChannel0, FramebufferAttachTextureType.Texture2D, 0);
        var complete = Rlgl.FramebufferComplete(target.Id);
        Rlgl.DisableFramebuffer();
        if (complete) return target;
        Raylib.UnloadRenderTexture(target);
        return default;
    }
}
