using System.Numerics;
using Raylib_cs;
using Serplex.Engine;
using Image = Serplex.Engine.Image;
using RlColor = Raylib_cs.Color;

namespace Serplex.Desktop;

// The UI pass: canvases on top of the arena, in the order the UI system gives.
public sealed partial class Renderer
{
    // Room for the busiest page from the start: the list never grows in the middle of play.
    private readonly List<UiDrawItem> uiItems = new(1024);
    private readonly List<(int Start, int Length, float Width)> lines = new();
    // How far each text field's line is slid left so its caret stays in view, screen pixels.
    private readonly Dictionary<Text, float> fieldScroll = new();
    private static readonly RlColor SelectionColor = new(70, 140, 255, 110);

    private partial int DrawUi(World world)
    {
        float sw = world.ScreenWidth, sh = world.ScreenHeight;
        foreach (var item in uiItems)
        {
            // Scrolled lists clip their content; most graphics may use the whole window.
            var clip = item.Clip;
            bool clipped = clip.X > 0f || clip.Y > 0f || clip.XMax < sw || clip.YMax < sh;
            if (clipped)
            {
                if (clip.Width <= 0f || clip.Height <= 0f) continue;
                Raylib.BeginScissorMode((int)clip.X, (int)clip.Y, (int)MathF.Ceiling(clip.Width), (int)MathF.Ceiling(clip.Height));
            }
            if (item.Graphic is not Text) UiBlend(false);
            switch (item.Graphic)
            {
                case Image img: DrawImage(img, item, clipped); break;
                case Text txt when txt.EditedBy is { } field && field.TextComponent == txt: DrawField(field, txt, item, clipped); break;
                case Text txt: DrawText(txt, item); break;
            }
            if (clipped) Raylib.EndScissorMode();
        }
        UiBlend(false);
        DrawFocusRing(world);
        return world.Ui.Canvases.Count;
    }

    private static readonly RlColor FocusColor = new(255, 221, 89, 255);

    // Round the control the keys or the pad moved to; it is the topmost thing at its centre, so it goes on top.
    private static void DrawFocusRing(World world)
    {
        if (world.Ui.Focus.Selected?.Transform is not RectTransform rt) return;
        var r = rt.ScreenRect;
        float pad = 5f, thick = MathF.Max(3f, world.ScreenHeight / 240f);
        var rect = new Rectangle(r.X - pad, r.Y - pad, r.Width + 2f * pad, r.Height + 2f * pad);
        Raylib.DrawRectangleRoundedLinesEx(rect, 0.35f, 8, thick, FocusColor);
    }

    private static Rectangle Rl(Rect r) => new(r.X, r.Y, r.Width, r.Height);

    private void DrawImage(Image img, in UiDrawItem item, bool clipped)
    {
        var color = Draw2D.ToRl(item.Color);
        if (color.A == 0) return;
        var rect = Rl(item.ScreenRect);
        var tex = art.Get(img.SpriteKey);
        if (img.PreserveAspect && tex.Width > 0 && tex.Height > 0)
        {
            float k = MathF.Min(rect.Width / tex.Width, rect.Height / tex.Height);
            float w = tex.Width * k, h = tex.Height * k;
            rect = new Rectangle(rect.X + (rect.Width - w) * 0.5f, rect.Y + (rect.Height - h) * 0.5f, w, h);
        }

        if (item.RotationDegrees != 0f && img.Type == ImageType.Simple && img.FillMethod == FillMethod.None)
        {
            var c = new Vector2(rect.X + rect.Width * 0.5f, rect.Y + rect.Height * 0.5f);
            Draw2D.Sprite(tex, c, item.Size.X, item.Size.Y, item.RotationDegrees, color);
            return;
        }

        float amount = img.FillMethod == FillMethod.None ? 1f : img.FillAmount;
        if (amount <= 0f) return;

        if (img.FillMethod == FillMethod.Radial360)
        {
            // 0 bottom, 1 right, 2 top, 3 left.
            float start = (img.FillOrigin & 3) switch { 0 => MathF.PI, 1 => MathF.PI * 0.5f, 2 => 0f, _ => MathF.PI * 1.5f };
            Draw2D.Radial(tex, rect, amount, img.FillClockwise, start, color);
            return;
        }

        bool scissor = false;
        if (amount < 1f)
        {
            if (img.Type == ImageType.Simple)
            {
                DrawSimplePart(tex, rect, img, amount, color);
                return;
            }
            if (img.Type == ImageType.Rounded)
            {
                // A rounded gauge keeps round ends as it fills.
                rect = FilledPart(rect, img.FillMethod, img.FillOrigin, amount);
            }
            else
            {
                // Panels keep their shape; only the filled part shows.
                var part = FilledPart(rect, img.FillMethod, img.FillOrigin, amount);
                if (clipped) part = Intersect(part, item.Clip);
                Raylib.BeginScissorMode((int)MathF.Floor(part.X), (int)MathF.Floor(part.Y), (int)MathF.Ceiling(part.Width), (int)MathF.Ceiling(part.Height));
                scissor = true;
            }
        }

        float radius = img.CornerRadius * MathF.Min(item.ScaleX, item.ScaleY);
        switch (img.Type)
        {
            case ImageType.Rounded:
                // The generated panel's corners are smooth at any size, with no multisampling needed;
                // its middle is solid.
                NineSlice(art.Get("panel"), rect, radius, color, solidMiddle: true);
                break;
            case ImageType.Sliced:
                NineSlice(tex, rect, radius, color, solidMiddle: false);
                break;
            default:
                if (img.SpriteKey is null or "" or "white") Solid(tex, rect, 0, 0, 1, 1, color);
                else Draw2D.Part(tex, rect, 0, 0, 1, 1, color);
                break;
        }
        if (scissor) Raylib.EndScissorMode();
    }

    private static Rectangle Intersect(Rectangle a, Rect b)
    {
        float x0 = MathF.Max(a.X, b.X), y0 = MathF.Max(a.Y, b.Y);
        float x1 = MathF.Min(a.X + a.Width, b.XMax), y1 = MathF.Min(a.Y + a.Height, b.YMax);
        return new Rectangle(x0, y0, MathF.Max(0f, x1 - x0), MathF.Max(0f, y1 - y0));
    }

    private static Rectangle FilledPart(Rectangle r, FillMethod method, int origin, float amount)
    {
        if (method == FillMethod.Horizontal)
        {
            float w = r.Width * amount;
            return origin == 1 ? new Rectangle(r.X + r.Width - w, r.Y, w, r.Height) : new Rectangle(r.X, r.Y, w, r.Height);
        }
        float h = r.Height * amount;
        return origin == 1 ? new Rectangle(r.X, r.Y, r.Width, h) : new Rectangle(r.X, r.Y + r.Height - h, r.Width, h);
    }

    private static void DrawSimplePart(Texture2D tex, Rectangle r, Image img, float amount, RlColor color)
    {
        var part = FilledPart(r, img.FillMethod, img.FillOrigin, amount);
        float u0 = (part.X - r.X) / r.Width, u1 = (part.X + part.Width - r.X) / r.Width;
        float v0 = (part.Y - r.Y) / r.Height, v1 = (part.Y + part.Height - r.Y) / r.Height;
        Draw2D.Part(tex, part, u0, v0, u1, v1, color);
    }

    // Corners keep their look at any size: a quarter of the picture maps to `radius` screen pixels.
    /// <summary>Window pixels from which a solid quad is drawn without blending (smaller ones are not worth the extra draw calls).</summary>
    private const float SolidPixels = 128f * 128f;

    // A quad that hides what is under it needs no blending: the software renderer then only writes
    // its pixels instead of reading them back and mixing.
    private static void Solid(Texture2D tex, Rectangle dst, float u0, float v0, float u1, float v1, RlColor color)
    {
        bool solid = color.A == 255 && dst.Width * dst.Height >= SolidPixels;
        if (solid)
        {
            Rlgl.DrawRenderBatchActive();
            Rlgl.DisableColorBlend();
        }
        Draw2D.Part(tex, dst, u0, v0, u1, v1, color);
        if (solid)
        {
            Rlgl.DrawRenderBatchActive();
            Rlgl.EnableColorBlend();
        }
    }

    private static void NineSlice(Texture2D tex, Rectangle r, float radius, RlColor color, bool solidMiddle)
    {
        float b = MathF.Min(radius, MathF.Min(r.Width, r.Height) * 0.5f);
        const float s = 0.25f; // source border, as a fraction of the picture
        Span<float> xs = [r.X, r.X + b, r.X + r.Width - b, r.X + r.Width];
        Span<float> ys = [r.Y, r.Y + b, r.Y + r.Height - b, r.Y + r.Height];
        Span<float> us = [0f, s, 1f - s, 1f];
        for (int j = 0; j < 3; j++)
            for (int i = 0; i < 3; i++)
            {
                float w = xs[i + 1] - xs[i], h = ys[j + 1] - ys[j];
                if (w <= 0f || h <= 0f) continue;
                var part = new Rectangle(xs[i], ys[j], w, h);
                if (solidMiddle && i == 1 && j == 1) Solid(tex, part, us[i], us[j], us[i + 1], us[j + 1], color);
                else Draw2D.Part(tex, part, us[i], us[j], us[i + 1], us[j + 1], color);
            }
    }

    // Everything a text's letters depend on; false when it shows nothing.
    private bool LookOf(Text txt, in UiDrawItem item, out TextCache.Look look, out float alpha)
    {
        look = default;
        var color = Draw2D.ToRl(item.Color);
        // A field's hint reads as a hint, not as typed text.
        if (txt.EditedBy is { } field && field.Placeholder == txt) color = Draw2D.Fade(color, 0.55f);
        alpha = color.A / 255f;
        if (color.A == 0 || txt.Value.Length == 0) return false;
        color.A = 255;
        float size = MathF.Max(4f, txt.FontSize * item.ScaleY);
        look = new TextCache.Look
        {
            Text = txt.ShortenInMiddle && !txt.Wrap ? Fitted(txt, size, item.ScreenRect.Width) : txt.Value,
            Size = size,
            WrapWidth = txt.Wrap ? item.ScreenRect.Width : float.MaxValue,
            Outline = txt.OutlineWidth * item.ScaleY,
            Column = (int)txt.Alignment % 3,
            Color = color,
            OutlineColor = Draw2D.ToRl(txt.OutlineColor),
            Bold = txt.Bold,
        };
        return true;
    }

    // The shortened lines of texts that leave out their middle, kept while text, size and box stay.
    private readonly Dictionary<Text, (string Source, float Size, float Width, string Shown)> fitted = new();

    private string Fitted(Text txt, float size, float width)
    {
        string s = txt.Value;
        if (fitted.TryGetValue(txt, out var f) && ReferenceEquals(f.Source, s) && f.Size == size && f.Width == width) return f.Shown;
        if (fitted.Count > 64) fitted.Clear();
        string shown = TextFit.ShortenInMiddle(s, width, span => fonts.Measure(span, size).X);
        fitted[txt] = (s, size, width, shown);
        return shown;
    }

    // Pictures of this frame's texts are drawn before the arena, so the window's own drawing is not split.
    private void PrepareTexts()
    {
        textCache.BeginFrame();
        foreach (var item in uiItems)
        {
            if (item.Graphic is not Text txt || txt.EditedBy is { } f && f.TextComponent == txt) continue;
            if (!LookOf(txt, item, out var look, out _)) continue;
            pending = look;
            textCache.Prepare(txt, look, layoutPending, paintPending);
        }
        textCache.EndFrame();
    }

    private bool premultiplied;

    // Cached texts are laid over the window with premultiplied blending; a run of them shares it.
    private void UiBlend(bool on)
    {
        if (on == premultiplied) return;
        if (on) Raylib.BeginBlendMode(BlendMode.AlphaPremultiply); else Raylib.EndBlendMode();
        premultiplied = on;
    }

    // The text being prepared, and the two steps the cache calls back (made once, so nothing is allocated a frame).
    private TextCache.Look pending;
    private readonly Func<Vector2> layoutPending;
    private readonly Action<Vector2, float> paintPending;

    // Lays the look's lines out; the size of the block.
    private Vector2 Layout(in TextCache.Look look)
    {
        LayoutLines(look.Text, look.Size, look.WrapWidth);
        float w = 0f;
        foreach (var l in lines) w = MathF.Max(w, l.Width);
        return new Vector2(w, lines.Count * look.Size * Fonts.LineHeight);
    }

    // The laid-out lines with their block's top-left at `at`, the block `width` wide.
    private void PaintLines(in TextCache.Look look, Vector2 at, float width, float alpha)
    {
        float size = look.Size, lineH = size * Fonts.LineHeight, k = look.Column * 0.5f;
        var color = Draw2D.Fade(look.Color, alpha);
        var outline = look.OutlineColor;
        outline.A = (byte)(outline.A * alpha);
        float y = at.Y;
        foreach (var (start, length, w) in lines)
        {
            var span = look.Text.AsSpan(start, length);
            var pos = new Vector2(at.X + (width - w) * k, y);
            if (look.Outline > 0f) fonts.DrawOutlined(span, pos, size, color, outline, look.Outline);
            else fonts.Draw(span, pos, size, color);
            if (look.Bold) fonts.Draw(span, pos + new Vector2(MathF.Max(1f, size / 28f), 0f), size, color);
            y += lineH;
        }
    }

    private void DrawText(Text txt, in UiDrawItem item)
    {
        if (!LookOf(txt, item, out var look, out float alpha)) return;
        var rect = item.ScreenRect;
        int row = (int)txt.Alignment / 3;
        float k = look.Column * 0.5f;
        var slot = textCache.Find(txt, look);
        var block = slot != null ? new Vector2(slot.BlockWidth, slot.BlockHeight) : Layout(look);
        float x = rect.X + (rect.Width - block.X) * k;
        float y = row switch { 0 => rect.Y, 1 => rect.Y + (rect.Height - block.Y) * 0.5f, _ => rect.Y + rect.Height - block.Y };
        UiBlend(slot != null);
        if (slot != null) textCache.Show(slot, new Vector2(x, y), alpha);
        else PaintLines(look, new Vector2(x, y), block.X, alpha);
    }

    // One line of a text field: selection behind the letters, the caret on top, and the line slid
    // sideways so the caret stays inside the field's box.
    private void DrawField(InputField field, Text txt, in UiDrawItem item, bool clipped)
    {
        UiBlend(false);
        var color = Draw2D.ToRl(item.Color);
        if (color.A == 0) return;
        float size = MathF.Max(4f, txt.FontSize * item.ScaleY);
        var rect = item.ScreenRect;
        string s = txt.Value;
        bool focused = field.IsFocused;
        int caret = Math.Clamp(field.CaretPosition, 0, s.Length);
        float total = fonts.Measure(s, size).X;
        float caretX = fonts.Measure(s.AsSpan(0, caret), size).X;
        float pad = MathF.Max(2f, size * 0.15f);

        // Fields of pages long gone would pile up; a handful are on screen at once.
        if (fieldScroll.Count > 64 && !fieldScroll.ContainsKey(txt)) fieldScroll.Clear();
        fieldScroll.TryGetValue(txt, out float scroll);
        if (total + pad <= rect.Width || !focused && caret == 0) scroll = 0f;
        else
        {
            if (caretX - scroll > rect.Width - pad) scroll = caretX - rect.Width + pad;
            if (caretX - scroll < 0f) scroll = caretX;
            scroll = Math.Clamp(scroll, 0f, MathF.Max(0f, total + pad - rect.Width));
        }
        fieldScroll[txt] = scroll;

        int a = (int)txt.Alignment;
        int row = a / 3, col = a % 3;
        float lineH = size * Fonts.LineHeight;
        float y = row switch { 0 => rect.Y, 1 => rect.Y + (rect.Height - lineH) * 0.5f, _ => rect.Y + rect.Height - lineH };
        float x = total + pad > rect.Width ? rect.X - scroll
            : col switch { 0 => rect.X, 1 => rect.X + (rect.Width - total) * 0.5f, _ => rect.X + rect.Width - total };

        var box = Intersect(Rl(rect), clipped ? item.Clip : new Rect(rect.X - 1f, rect.Y - 1f, rect.Width + 2f, rect.Height + 2f));
        if (box.Width <= 0f || box.Height <= 0f) return;
        Raylib.BeginScissorMode((int)MathF.Floor(box.X), (int)MathF.Floor(box.Y), (int)MathF.Ceiling(box.Width), (int)MathF.Ceiling(box.Height));
        if (focused && field.HasSelection)
        {
            int lo = Math.Min(caret, field.SelectionAnchor), hi = Math.Max(caret, field.SelectionAnchor);
            hi = Math.Min(hi, s.Length);
            float x0 = fonts.Measure(s.AsSpan(0, lo), size).X, x1 = fonts.Measure(s.AsSpan(0, hi), size).X;
            Raylib.DrawRectangleRec(new Rectangle(x + x0, y, x1 - x0, lineH), Draw2D.Fade(SelectionColor, color.A / 255f));
        }
        if (s.Length > 0) fonts.Draw(s, new Vector2(x, y), size, color);
        if (field.CaretVisible)
        {
            float w = MathF.Max(1.5f, size / 14f);
            Raylib.DrawRectangleRec(new Rectangle(x + caretX - w * 0.5f, y + lineH * 0.08f, w, lineH * 0.84f), color);
        }
        Raylib.EndScissorMode();
        if (clipped)
        {
            var clip = item.Clip;
            Raylib.BeginScissorMode((int)clip.X, (int)clip.Y, (int)MathF.Ceiling(clip.Width), (int)MathF.Ceiling(clip.Height));
        }
    }

    // Splits text into lines at newlines and, when it overflows maxWidth, at spaces.
    private void LayoutLines(string s, float size, float maxWidth) => WordWrap.Layout(s, fonts.Widths(size), maxWidth, lines);
}
