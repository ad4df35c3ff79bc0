using System.Runtime.InteropServices;
using Raylib_cs;

namespace Pebble.Desktop;

/// <summary>
/// Copies a render texture's pixels into the window's back buffer with one framebuffer blit: no
/// quad, no shader, no texture filtering, so the copy costs a software renderer a fraction of a
/// textured draw and every pixel lands unchanged.
/// </summary>
internal static partial class FrameBlit
{
    private const uint ReadFramebuffer = 0x8CA8;
    private const uint DrawFramebuffer = 0x8CA9;
    private const uint Framebuffer = 0x8D40;
    private const int ColorBufferBit = 0x4000;

    /// <summary>
    /// Puts the whole of <paramref name="target"/> at (<paramref name="x"/>, <paramref name="y"/>) of
    /// the window, in window pixels from its top left, at its own size.
    /// </summary>
    public static void ToWindow(RenderTexture2D target, int x, int y, int windowHeight)
    {
        var w = target.Texture.Width;
        var h = target.Texture.Height;
        Rlgl.DrawRenderBatchActive();
        Rlgl.BindFramebuffer(ReadFramebuffer, target.Id);
        Rlgl.BindFramebuffer(DrawFramebuffer, 0);
        // Framebuffers count rows from the bottom; a render texture holds its picture the same way up.
        var bottom = windowHeight - y - h;
        Blit(0, 0, w, h, x, bottom, x + w, bottom + h, ColorBufferBit);
        Rlgl.BindFramebuffer(Framebuffer, 0);
    }

    // The binding in Raylib-cs drops this function's arguments, so it is declared here as raylib has it
    // (the corners of both rectangles, then the buffers to copy; nearest-texel copy).
    [LibraryImport("raylib", EntryPoint = "rlBlitFramebuffer")]
    [UnmanagedCallConv(CallConvs = [typeof(System.Runtime.CompilerServices.CallConvCdecl)])]
    private static partial void Blit(int srcX0, int srcY0, int srcX1, int srcY1, int dstX0, int dstY0, int dstX1, int dstY1, int mask);
}
