using Raylib_cs;
using Serplex.Engine;

namespace Serplex.Desktop;

/// <summary>Reads the back buffer of the window: called after the frame is drawn and before it is shown.</summary>
public sealed class RaylibScreenCapture : IScreenCapture
{
    public unsafe Picture? Capture(int width, int height)
    {
        // The interface is still queued in the batch: without the flush the picture has the arena only.
        Rlgl.DrawRenderBatchActive();
        var img = Raylib.LoadImageFromScreen();
        try
        {
            if (img.Width <= 0 || img.Height <= 0 || img.Data == null) return null;
            Raylib.ImageFormat(ref img, PixelFormat.UncompressedR8G8B8A8);
            var pic = new Picture(img.Width, img.Height);
            new ReadOnlySpan<byte>(img.Data, img.Width * img.Height * 4).CopyTo(pic.Rgba);
            // The screen has no transparency.
            for (int i = 3; i < pic.Rgba.Length; i += 4) pic.Rgba[i] = 255;
            pic.Apply();
            return pic;
        }
        finally { Raylib.UnloadImage(img); }
    }
}
