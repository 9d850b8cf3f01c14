/*
 * Sets up a top-down scene once, then keeps its snakes moving from the clock alone. BuildArena
 * creates the objects, using Sprite for the flat pictures, and hands each snake's transforms to a
 * single SelfCheckSnakes through Add and the main camera through Follow. From then on Update
 * recomputes every snake from the current time and moves the camera over the followed head. No
 * position is carried from frame to frame, so a long or skipped frame cannot make a body drift
 * apart.
 */
using System.Numerics;
using Serplex.Engine;
using Camera = Serplex.Engine.Camera;

namespace Serplex.Desktop;

// The arena half of the check scene: floor, edge band, snakes, food, a name, sparks, two cameras.
public static partial class SelfCheckScene
{
    /// <summary>
    /// Floor, edge, food and minimap height scale with this, but the snake radii do not: the widest
    /// path reaches 30 * 1.18 = 35.4 from the centre.
    /// </summary>
    private const float ArenaHalf = 60f;

    static partial void BuildArena(World world)
    {
        var rand = world.Random;

        var camGo = new GameObject("Main Camera") { Tag = "MainCamera" };
        var cam = camGo.AddComponent<Camera>();
        cam.FieldOfView = 60f;
        cam.BackgroundColor = new Color(0.03f, 0.035f, 0.07f);
        camGo.Transform.Rotation = Quat.Euler(new Vector3(90f, 0f, 0f));
        camGo.Transform.Position = new Vector3(0f, 36f, 0f);

        var mapGo = new GameObject("Minimap Camera");
        var map = mapGo.AddComponent<Camera>();
        map.Depth = 1f;
        map.FieldOfView = 60f;
        map.Rect = new Rect(0.83f, 0.695f, 0.16f, 0.285f);
        map.BackgroundColor = new Color(0.02f, 0.03f, 0.06f);
        // Clears only the label layer's bit, so the minimap leaves out the snakes' names.
        map.CullingMask = ~(1 << LabelLayer);
        mapGo.Transform.Rotation = Quat.Euler(new Vector3(90f, 0f, 0f));
        // Half the 60 degree field is 30 degrees, so a height of 64 / tan 30, about 110.9, sees 64
        // units out from the centre, just past the edge band's outer rim at 62.5.
        mapGo.Transform.Position = new Vector3(0f, (ArenaHalf + 4f) / MathF.Tan(30f * Mathf.Deg2Rad), 0f);

        Sprite("Floor", "floor", new Color(0.2f, 0.26f, 0.46f), Vector3.Zero, 0f, new Vector2(ArenaHalf * 2f), DrawLayer.Floor, 0);
        var edge = new Color(0.95f, 0.25f, 0.3f);
        const float band = 2.5f;
        for (int side = 0; side < 4; side++)
        {
            float yaw = side * 90f;
            var dir = new Vector3(MathF.Sin(yaw * Mathf.Deg2Rad), 0f, MathF.Cos(yaw * Mathf.Deg2Rad));
            // Centred at 61.25, each strip covers 60 to 62.5, outside the floor. Its length of 125
            // includes a band width at both ends, so neighbouring strips overlap at the corners.
            Sprite("Edge" + side, "edge", edge, dir * (ArenaHalf + band * 0.5f), yaw, new Vector2(ArenaHalf * 2f + band * 2f, band), DrawLayer.Floor, 1);
        }

        for (int i = 0; i < 60; i++)
        {
            // The margin of 3 exceeds half the largest food size (1.3), which keeps food off the
            // edge band. Another draw from rand before or inside this loop shifts the values that
            // follow.
            var p = new Vector3(rand.Range(-ArenaHalf + 3f, ArenaHalf - 3f), 0f, rand.Range(-ArenaHalf + 3f, ArenaHalf - 3f));
            var c = FoodColours[i % FoodColours.Length];
            float s = rand.Range(1.6f, 2.6f);
            Sprite("Food" + i, "food", c, p, 0f, new Vector2(s), DrawLayer.Food, 0);
        }

        var snakes = new (string Name, Color A, Color B, int Pattern, float Phase, float Radius)[]
        {
            ("Rival", new Color(1f, 0.55f, 0.15f), new Color(1f, 0.85f, 0.3f), 0, 2.2f, 22f),
            ("Drifter", new Color(0.7f, 0.35f, 1f), new Color(0.3f, 0.9f, 1f), 1, 4.1f, 30f),
            ("Zoë Ñandú", new Color(0.2f, 0.95f, 0.5f), new Color(0.1f, 0.45f, 0.3f), 0, 0f, 14f),
        };
        var motion = new GameObject("Snakes").AddComponent<SelfCheckSnakes>();
        for (int s = 0; s < snakes.Length; s++)
        {
            var def = snakes[s];
            var segs = new Transform[18];
            for (int k = segs.Length - 1; k >= 0; k--)
            {
                bool head = k == 0;
                // Without a pattern the colours alternate in pairs from the head: segments 0 and 1
                // take A, 2 and 3 take B. A patterned snake keeps A throughout and gets B through
                // its material.
                var color = def.Pattern != 0 || k % 4 < 2 ? def.A : def.B;
                // Order climbs from tail to head, above the glow's s * 100: for the second snake
                // the glow has 100, the tail 101 and the head 118. Steps of 100 keep the snakes'
                // ranges apart while a body has fewer than 100 segments.
                var r = Sprite(def.Name + (head ? " head" : " segment " + k), head ? "head" : "segment", color, Vector3.Zero, 0f, new Vector2(head ? 2.6f : 2.3f),
                    head ? DrawLayer.Heads : DrawLayer.Bodies, s * 100 + (segs.Length - k));
                // Sprite gives each renderer its own Material, so this changes one segment only.
                if (def.Pattern != 0) { r.Material!.Pattern = def.Pattern; r.Material.SecondColor = def.B; }
                segs[k] = r.Transform;
            }
            var glow = Sprite(def.Name + " glow", "glow", def.A.WithAlpha(0.55f), Vector3.Zero, 0f, new Vector2(7f), DrawLayer.Bodies, s * 100);
            var labelGo = new GameObject(def.Name + " label") { Layer = LabelLayer };
            var label = labelGo.AddComponent<TextLabel3D>();
            label.Text = def.Name;
            label.FontSize = 1.6f;
            label.OutlineWidth = 0.12f;
            label.OutlineColor = new Color(0, 0, 0, 0.85f);
            // Only the last snake in the table is followed by the camera.
            motion.Add(segs, glow.Transform, labelGo.Transform, def.Phase, def.Radius, s == snakes.Length - 1);
        }
        motion.Follow(camGo.Transform);

        var sparks = new GameObject("Sparks").AddComponent<ParticleBurst>();
        sparks.Transform.Position = new Vector3(-4f, 0f, 16f);
        sparks.Capacity = 96;
        sparks.EmissionRate = 45f;
        sparks.MinSpeed = 3f;
        sparks.MaxSpeed = 9f;
        sparks.StartSize = 1.6f;
        sparks.EndSize = 0.3f;
        sparks.Drag = 1.5f;
        sparks.StartColor = new Color(1f, 0.8f, 0.3f);
        sparks.EndColor = new Color(1f, 0.25f, 0.1f, 0f);
        sparks.Emit(40);
    }

    private const int LabelLayer = 5;

    private static readonly Color[] FoodColours =
    [
        new(1f, 0.35f, 0.35f), new(1f, 0.85f, 0.25f), new(0.35f, 1f, 0.5f), new(0.35f, 0.75f, 1f), new(0.9f, 0.45f, 1f), new(1f, 0.6f, 0.2f),
    ];

    private static SpriteRenderer Sprite(string name, string key, Color color, Vector3 pos, float yaw, Vector2 size, DrawLayer layer, int order)
    {
        var go = new GameObject(name);
        go.Transform.Position = pos;
        go.Transform.Rotation = Quat.Euler(new Vector3(0f, yaw, 0f));
        var r = go.AddComponent<SpriteRenderer>();
        r.Size = size;
        r.Material = new Material(name, color, key);
        r.DrawLayer = layer;
        r.Order = order;
        return r;
    }
}

/// <summary>Moves the check scene's snakes along looping paths, bodies following their heads.</summary>
public sealed class SelfCheckSnakes : Behaviour
{
    private sealed class Chain
    {
        public Transform[] Segments = [];
        public Transform Glow = null!, Label = null!;
        public float Phase, Radius;
    }

    private readonly List<Chain> chains = new();
    private Transform? camera, leader;
    private const float Spacing = 0.95f, Speed = 9f;

    internal void Add(Transform[] segments, Transform glow, Transform label, float phase, float radius, bool followed)
    {
        chains.Add(new Chain { Segments = segments, Glow = glow, Label = label, Phase = phase, Radius = radius });
        if (followed) leader = segments[0];
        // Places the snake at time zero at once, since its parts were all created at the origin.
        // At least one segment is required.
        Place(chains[^1], 0f);
    }

    internal void Follow(Transform cam) => camera = cam;

    protected override void Update()
    {
        foreach (var c in chains) Place(c, Time.Now);
        if (camera != null && leader != null)
        {
            // Read after the snakes have moved, so the camera matches this frame's head; its own
            // height is kept.
            var p = leader.Position;
            camera.Position = new Vector3(p.X, camera.Position.Y, p.Z);
        }
    }

    // A head runs along a wobbling loop; segment k sits k spacings behind it on the same path.
    private static void Place(Chain c, float t)
    {
        for (int k = 0; k < c.Segments.Length; k++)
        {
            float s = t * Speed - k * Spacing;
            var p = PathPoint(c, s);
            // A point slightly further along gives the heading. Atan2 takes X first because yaw is
            // measured from +Z: a step along +X gives 90 degrees.
            var ahead = PathPoint(c, s + 0.05f);
            var d = ahead - p;
            float yaw = MathF.Atan2(d.X, d.Z) * Mathf.Rad2Deg;
            c.Segments[k].SetPositionAndRotation(p, Quat.Euler(new Vector3(0f, yaw, 0f)));
        }
        var head = c.Segments[0].Position;
        c.Glow.Position = head;
        // The offset is along world Z, so the name does not swing round as the head turns.
        c.Label.Position = head + new Vector3(0f, 0f, 2.8f);
    }

    private static Vector3 PathPoint(Chain c, float s)
    {
        // Dividing distance by radius gives radians, so at radius 14 and speed 9 a lap takes about
        // 9.8 seconds. Negative distances, as for the tail at time zero, work too.
        float a = s / c.Radius + c.Phase;
        // Three whole waves per turn make the loop close on itself. The radius swings 18% either
        // way, 11.48 to 16.52 for 14, so the real gaps between segments vary a little around
        // Spacing.
        float r = c.Radius * (1f + 0.18f * MathF.Sin(a * 3f));
        return new Vector3(MathF.Cos(a) * r, 0f, MathF.Sin(a) * r);
    }
}
