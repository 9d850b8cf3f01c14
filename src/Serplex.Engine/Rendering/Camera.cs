using System.Numerics;

namespace Serplex.Engine;

/// <summary>
/// A view of the ground from above. The camera stands at its transform's position and looks straight
/// down (-Y); its screen-up is the object's up vector laid on the ground, so rotation Euler(90, yaw, 0)
/// gives screen-up = +Z turned by yaw and screen-right = +X turned by yaw.
/// <para>Coordinates: viewport points run 0..1 across this camera's own viewport with y up
/// (screen-up); <see cref="Rect"/> is normalised to the window with y up from the bottom edge;
/// screen points are window pixels with the origin top-left, as the pointer reports them.</para>
/// </summary>
public sealed class Camera : Component
{
    private bool enabled = true;
    internal int registryIndex = -1;
    internal int passSlot = -1;     // slot in this frame's visibility pass, -1 when it sees nothing

    /// <summary>Vertical field of view in degrees.</summary>
    public float FieldOfView { get; set; } = 60f;

    /// <summary>Cameras draw in increasing depth; the higher one draws over the lower.</summary>
    public float Depth { get; set; }

    /// <summary>Bit per object layer this camera sees (all by default).</summary>
    public int CullingMask { get; set; } = -1;

    /// <summary>Layers whose objects this camera may send pointer events to (the game sets it to 0).</summary>
    public int EventMask { get; set; } = -1;

    /// <summary>A disabled camera draws nothing and makes nothing visible.</summary>
    public bool Enabled { get => enabled; set => enabled = value; }

    /// <summary>Normalised viewport in the window (x, y from the bottom-left, width, height); default full window.</summary>
    public Rect Rect { get; set; } = new(0f, 0f, 1f, 1f);

    public CameraClearFlags ClearFlags { get; set; } = CameraClearFlags.SolidColor;
    public Color BackgroundColor { get; set; } = new(0.08f, 0.09f, 0.12f);

    /// <summary>Height of the ground plane the camera measures against (world Y).</summary>
    public float GroundHeight { get; set; }

    /// <summary>Enabled and on an object active in the hierarchy.</summary>
    public bool IsActiveAndEnabled => enabled && IsAttached && GameObject.ActiveInHierarchy;

    /// <summary>The first enabled camera on an active object tagged "MainCamera" (creation order), or null.</summary>
    public static Camera? Main
    {
        get
        {
            var all = World.Current.Visibility.Cameras;
            for (int i = 0; i < all.Count; i++)
            {
                var c = all[i];
                if (c.IsActiveAndEnabled && c.GameObject.Tag == "MainCamera") return c;
            }
            return null;
        }
    }

    /// <summary>Enabled cameras on active objects, by increasing <see cref="Depth"/> (creation order on ties).
    /// The list is reused: read it, do not keep it.</summary>
    public static IReadOnlyList<Camera> AllCameras => World.Current.Visibility.ActiveCameras();

    /// <summary>Viewport in window pixels, origin top-left (x, y of the top-left corner, width, height).</summary>
    public Rect PixelRect
    {
        get
        {
            var w = GameObject.World;
            float sw = w.ScreenWidth, sh = w.ScreenHeight;
            var r = Rect;
            return new Rect(r.X * sw, (1f - r.Y - r.Height) * sh, r.Width * sw, r.Height * sh);
        }
    }

    /// <summary>Width over height of this camera's viewport in pixels.</summary>
    public float Aspect
    {
        get
        {
            var w = GameObject.World;
            var r = Rect;
            float h = w.ScreenHeight * r.Height;
            return h > 0f ? w.ScreenWidth * r.Width / h : 1f;
        }
    }

    /// <summary>Heading in degrees: 0 when screen-up is +Z, positive turns screen-up toward +X.</summary>
    public float Yaw
    {
        get
        {
            var q = Transform.Rotation;
            Vector3 u = Vector3.Transform(Vector3.UnitY, q);
            if (u.X * u.X + u.Z * u.Z < 1e-8f) u = Vector3.Transform(Vector3.UnitZ, q);
            return MathF.Atan2(u.X, u.Z) * Mathf.Rad2Deg;
        }
    }

    /// <summary>Screen-up and screen-right on the ground, unit length.</summary>
    public void GetGroundAxes(out Vector3 up, out Vector3 right)
    {
        float yaw = Yaw * Mathf.Deg2Rad;
        float s = MathF.Sin(yaw), c = MathF.Cos(yaw);
        up = new Vector3(s, 0f, c);
        right = new Vector3(c, 0f, -s);
    }

    /// <summary>Half the height of the view at distance <paramref name="depth"/> below the camera, in world units.</summary>
    public float HalfHeightAt(float depth) => depth * MathF.Tan(FieldOfView * 0.5f * Mathf.Deg2Rad);

    /// <summary>
    /// x, y: where the point falls in this camera's viewport (0..1, may lie outside);
    /// z: its distance below the camera in world units.
    /// </summary>
    public Vector3 WorldToViewportPoint(Vector3 world)
    {
        var p = Transform.Position;
        GetGroundAxes(out var up, out var right);
        float depth = p.Y - world.Y;
        float hh = HalfHeightAt(depth), hw = hh * Aspect;
        var d = world - p;
        float x = hw != 0f ? 0.5f + Vector3.Dot(d, right) / (2f * hw) : 0.5f;
        float y = hh != 0f ? 0.5f + Vector3.Dot(d, up) / (2f * hh) : 0.5f;
        return new Vector3(x, y, depth);
    }

    /// <summary>The world point at viewport (x, y) and distance z below the camera.</summary>
    public Vector3 ViewportToWorldPoint(Vector3 viewport)
    {
        var p = Transform.Position;
        GetGroundAxes(out var up, out var right);
        float hh = HalfHeightAt(viewport.Z), hw = hh * Aspect;
        return new Vector3(p.X, p.Y - viewport.Z, p.Z)
            + right * ((viewport.X - 0.5f) * 2f * hw)
            + up * ((viewport.Y - 0.5f) * 2f * hh);
    }

    /// <summary>Window pixels (origin top-left) of a world point; z is its distance below the camera.</summary>
    public Vector3 WorldToScreenPoint(Vector3 world)
    {
        var v = WorldToViewportPoint(world);
        var px = PixelRect;
        return new Vector3(px.X + v.X * px.Width, px.Y + (1f - v.Y) * px.Height, v.Z);
    }

    /// <summary>The world point under window pixel (x, y) at distance z below the camera.</summary>
    public Vector3 ScreenToWorldPoint(Vector3 screen)
    {
        var px = PixelRect;
        float vx = px.Width != 0f ? (screen.X - px.X) / px.Width : 0.5f;
        float vy = px.Height != 0f ? 1f - (screen.Y - px.Y) / px.Height : 0.5f;
        return ViewportToWorldPoint(new Vector3(vx, vy, screen.Z));
    }

    /// <summary>The point on the ground plane under window pixel (x, y).</summary>
    public Vector3 ScreenToWorldPoint(Vector2 screen)
        => ScreenToWorldPoint(new Vector3(screen.X, screen.Y, Transform.Position.Y - GroundHeight));

    /// <summary>
    /// The ground rectangle this camera sees, axis-aligned in the camera's own frame: centre under the
    /// camera, half extents along screen-right (x) and screen-up (y) in world units. With a yaw the
    /// rectangle is turned: use <see cref="GetGroundAxes"/>.
    /// </summary>
    public void GetGroundView(out Vector3 center, out float halfWidth, out float halfHeight)
    {
        var p = Transform.Position;
        center = new Vector3(p.X, GroundHeight, p.Z);
        halfHeight = MathF.Max(0f, HalfHeightAt(p.Y - GroundHeight));
        halfWidth = halfHeight * Aspect;
    }

    /// <summary>
    /// The X-Z rectangle the camera sees at ground height (x = world X, y = world Z), as an axis-aligned
    /// box around the view: exact for an unturned camera, the enclosing box when turned.
    /// </summary>
    public Rect GroundRect()
    {
        GetGroundView(out var c, out float hw, out float hh);
        GetGroundAxes(out var up, out var right);
        float ex = MathF.Abs(right.X) * hw + MathF.Abs(up.X) * hh;
        float ez = MathF.Abs(right.Z) * hw + MathF.Abs(up.Z) * hh;
        return new Rect(c.X - ex, c.Z - ez, ex * 2f, ez * 2f);
    }

    internal override void OnAttached() => GameObject.World.Visibility.Add(this);
    internal override void OnRemoved() => GameObject.World.Visibility.Remove(this);
}
