/*
 * Checks when the cache lets a text be rendered into a picture of its own and when the text is
 * drawn directly instead. A frame starts with BeginFrame, Claim hands out a slot if a render is
 * due, and Filled marks that slot as done; Find then returns the picture only for the look it was
 * made with. The tests follow that order without drawing anything.
 */
using System.Numerics;
using Serplex.Desktop;
using Serplex.Engine;
using RlColor = Raylib_cs.Color;

namespace Serplex.Desktop.Tests;

public class TextCacheTests
{
    /// <summary>
    /// The defaults stay the same between calls, so a test changes just the text, size or green it
    /// names. The wrap width of float.MaxValue keeps lines from wrapping.
    /// </summary>
    private static TextCache.Look Look(string text, float size = 24f, byte green = 255)
        => new() { Text = text, Size = size, WrapWidth = float.MaxValue, Outline = 2f, Color = new RlColor((byte)255, green, (byte)255, (byte)255), OutlineColor = new RlColor(0, 0, 0, 217) };

    // One frame of the cache as the renderer drives it: claim, and "draw" what was claimed.
    private static bool Frame(TextCache cache, Text owner, TextCache.Look look)
    {
        cache.BeginFrame();
        var slot = cache.Claim(owner, look);
        // A null slot means there is nothing to render this frame, because the picture is current
        // or the text is to be drawn directly.
        if (slot != null) TextCache.Filled(slot, look, new Vector2(100f, 30f), 4, 9);
        return slot != null;
    }

    [Fact]
    public void ATextIsDrawnOnceAndAgainOnlyWhenItsLookChanges()
    {
        using var cache = new TextCache();
        var owner = new Text();
        Assert.True(Frame(cache, owner, Look("Leaderboard")));
        Assert.False(Frame(cache, owner, Look("Leader" + "board"))); // equal text, another string
        Assert.NotNull(cache.Find(owner, Look("Leaderboard")));

        foreach (var changed in new[] { Look("Leaderboard", size: 36f), Look("Leaderboard", green: 200), Look("Scores") })
        {
            // The picture held for the previous look must not be returned for the new one, or
            // stale text would show.
            Assert.Null(cache.Find(owner, changed));
            Assert.True(Frame(cache, owner, changed));
        }
    }

    [Fact]
    public void ATextThatKeepsChangingIsDrawnDirectlyForAWhile()
    {
        using var cache = new TextCache();
        var owner = new Text();
        int drawn = 0;
        // The text differs in each of 30 frames, but only the first MaxRenders of them are granted
        // a render; the rest get no slot.
        for (int i = 0; i < 30; i++) if (Frame(cache, owner, Look("Score " + i))) drawn++;
        Assert.Equal(TextCache.MaxRenders, drawn);
        Assert.Null(cache.Find(owner, Look("Score 29")));

        // Once it settles and the pause is over, it gets its picture again.
        for (int i = 0; i < TextCache.DirectFrames; i++) Frame(cache, owner, Look("Score 29"));
        Assert.NotNull(cache.Find(owner, Look("Score 29")));
    }

    [Fact]
    public void APageFullOfNewTextsIsSpreadOverFramesAndUnseenTextsAreLetGo()
    {
        using var cache = new TextCache();
        var owners = Enumerable.Range(0, TextCache.RendersPerFrame + 5).Select(_ => new Text()).ToArray();
        cache.BeginFrame();
        // All the claims fall in one frame, so the limit per frame stops the last five owners.
        int claimed = owners.Count(o => cache.Claim(o, Look("Row")) is { } s && Mark(s));
        Assert.Equal(TextCache.RendersPerFrame, claimed);
        cache.BeginFrame();
        // BeginFrame renews the allowance, and owners already filled claim nothing, so just the
        // five left over are served.
        Assert.Equal(5, owners.Count(o => cache.Claim(o, Look("Row")) is { } s && Mark(s)));

        // Only the first owner is claimed from here on, long enough for the others to pass out of
        // the cache.
        for (int i = 0; i <= TextCache.KeepFrames + TextCache.WindowFrames; i++) Frame(cache, owners[0], Look("Row"));
        Assert.Equal(1, cache.Count);
        Assert.NotNull(cache.Find(owners[0], Look("Row")));
    }

    /// <summary>
    /// Fills the slot and returns true so that it can stand inside a Count condition; an unfilled
    /// slot would not count as rendered.
    /// </summary>
    private static bool Mark(TextCache.Slot slot)
    {
        TextCache.Filled(slot, Look("Row"), new Vector2(10f, 10f), 2, 2);
        return true;
    }
}
