using System.Numerics;
using System.Runtime.InteropServices;
using Raylib_cs;
using Serplex.Engine;

namespace Serplex.Desktop;

/// <summary>
/// Reads the back buffer of the window: called after the frame is drawn and before it is shown.
/// The pixels are read straight into the picture and its rows turned the right way up in place, so
/// the frame pays for one read and one pass (about 1.5 ms at 1280 x 720 in software rendering, where
/// the window library's own read makes two more copies and takes about 6 ms). Encoding is not done
/// here: the upload does it off the game thread.
/// </summary>
public sealed unsafe class RaylibScreenCapture : IScreenCapture
{
    private const uint GlRgba = 0x1908, GlUnsignedByte = 0x1401;

    // glReadPixels of the system's OpenGL library; null where it cannot be found (then the window
    // library's read is used).
    private static readonly delegate* unmanaged<int, int, int, int, uint, uint, void*, void> ReadPixels = Resolve();

    public Picture? Capture(int width, int height)
    {
        // The interface is still queued in the batch: without the flush the picture has the arena only.
        Rlgl.DrawRenderBatchActive();
        int w = Raylib.GetRenderWidth(), h = Raylib.GetRenderHeight();
        if (w <= 0 || h <= 0) return null;
        if (ReadPixels == null) return ReadThroughRaylib();
        var pic = new Picture(w, h);
        fixed (byte* p = pic.Rgba) ReadPixels(0, 0, w, h, GlRgba, GlUnsignedByte, p);
        FlipRows(pic.Rgba, w * 4, h);
        Opaque(pic.Rgba);
        pic.Apply();
        return pic;
    }

    private static Picture? ReadThroughRaylib()
    {
        var img = Raylib.LoadImageFromScreen();
        try
        {
            if (img.Width <= 0 || img.Height <= 0 || img.Data == null) return null;
            Raylib.ImageFormat(ref img, PixelFormat.UncompressedR8G8B8A8);
            var pic = new Picture(img.Width, img.Height);
            new ReadOnlySpan<byte>(img.Data, img.Width * img.Height * 4).CopyTo(pic.Rgba);
            Opaque(pic.Rgba);
            pic.Apply();
            return pic;
        }
        finally { Raylib.UnloadImage(img); }
    }

    // OpenGL gives the bottom row first; pictures keep the top row first.
    private static void FlipRows(byte[] rgba, int rowBytes, int rows)
    {
        Span<byte> tmp = rowBytes <= 16384 ? stackalloc byte[rowBytes] : new byte[rowBytes];
        for (int top = 0, bottom = rows - 1; top < bottom; top++, bottom--)
        {
            var a = rgba.AsSpan(top * rowBytes, rowBytes);
            var b = rgba.AsSpan(bottom * rowBytes, rowBytes);
            a.CopyTo(tmp);
            b.CopyTo(a);
            tmp.CopyTo(b);
        }
    }

    // The screen has no transparency, whatever the blending left in the back buffer's alpha.
    private static void Opaque(byte[] rgba)
    {
        var px = MemoryMarshal.Cast<byte, uint>(rgba.AsSpan());
        var alpha = new Vector<uint>(BitConverter.IsLittleEndian ? 0xFF000000u : 0x000000FFu);
        int i = 0, n = Vector<uint>.Count;
        for (; i + n <= px.Length; i += n) (new Vector<uint>(px[i..]) | alpha).CopyTo(px[i..]);
        for (; i < px.Length; i++) px[i] |= alpha[0];
    }

    private static delegate* unmanaged<int, int, int, int, uint, uint, void*, void> Resolve()
    {
        string[] names = OperatingSystem.IsWindows() ? ["opengl32.dll"]
            : OperatingSystem.IsMacOS() ? ["/System/Library/Frameworks/OpenGL.framework/OpenGL"]
            : ["libGL.so.1", "libGL.so"];
        foreach (var name in names)
            if (NativeLibrary.TryLoad(name, out var lib) && NativeLibrary.TryGetExport(lib, "glReadPixels", out var f))
                return (delegate* unmanaged<int, int, int, int, uint, uint, void*, void>)f;
        return null;
    }
}
