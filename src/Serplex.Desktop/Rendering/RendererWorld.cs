using System.Numerics;
using Raylib_cs;
using Serplex.Engine;
using Camera = Serplex.Engine.Camera;
using EngineRenderer = Serplex.Engine.Renderer;
using RlColor = Raylib_cs.Color;

namespace Serplex.Desktop;

// The world pass: the ground plane seen from straight above through each enabled camera.
public sealed partial class Renderer
{
    /// <summary>Sort key of one renderer: layer, then order, then height, then creation order.</summary>
    private struct DrawKey : IComparable<DrawKey>
    {
        public int Layer, Order, Index;
        public float Height;

        public readonly int CompareTo(DrawKey o)
        {
            if (Layer != o.Layer) return Layer < o.Layer ? -1 : 1;
            if (Order != o.Order) return Order < o.Order ? -1 : 1;
            if (Height != o.Height) return Height < o.Height ? -1 : 1;
            return Index.CompareTo(o.Index);
        }
    }

    private DrawKey[] keys = new DrawKey[256];
    private EngineRenderer[] items = new EngineRenderer[256];
    private int itemCount;
    private BlendMode blend = BlendMode.Alpha;
    // Screen pixels per world unit of the camera being drawn.
    private float pixelsPerUnit = 1f;

    private partial int DrawWorld(World world)
    {
        var cameras = world.Visibility.ActiveCameras();
        if (cameras.Count == 0)
        {
            Raylib.ClearBackground(Background);
            return 0;
        }
        Gather(world);
        // A clear costs as much as drawing a picture over the whole window; skip it when the floor
        // hides every pixel of it anyway.
        bool covered = false;
        for (int c = 0; c < cameras.Count && !covered; c++) covered = FillsWindow(cameras[c]) && FloorCovers(cameras[c]);
        if (!covered) Raylib.ClearBackground(Background);
        for (int c = 0; c < cameras.Count; c++)
        {
            folded.Clear();
            DrawCamera(cameras[c]);
        }
        folded.Clear();
        Array.Clear(items, 0, itemCount); // hold no destroyed objects until the next frame
        return cameras.Count;
    }

    /// <summary>This frame's renderers in draw order, as the last <see cref="Gather"/> left them.</summary>
    internal ReadOnlySpan<EngineRenderer> Sorted => items.AsSpan(0, itemCount);

    // Every drawable renderer once per frame, sorted into reused arrays.
    internal void Gather(World world)
    {
        var all = world.Visibility.Renderers;
        // Sized to every renderer the world has, active or not, so waking pooled ones needs no room.
        if (all.Count > items.Length)
        {
            int room = Math.Max(all.Count, items.Length * 2);
            Array.Resize(ref items, room);
            Array.Resize(ref keys, room);
        }
        int n = 0;
        for (int i = 0; i < all.Count; i++)
        {
            var r = all[i];
            if (r == null || !r.IsActiveAndEnabled) continue;
            items[n] = r;
            keys[n] = new DrawKey { Layer = (int)r.DrawLayer, Order = r.Order, Height = r.Transform.Position.Y, Index = i };
            n++;
        }
        itemCount = n;
        Array.Sort(keys, items, 0, n);
    }

    private void DrawCamera(Camera cam)
    {
        var px = cam.PixelRect;
        if (px.Width < 1f || px.Height < 1f) return;
        var pos = cam.Transform.Position;
        float depth = pos.Y - cam.GroundHeight;
        float half = cam.HalfHeightAt(depth);
        if (half <= 0f) return;
        float ppu = px.Height / (2f * half);

        int sx = (int)MathF.Round(px.X), sy = (int)MathF.Round(px.Y), sw = (int)MathF.Round(px.Width), sh = (int)MathF.Round(px.Height);
        Raylib.BeginScissorMode(sx, sy, sw, sh);
        if (cam.ClearFlags == CameraClearFlags.SolidColor && !FloorCovers(cam))
        {
            if (FillsWindow(cam)) Raylib.ClearBackground(Draw2D.ToRl(cam.BackgroundColor));
            else Raylib.DrawRectangle(sx, sy, sw, sh, Draw2D.ToRl(cam.BackgroundColor));
        }
        pixelsPerUnit = ppu;

        // World (x, z) is drawn at 2D (x, -z): screen-up is +Z before the camera's turn.
        var view = new Camera2D
        {
            Offset = new Vector2(px.X + px.Width * 0.5f, px.Y + px.Height * 0.5f),
            Target = new Vector2(pos.X, -pos.Z),
            Rotation = -cam.Yaw,
            Zoom = ppu,
        };
        var ground = cam.GroundRect();
        int mask = cam.CullingMask;
        Raylib.BeginMode2D(view);
        bool inWorld = true;
        for (int i = 0; i < itemCount; i++)
        {
            var r = items[i];
            if ((mask & (1 << (r.GameObject.Layer & 31))) == 0) continue;
            if (Skip != Parts.None && (Skip & PartOf(r)) != 0) continue;
            var b = r.Bounds;
            bool pointer = r is SpriteRenderer { SharedMaterial.TextureKey: "arrow" };
            // The direction arrow may stand beyond the edge; it is drawn at the edge instead.
            if (!pointer && (b.Max.X < ground.X || b.Min.X > ground.XMax || b.Max.Z < ground.Y || b.Min.Z > ground.YMax)) continue;
            // Labels are drawn in window pixels; a run of them shares one switch out of the world view.
            if ((r is TextLabel3D) == inWorld)
            {
                SetBlend(BlendMode.Alpha);
                if (inWorld) Raylib.EndMode2D(); else Raylib.BeginMode2D(view);
                inWorld = !inWorld;
            }
            switch (r)
            {
                case SpriteRenderer s when pointer: DrawPointer(s, ground); break;
                case SpriteRenderer s: DrawSprite(s); break;
                case ParticleBurst p: DrawParticles(p); break;
                case TextLabel3D t: DrawLabel(t, cam, ppu); break;
            }
        }
        SetBlend(BlendMode.Alpha);
        if (inWorld) Raylib.EndMode2D();
        Raylib.EndScissorMode();
    }

    private static bool FillsWindow(Camera cam)
    {
        var px = cam.PixelRect;
        return MathF.Round(px.X) <= 0 && MathF.Round(px.Y) <= 0
            && MathF.Round(px.X + px.Width) >= Raylib.GetScreenWidth() && MathF.Round(px.Y + px.Height) >= Raylib.GetScreenHeight();
    }

    /// <summary>Whether an opaque, unturned floor this camera draws covers all the ground it sees.</summary>
    private bool FloorCovers(Camera cam)
    {
        if ((Skip & Parts.Floor) != 0) return false;
        var ground = cam.GroundRect();
        int mask = cam.CullingMask;
        for (int i = 0; i < itemCount; i++)
        {
            var r = items[i];
            if (r.DrawLayer != DrawLayer.Floor) break; // the floor layer sorts first
            if (r is not SpriteRenderer s || s.SharedMaterial?.TextureKey != "floor") continue;
            if ((mask & (1 << (r.GameObject.Layer & 31))) == 0 || MathF.Abs(s.Yaw) > 0.01f) continue;
            if (Draw2D.ToRl(s.FinalColor).A != 255) continue;
            var at = s.Transform.Position;
            var size = s.WorldSize;
            if (at.X - size.X * 0.5f <= ground.X && at.X + size.X * 0.5f >= ground.XMax
                && at.Z - size.Y * 0.5f <= ground.Y && at.Z + size.Y * 0.5f >= ground.YMax)
                return true;
        }
        return false;
    }

    /// <summary>How far inside the view's edge an arrow beyond it is drawn, in arrow lengths.</summary>
    public const float PointerInset = 0.75f;

    // The direction arrow, pulled back toward the middle of the view along its own line when its
    // place lies beyond the edge; where it stands in the world is left alone.
    private void DrawPointer(SpriteRenderer s, Rect ground)
    {
        var at = s.Transform.Position;
        var size = s.WorldSize;
        var centre = new Vector2(ground.X + ground.Width * 0.5f, ground.Y + ground.Height * 0.5f);
        var p = ClampToView(new Vector2(at.X, at.Z), centre, ground, MathF.Max(size.X, size.Y) * PointerInset);
        var color = Draw2D.ToRl(s.FinalColor);
        if (color.A == 0) return;
        SetBlend(BlendMode.Alpha);
        Draw2D.Sprite(art.Get("arrow"), new Vector2(p.X, -p.Y), size.X, size.Y, s.Yaw, color);
    }

    /// <summary>The point on the segment from the view's centre to p that lies inside the view shrunk by inset (ground x, z).</summary>
    internal static Vector2 ClampToView(Vector2 p, Vector2 centre, Rect ground, float inset)
    {
        float hx = MathF.Max(0f, ground.Width * 0.5f - inset), hz = MathF.Max(0f, ground.Height * 0.5f - inset);
        var d = p - centre;
        float k = 1f;
        if (MathF.Abs(d.X) > hx) k = MathF.Min(k, hx / MathF.Abs(d.X));
        if (MathF.Abs(d.Y) > hz) k = MathF.Min(k, hz / MathF.Abs(d.Y));
        return centre + d * k;
    }

    private static Parts PartOf(EngineRenderer r)
    {
        if (r is TextLabel3D) return Parts.Labels;
        string? key = r.SharedMaterial?.TextureKey;
        if (key == "floor") return Parts.Floor;
        if (key == "edge") return Parts.Edge;
        if (key == "glow" && r is SpriteRenderer) return Parts.Glow;
        return r.DrawLayer switch
        {
            DrawLayer.Floor => Parts.Floor,
            DrawLayer.Food => Parts.Food,
            DrawLayer.Bodies => Parts.Bodies,
            DrawLayer.Heads => Parts.Heads,
            DrawLayer.Labels => Parts.Labels,
            _ => Parts.Effects,
        };
    }

    private void SetBlend(BlendMode mode)
    {
        if (mode == blend) return;
        if (blend != BlendMode.Alpha) Raylib.EndBlendMode();
        if (mode != BlendMode.Alpha) Raylib.BeginBlendMode(mode);
        blend = mode;
    }

    private static Vector2 Flat(Vector3 p) => new(p.X, -p.Z);

    private void DrawSprite(SpriteRenderer s)
    {
        var mat = s.SharedMaterial;
        string key = mat?.TextureKey ?? "";
        var color = Draw2D.ToRl(s.FinalColor);
        if (color.A == 0) return;
        var size = s.WorldSize;
        var c = Flat(s.Transform.Position);
        float yaw = s.Yaw;
        var tex = art.Get(key);
        switch (key)
        {
            case "floor":
                {
                    // About two dozen cells across the arena's short side, whatever its size.
                    float tile = Math.Clamp(MathF.Min(size.X, size.Y) / Art.FloorCellsAcross, Art.MinFloorTile, Art.MaxFloorTile);
                    float tileW = tile * Art.FloorWidth / Art.FloorHeight;
                    DrawFloor(art.FloorPicture(tileW * pixelsPerUnit), c, size, yaw, tileW, tile, color);
                    return;
                }
            case "edge":
                {
                    // Square stripe tiles as wide as the band is thick.
                    float tile = MathF.Max(0.01f, MathF.Min(size.X, size.Y));
                    SetBlend(BlendMode.Alpha);
                    Draw2D.Tiled(tex, c, size.X, size.Y, yaw, tile, tile, color);
                    return;
                }
            case "food":
                // Already drawn with its glow.
                if (folded.Contains(s)) return;
                SetBlend(BlendMode.Alpha);
                Draw2D.Sprite(tex, c, size.X * Art.FoodCore, size.Y * Art.FoodCore, yaw, color);
                return;
            case "glow":
                if (PelletOf(s, color) is SpriteRenderer pellet)
                {
                    // One sprite for the glow and its pellet: the glow's light adds, the pellet covers.
                    SetBlend(BlendMode.AlphaPremultiply);
                    float a = color.A / 255f;
                    var lit = new RlColor((byte)(color.R * a + 0.5f), (byte)(color.G * a + 0.5f), (byte)(color.B * a + 0.5f), color.A);
                    Draw2D.SpriteMiddle(art.FoodInGlow, Art.GlowSeen, c, size.X * Art.GlowReach, size.Y * Art.GlowReach, pellet.Yaw, lit);
                    folded.Add(pellet);
                    return;
                }
                // Light adds up: glows brighten what is under them.
                SetBlend(BlendMode.Additive);
                Draw2D.SpriteMiddle(art.GlowSprite, Art.GlowSeen, c, size.X * Art.GlowReach, size.Y * Art.GlowReach, yaw, color);
                return;
        }
        SetBlend(BlendMode.Alpha);
        // Heads wear their skin's material, so they are known by their layer, not their picture.
        bool eyes = key == "head" || s.DrawLayer == DrawLayer.Heads;
        if (key is "segment" or "head" && art.BodySheet.Id != 0)
        {
            // Ball, pattern and eyes from one sheet: the snake stays in one draw call.
            var sheet = art.BodySheet;
            Draw2D.Sprite(sheet, Art.BodyCell(Art.BallCell), c, size.X, size.Y, yaw, color);
            if (mat != null && mat.Pattern != 0)
                Draw2D.Sprite(sheet, Art.BodyCell(Art.PatternCell(mat.Pattern)), c, size.X, size.Y, yaw, Draw2D.Fade(Draw2D.ToRl(mat.SecondColor * s.Color), color.A / 255f));
            if (eyes) Draw2D.Sprite(sheet, Art.BodyCell(Art.EyesCell), c, size.X, size.Y, yaw, new RlColor((byte)255, (byte)255, (byte)255, color.A));
            return;
        }
        Draw2D.Sprite(tex, c, size.X, size.Y, yaw, color);
        if (eyes) Draw2D.Sprite(art.HeadEyes, c, size.X, size.Y, yaw, new RlColor((byte)255, (byte)255, (byte)255, color.A));
    }

    // Pellets drawn inside their glow this frame (the glows sort before the pellets).
    private readonly HashSet<EngineRenderer> folded = new(4096, ReferenceEqualityComparer.Instance);

    /// <summary>
    /// The pellet a food's glow can carry: the food's own sprite, shown, in the glow's colour, of the
    /// size and at the place the shared picture is made for. Null draws the two apart.
    /// </summary>
    private SpriteRenderer? PelletOf(SpriteRenderer glow, RlColor color)
    {
        if ((Skip & (Parts.Food | Parts.Glow)) != 0 || art.FoodInGlow.Id == 0) return null;
        var parent = glow.Transform.Parent;
        if (parent == null || parent.GameObject.GetComponent<SpriteRenderer>() is not { } pellet) return null;
        if (pellet.SharedMaterial?.TextureKey != "food" || !pellet.IsActiveAndEnabled || pellet.DrawLayer != glow.DrawLayer) return null;
        var pc = Draw2D.ToRl(pellet.FinalColor);
        if (pc.R != color.R || pc.G != color.G || pc.B != color.B || pc.A != color.A) return null;
        float glowWide = glow.WorldSize.X * Art.GlowReach, pelletWide = pellet.WorldSize.X * Art.FoodCore;
        if (MathF.Abs(pelletWide - glowWide * Art.PelletInGlowShare) > 0.02f * pelletWide) return null;
        if (Vector3.DistanceSquared(glow.Transform.Position, pellet.Transform.Position) > 1e-4f * pelletWide * pelletWide) return null;
        return pellet;
    }

    // The floor covers most of the window and nothing shows through it: no blending, and one colour
    // for the whole floor through a lean shader, the honeycomb's own where it could be built.
    private void DrawFloor(Texture2D tex, Vector2 c, Vector2 size, float yaw, float tileW, float tileL, RlColor color)
    {
        SetBlend(BlendMode.Alpha);
        bool opaque = color.A == 255;
        Rlgl.DrawRenderBatchActive();
        if (opaque) Rlgl.DisableColorBlend();
        var tint = new Vector4(color.R / 255f, color.G / 255f, color.B / 255f, color.A / 255f);
        if (art.HoneycombShader is Shader comb)
        {
            Raylib.BeginShaderMode(comb);
            Raylib.SetShaderValue(comb, art.HoneycombTint, tint, ShaderUniformDataType.Vec4);
            // One window pixel in the shader's units, in which the period is sqrt 3 wide.
            Raylib.SetShaderValue(comb, art.HoneycombPixel, MathF.Sqrt(3f) / MathF.Max(tileW * pixelsPerUnit, 1e-3f), ShaderUniformDataType.Float);
            Draw2D.Tiled(art.White, c, size.X, size.Y, yaw, tileW, tileL, RlColor.White);
            Raylib.EndShaderMode();
        }
        else if (art.TintShader is Shader shader)
        {
            Raylib.BeginShaderMode(shader);
            Raylib.SetShaderValue(shader, art.TintLocation, tint, ShaderUniformDataType.Vec4);
            Draw2D.Tiled(tex, c, size.X, size.Y, yaw, tileW, tileL, RlColor.White);
            Raylib.EndShaderMode();
        }
        else Draw2D.Tiled(tex, c, size.X, size.Y, yaw, tileW, tileL, color);
        Rlgl.DrawRenderBatchActive();
        if (opaque) Rlgl.EnableColorBlend();
    }

    private void DrawParticles(ParticleBurst p)
    {
        var parts = p.Particles;
        if (parts.Length == 0) return;
        var tint = p.FinalColor;
        string key = string.IsNullOrEmpty(p.SharedMaterial?.TextureKey) ? "glow" : p.SharedMaterial!.TextureKey;
        var tex = art.Get(key);
        bool glow = key == "glow";
        float reach = glow ? Art.GlowReach : 1f;
        SetBlend(BlendMode.Additive);
        for (int i = 0; i < parts.Length; i++)
        {
            ref readonly var q = ref parts[i];
            var col = Draw2D.ToRl(q.Color * tint);
            if (col.A == 0) continue;
            if (glow) Draw2D.SpriteMiddle(tex, Art.GlowSeen, Flat(q.Position), q.Size * reach, q.Size * reach, 0f, col);
            else Draw2D.Sprite(tex, Flat(q.Position), q.Size * reach, q.Size * reach, 0f, col);
        }
    }

    /// <summary>The least height of a name label at 720 lines, in pixels.</summary>
    public const float MinLabelPixels = 14f;

    private void DrawLabel(TextLabel3D t, Camera cam, float ppu)
    {
        var text = t.Chars;
        if (text.IsEmpty) return;
        var color = Draw2D.ToRl(t.FinalColor);
        if (color.A == 0) return;
        // Every label the same size at one zoom, whatever its snake's size, and never too small to read.
        float size = t.FontSize * ppu;
        if (size < 3f) return; // a camera far above (the minimap) shows no names
        size = MathF.Max(size, MinLabelPixels * Raylib.GetScreenHeight() / 720f);
        var at = cam.WorldToScreenPoint(t.Transform.Position);
        var box = fonts.Measure(text, size);
        int a = (int)t.Anchor;
        int row = a / 3, col = a % 3;
        float x = at.X - box.X * (col * 0.5f);
        float y = at.Y - box.Y * (row * 0.5f);
        var pos = new Vector2(MathF.Round(x), MathF.Round(y));
        float outline = t.OutlineWidth / MathF.Max(t.FontSize, 0.01f) * size;
        if (outline > 0f)
        {
            var oc = Draw2D.ToRl(t.OutlineColor);
            oc.A = (byte)(oc.A * (color.A / 255f));
            fonts.DrawOutlined(text, pos, size, color, oc, outline);
        }
        else fonts.Draw(text, pos, size, color);
    }
}
