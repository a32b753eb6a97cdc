using System.Runtime.InteropServices;

namespace GrimTrail.Desktop.Host;

/// <summary>
/// Tells the graphics library to read a one-byte texture as white with that byte for alpha (a texture
/// swizzle), so a font atlas needs no white byte beside each coverage byte. Called on the window's
/// thread with its context current. Only where the desktop's OpenGL library is found by name (Linux);
/// elsewhere, or if it fails, the caller uploads white and coverage side by side instead.
/// </summary>
internal static class GlCoverage
{
    private const int Texture2D = 0x0DE1;
    private const int SwizzleRed = 0x8E42;
    private const int SwizzleGreen = 0x8E43;
    private const int SwizzleBlue = 0x8E44;
    private const int SwizzleAlpha = 0x8E45;
    private const int One = 1;
    private const int Red = 0x1903;
    private const int NoError = 0;

    private static bool failed;

    public static bool IsAvailable => OperatingSystem.IsLinux() && !failed && !Off;

    /// <summary>Turns the swizzle off, as on a system without it (tests of the other way).</summary>
    internal static bool Off { get; set; }

    /// <summary>True once the texture reads as (1, 1, 1, its byte).</summary>
    public static bool ReadAsAlpha(uint texture)
    {
        if (!IsAvailable || texture == 0)
        {
            return false;
        }

        try
        {
            // Errors left by earlier calls are not this one's.
            for (var i = 0; i < 16 && glGetError() != NoError; i++)
            {
            }

            glBindTexture(Texture2D, texture);
            glTexParameteri(Texture2D, SwizzleRed, One);
            glTexParameteri(Texture2D, SwizzleGreen, One);
            glTexParameteri(Texture2D, SwizzleBlue, One);
            glTexParameteri(Texture2D, SwizzleAlpha, Red);

            // Read back: a library that is loaded but not the one drawing (no context of its own current)
            // takes every call without an error and does nothing, and the atlas would show as solid boxes.
            var alpha = 0;
            glGetTexParameteriv(Texture2D, SwizzleAlpha, ref alpha);
            glBindTexture(Texture2D, 0);
            if (glGetError() == NoError && alpha == Red)
            {
                return true;
            }
        }
        catch (Exception error) when (error is DllNotFoundException or EntryPointNotFoundException)
        {
        }

        failed = true;
        return false;
    }

    [DllImport("libGL.so.1")]
    private static extern void glBindTexture(int target, uint texture);

    [DllImport("libGL.so.1")]
    private static extern void glTexParameteri(int target, int name, int value);

    [DllImport("libGL.so.1")]
    private static extern void glGetTexParameteriv(int target, int name, ref int value);

    [DllImport("libGL.so.1")]
    private static extern int glGetError();
}
