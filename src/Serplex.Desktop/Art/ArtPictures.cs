using Raylib_cs;
using Serplex.Engine;

namespace Serplex.Desktop;

// Pictures the game makes while it runs (the menu advertisement, more-games entries, a captured
// screen): found by their key, uploaded on first sight and again whenever their pixels change.
public sealed partial class Art
{
    private sealed class Uploaded
    {
        public Texture2D Texture;
        public int Version;
        public WeakReference<Picture> Picture = null!;
    }

    private readonly Dictionary<string, Uploaded> uploaded = new(StringComparer.Ordinal);
    private int lookupsSinceSweep;

    /// <summary>Runtime pictures on the graphics card now.</summary>
    public int UploadedPictures => uploaded.Count;

    private Texture2D RuntimePicture(string? key)
    {
        if (++lookupsSinceSweep >= 512) SweepPictures();
        var pic = Picture.Find(key);
        if (pic == null) return White;
        if (uploaded.TryGetValue(pic.Key, out var u) && u.Version == pic.Version) return u.Texture;
        if (u != null) Raylib.UnloadTexture(u.Texture);
        u ??= new Uploaded();
        u.Texture = Upload(pic);
        u.Version = pic.Version;
        u.Picture = new WeakReference<Picture>(pic);
        uploaded[pic.Key] = u;
        return u.Texture;
    }

    private static unsafe Texture2D Upload(Picture pic)
    {
        fixed (byte* data = pic.Rgba)
        {
            var img = new Raylib_cs.Image
            {
                Data = data,
                Width = pic.Width,
                Height = pic.Height,
                Mipmaps = 1,
                Format = PixelFormat.UncompressedR8G8B8A8,
            };
            var tex = Raylib.LoadTextureFromImage(img);
            // Pictures are shown smaller than they are; mipmaps keep them smooth.
            Raylib.GenTextureMipmaps(ref tex);
            Raylib.SetTextureFilter(tex, TextureFilter.Trilinear);
            Raylib.SetTextureWrap(tex, TextureWrap.Clamp);
            return tex;
        }
    }

    // Textures of pictures the game has let go of leave the card.
    private void SweepPictures()
    {
        lookupsSinceSweep = 0;
        List<string>? gone = null;
        foreach (var (key, u) in uploaded)
            if (!u.Picture.TryGetTarget(out _)) (gone ??= new()).Add(key);
        if (gone == null) return;
        foreach (var key in gone)
        {
            Raylib.UnloadTexture(uploaded[key].Texture);
            uploaded.Remove(key);
        }
    }

    private void DisposePictures()
    {
        foreach (var u in uploaded.Values) Raylib.UnloadTexture(u.Texture);
        uploaded.Clear();
    }
}
