using System.Numerics;
using Raylib_cs;
using Serplex.Engine;
using RlColor = Raylib_cs.Color;

namespace Serplex.Desktop;

/// <summary>
/// Text drawn once, with its outline and bold copy, into a place on one shared sheet, then shown as
/// one quad a frame: outlined letters otherwise cost five to nine quads a glyph, every frame, and
/// with one sheet the texts next to each other go out in one draw call. Keyed by the text component;
/// a text whose look changes too often to pay off is drawn directly.
/// </summary>
internal sealed class TextCache : IDisposable
{
    /// <summary>How a text looks: everything its picture depends on (the fade is applied when shown).</summary>
    public struct Look : IEquatable<Look>
    {
        public string Text;
        public float Size, WrapWidth, Outline;
        public int Column;
        public RlColor Color, OutlineColor;
        public bool Bold;

        public readonly bool Equals(Look o)
            => (ReferenceEquals(Text, o.Text) || Text == o.Text) && Size == o.Size && WrapWidth == o.WrapWidth && Outline == o.Outline
               && Column == o.Column && Bold == o.Bold && Same(Color, o.Color) && Same(OutlineColor, o.OutlineColor);

        public override readonly bool Equals(object? obj) => obj is Look o && Equals(o);
        public override readonly int GetHashCode() => HashCode.Combine(Text, Size, WrapWidth, Outline, Column, Bold);
        private static bool Same(RlColor a, RlColor b) => a.R == b.R && a.G == b.G && a.B == b.B && a.A == b.A;
    }

    public sealed class Slot
    {
        public Look Look;
        /// <summary>Its place on the sheet (top-left, y down) and how much room it has there.</summary>
        public int X, Y, RoomWidth, RoomHeight;
        public bool Placed;
        /// <summary>Size of the laid-out block of lines, and the margin around it in the picture.</summary>
        public float BlockWidth, BlockHeight;
        public int PadX, PadY, Width, Height;
        public bool Ready;
        internal int LastUsed, WindowStart, RendersInWindow, DirectUntil;

        internal void Reset(int now)
        {
            Look = default;
            X = Y = RoomWidth = RoomHeight = PadX = PadY = Width = Height = 0;
            BlockWidth = BlockHeight = 0f;
            Placed = Ready = false;
            LastUsed = RendersInWindow = DirectUntil = 0;
            WindowStart = now;
        }
    }

    /// <summary>Frames a text may go unseen before its picture is let go.</summary>
    public const int KeepFrames = 120;
    /// <summary>More redraws than this in <see cref="WindowFrames"/> frames and a text is drawn directly for a while.</summary>
    public const int MaxRenders = 6, WindowFrames = 60, DirectFrames = 240;
    /// <summary>At most this many pictures are drawn in one frame (a page opening shows the rest directly meanwhile).</summary>
    public const int RendersPerFrame = 12;
    public const int MaxSlots = 256;

    /// <summary>Size of the sheet all cached texts share.</summary>
    public const int SheetWidth = 2048, SheetHeight = 1024;

    // Sized for the most texts the cache keeps, and slots let go are kept for the next texts, so
    // pages and counters coming and going allocate nothing once play has begun.
    private readonly Dictionary<Text, Slot> slots = new(MaxSlots, ReferenceEqualityComparer.Instance);
    private readonly List<Text> gone = new(MaxSlots);
    // Every slot made at the start: a page opening in the middle of a match makes none.
    private readonly Stack<Slot> spare = MakeSlots();
    private readonly SheetSpace space = new(SheetWidth, SheetHeight);
    private RenderTexture2D sheet;
    private bool sheetOpen, sheetFull;
    private int frame, rendersThisFrame;

    public int Count => slots.Count;

    public void BeginFrame()
    {
        frame++;
        rendersThisFrame = 0;
        if (frame % WindowFrames == 0) Sweep();
        if (sheetFull)
        {
            // Places of texts that grew or went are not reused one by one; when the sheet runs out
            // it starts over and the texts on screen are drawn again over the next frames.
            sheetFull = false;
            space.Clear();
            foreach (var slot in slots.Values) { slot.Placed = false; slot.Ready = false; }
        }
    }

    /// <summary>Ends the drawing of this frame's new pictures, if any were drawn.</summary>
    public void EndFrame()
    {
        if (!sheetOpen) return;
        Raylib.EndScissorMode();
        Raylib.EndBlendMode();
        Raylib.EndTextureMode();
        sheetOpen = false;
    }

    /// <summary>The ready picture of this text in this look, or null when it must be drawn directly.</summary>
    public Slot? Find(Text owner, in Look look)
    {
        if (!slots.TryGetValue(owner, out var slot) || !slot.Ready || !slot.Look.Equals(look)) return null;
        slot.LastUsed = frame;
        return slot;
    }

    /// <summary>
    /// Makes sure the text has a picture in this look when it changed: <paramref name="layout"/> lays
    /// its lines out and gives the block's size, <paramref name="paint"/> draws them with the block's
    /// top-left at a point, given the block's width.
    /// </summary>
    public void Prepare(Text owner, in Look look, Func<Vector2> layout, Action<Vector2, float> paint)
    {
        if (Claim(owner, look) is not Slot slot) return;
        var block = layout();
        // Room for the outline and for accents and descenders that reach past the line box.
        int padX = (int)MathF.Ceiling(look.Outline + look.Size * 0.1f) + 2;
        int padY = (int)MathF.Ceiling(look.Outline + look.Size * 0.3f) + 2;
        int w = (int)MathF.Ceiling(block.X) + padX * 2, h = (int)MathF.Ceiling(block.Y) + padY * 2;
        // A text too large to share the sheet is drawn directly.
        if (w > SheetWidth || h > SheetHeight / 4) return;
        if (!slot.Placed || w > slot.RoomWidth || h > slot.RoomHeight)
        {
            // A little spare width, so a score that gains a digit keeps its place.
            int rw = Math.Min(SheetWidth, w + w / 4 + 8);
            if (!space.Take(rw, h, out int x, out int y)) { sheetFull = true; slot.Placed = false; return; }
            slot.X = x; slot.Y = y; slot.RoomWidth = rw; slot.RoomHeight = h; slot.Placed = true;
        }
        if (!OpenSheet()) return;
        Raylib.BeginScissorMode(slot.X, slot.Y, slot.RoomWidth, slot.RoomHeight);
        Raylib.ClearBackground(new RlColor(0, 0, 0, 0));
        paint(new Vector2(slot.X + padX, slot.Y + padY), block.X);
        Rlgl.DrawRenderBatchActive();
        Filled(slot, look, block, padX, padY);
    }

    private static Stack<Slot> MakeSlots()
    {
        var made = new Stack<Slot>(MaxSlots);
        for (int i = 0; i < MaxSlots; i++) made.Push(new Slot());
        return made;
    }

    /// <summary>The slot to draw this text's picture into now, or null: it is ready, or must be drawn directly for now.</summary>
    internal Slot? Claim(Text owner, in Look look)
    {
        if (!slots.TryGetValue(owner, out var slot))
        {
            if (slots.Count >= MaxSlots) return null;
            if (spare.TryPop(out var kept)) kept.Reset(frame);
            else kept = new Slot { WindowStart = frame };
            slot = kept;
            slots[owner] = slot;
        }
        slot.LastUsed = frame;
        if (slot.Ready && slot.Look.Equals(look)) return null;
        slot.Ready = false;
        if (frame < slot.DirectUntil || rendersThisFrame >= RendersPerFrame) return null;
        if (frame - slot.WindowStart >= WindowFrames) { slot.WindowStart = frame; slot.RendersInWindow = 0; }
        if (++slot.RendersInWindow > MaxRenders)
        {
            // Changing every few frames: a counter, a timer. Drawing it directly is cheaper.
            slot.DirectUntil = frame + DirectFrames;
            slot.RendersInWindow = 0;
            return null;
        }
        rendersThisFrame++;
        return slot;
    }

    /// <summary>The slot's picture now shows this look.</summary>
    internal static void Filled(Slot slot, in Look look, Vector2 block, int padX, int padY)
    {
        slot.Look = look;
        slot.BlockWidth = block.X;
        slot.BlockHeight = block.Y;
        slot.PadX = padX;
        slot.PadY = padY;
        slot.Width = (int)MathF.Ceiling(block.X) + padX * 2;
        slot.Height = (int)MathF.Ceiling(block.Y) + padY * 2;
        slot.Ready = true;
    }

    // Drawing of new pictures goes to the sheet until the frame's last one is done.
    private bool OpenSheet()
    {
        if (sheetOpen) return true;
        if (sheet.Id == 0)
        {
            sheet = Raylib.LoadRenderTexture(SheetWidth, SheetHeight);
            if (sheet.Id == 0) return false;
            Raylib.SetTextureWrap(sheet.Texture, TextureWrap.Clamp);
            Raylib.BeginTextureMode(sheet);
            Raylib.ClearBackground(new RlColor(0, 0, 0, 0));
            Raylib.EndTextureMode();
        }
        Rlgl.DrawRenderBatchActive();
        Raylib.BeginTextureMode(sheet);
        // Colour blends as usual but the sheet keeps premultiplied colour and summed cover, so a
        // picture can be laid over the window later exactly as the letters would have been.
        Rlgl.SetBlendFactorsSeparate(SrcAlpha, OneMinusSrcAlpha, One, OneMinusSrcAlpha, FuncAdd, FuncAdd);
        Raylib.BeginBlendMode(BlendMode.CustomSeparate);
        sheetOpen = true;
        return true;
    }

    private const int One = 1, SrcAlpha = 0x0302, OneMinusSrcAlpha = 0x0303, FuncAdd = 0x8006;

    /// <summary>
    /// Shows a slot's picture with its block's top-left at <paramref name="at"/>, faded by
    /// <paramref name="alpha"/>. The caller has premultiplied blending on (<see cref="BlendMode.AlphaPremultiply"/>).
    /// </summary>
    public void Show(Slot slot, Vector2 at, float alpha)
    {
        byte a = (byte)(Math.Clamp(alpha, 0f, 1f) * 255f + 0.5f);
        if (a == 0) return;
        var dst = new Rectangle(MathF.Round(at.X) - slot.PadX, MathF.Round(at.Y) - slot.PadY, slot.Width, slot.Height);
        // Render targets are stored bottom-up.
        var src = new Rectangle(slot.X, SheetHeight - slot.Y - slot.Height, slot.Width, -slot.Height);
        Raylib.DrawTexturePro(sheet.Texture, src, dst, Vector2.Zero, 0f, new RlColor(a, a, a, a));
    }

    // Pictures of texts not drawn for a while leave the card.
    private void Sweep()
    {
        gone.Clear();
        foreach (var (owner, slot) in slots)
            if (frame - slot.LastUsed > KeepFrames) gone.Add(owner);
        foreach (var owner in gone)
            if (slots.Remove(owner, out var slot)) spare.Push(slot);
        gone.Clear();
    }

    /// <summary>Lets every picture go (their texts belong to a world that is gone); the sheet and the slots are kept for the next texts.</summary>
    public void Forget()
    {
        foreach (var slot in slots.Values) spare.Push(slot);
        slots.Clear();
        space.Clear();
    }

    public void Dispose()
    {
        if (sheet.Id != 0) Raylib.UnloadRenderTexture(sheet);
        sheet = default;
        slots.Clear();
        spare.Clear();
        space.Clear();
    }
}

/// <summary>Free room on a sheet, handed out in shelves: rows as tall as the first picture put in them.</summary>
internal sealed class SheetSpace(int width, int height)
{
    // A shelf is at least a few pixels tall: room for all of them from the start.
    private readonly List<(int Y, int Height, int Used)> shelves = new(Math.Max(1, height / 4));
    private int bottom;

    public void Clear()
    {
        shelves.Clear();
        bottom = 0;
    }

    /// <summary>A place for w x h pixels (top-left), or false when the sheet has no room left.</summary>
    public bool Take(int w, int h, out int x, out int y)
    {
        x = y = 0;
        if (w <= 0 || h <= 0 || w > width || h > height) return false;
        for (int i = 0; i < shelves.Count; i++)
        {
            var s = shelves[i];
            // A shelf much taller than the picture would waste its height.
            if (s.Height < h || s.Height > h + h / 2 + 4 || s.Used + w > width) continue;
            x = s.Used;
            y = s.Y;
            shelves[i] = (s.Y, s.Height, s.Used + w);
            return true;
        }
        if (bottom + h > height) return false;
        shelves.Add((bottom, h, w));
        y = bottom;
        bottom += h;
        return true;
    }
}
