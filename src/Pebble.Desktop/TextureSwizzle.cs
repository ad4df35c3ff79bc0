using System.Runtime.InteropServices;
using Raylib_cs;

namespace Pebble.Desktop;

/// <summary>
/// Sets which channels a texture's samples read, a GL call Raylib does not offer. A font atlas is
/// white everywhere and only its coverage varies, so it is stored as one channel and read as white
/// with that channel for alpha: half the memory of Raylib's grey+alpha atlas, the same samples.
/// </summary>
internal static unsafe class TextureSwizzle
{
    private const int Texture2D = 0x0DE1;     // GL_TEXTURE_2D
    private const int SwizzleRgba = 0x8E46;   // GL_TEXTURE_SWIZZLE_RGBA
    private const int One = 1;                // GL_ONE
    private const int Red = 0x1903;           // GL_RED

    private static readonly delegate* unmanaged<int, int, int*, void> TexParameteriv = Find();

    /// <summary>Whether the GL library was found; without it atlases stay grey+alpha.</summary>
    public static bool Available => TexParameteriv != null;

    /// <summary>Makes <paramref name="texture"/> (one channel) sample as white with its channel as alpha.</summary>
    public static void WhiteWithRedAsAlpha(Texture2D texture)
    {
        if (TexParameteriv == null) return;
        var mask = stackalloc int[] { One, One, One, Red };
        Rlgl.EnableTexture(texture.Id);
        TexParameteriv(Texture2D, SwizzleRgba, mask);
        Rlgl.DisableTexture();
    }

    private static delegate* unmanaged<int, int, int*, void> Find()
    {
        // On Linux through the GLX library the window already uses (asking it maps nothing new);
        // elsewhere, and failing that, from the system's GL library: the call is as old as OpenGL 1.1,
        // so that library exports it directly.
        if (OperatingSystem.IsLinux() && NativeLibrary.TryLoad("libGLX.so.0", out var glx)
            && NativeLibrary.TryGetExport(glx, "glXGetProcAddressARB", out var lookup))
        {
            var name = "glTexParameteriv\0"u8;
            fixed (byte* n = name)
            {
                var f = ((delegate* unmanaged<byte*, nint>)lookup)(n);
                if (f != 0) return (delegate* unmanaged<int, int, int*, void>)f;
            }
        }
        string[] names = OperatingSystem.IsWindows() ? ["opengl32.dll"]
            : OperatingSystem.IsMacOS() ? ["/System/Library/Frameworks/OpenGL.framework/OpenGL"]
            : ["libGL.so.1", "libGL.so"];
        foreach (var lib in names)
            if (NativeLibrary.TryLoad(lib, out var handle) && NativeLibrary.TryGetExport(handle, "glTexParameteriv", out var f))
                return (delegate* unmanaged<int, int, int*, void>)f;
        return null;
    }
}
