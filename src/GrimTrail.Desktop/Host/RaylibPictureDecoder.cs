using GrimTrail.Engine.Net;
using Raylib_cs;

namespace GrimTrail.Desktop.Host;

/// <summary>
/// raylib's own image loader as the game's picture decoder. It needs no window (image loading is plain
/// memory work), so the headless game uses it as well. raylib's log lines about the file stay out of
/// the game's output.
/// </summary>
internal sealed class RaylibPictureDecoder : IPictureDecoder
{
    public unsafe Engine.Drawing.Texture? Decode(ReadOnlySpan<byte> file, string name)
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.None);
        Image image;
        try
        {
            image = Raylib.LoadImageFromMemory(".png", file.ToArray());
        }
        finally
        {
            Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        }

        if (image.Data == null || image.Width <= 0 || image.Height <= 0)
        {
            return null;
        }

        try
        {
            var colours = Raylib.LoadImageColors(image);
            if (colours == null)
            {
                return null;
            }

            try
            {
                var texture = new Engine.Drawing.Texture(name, image.Width, image.Height);
                for (var i = 0; i < texture.Pixels.Length; i++)
                {
                    var c = colours[i];
                    texture.Pixels[i] = new Engine.Drawing.Color(c.R, c.G, c.B, c.A);
                }

                return texture;
            }
            finally
            {
                Raylib.UnloadImageColors(colours);
            }
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }
}
