using System.Numerics;
using Serplex.Engine;
using static Serplex.Game.Scenes.SceneParts;

namespace Serplex.Game.Scenes;

/// <summary>
/// The decorative snakes outside a match: the row crawling behind the menu and the preview of the
/// skin page. They wear the match's head and segment looks.
/// </summary>
public static class DemoSnakes
{
    /// <summary>Layer of the skin page's preview, so that only its own camera draws it.</summary>
    public const int PreviewLayer = 6;

    /// <summary>
    /// A demo snake as a root object: head at <paramref name="at"/> facing <paramref name="yaw"/>,
    /// <paramref name="pieces"/> body pieces behind it, <paramref name="size"/> world units across.
    /// </summary>
    public static snakeDummy Build(string name, Vector3 at, float yaw, int pieces, float size, float rootScale, float speed, float rotatingSpeed, bool preview = false)
    {
        var root = new GameObject(name);
        root.Transform.Position = at;
        root.Transform.LocalScale = new Vector3(rootScale);
        var snake = root.AddComponent<snakeDummy>();
        snake.speed = speed;
        snake.rotatingSpeed = rotatingSpeed;
        snake.isPreview = preview;
        float local = size / rootScale;
        var facing = Quat.Euler(0f, yaw, 0f);

        var head = Child(root, "Head");
        head.Tag = "snakeHead";
        head.Transform.Rotation = facing;
        var visual = Child(head, "HeadVisual");
        visual.Transform.LocalScale = new Vector3(local * 1.05f, 1f, local * 1.2f);
        Sprite(visual, "head", Color.White, DrawLayer.Heads);
        var glowGo = Child(head, "Glow");
        glowGo.Transform.LocalScale = new Vector3(local * 2.2f, 1f, local * 2.2f);
        var glow = Sprite(glowGo, "glow", Color.White.WithAlpha(0f), DrawLayer.Bodies);
        glow.Order = -1;
        var col = head.AddComponent<SphereCollider>();
        col.IsTrigger = true;
        col.Radius = local * 0.5f;
        head.AddComponent<Rigidbody>();
        var ai = head.AddComponent<AIDummy>();
        var headDummy = head.AddComponent<snakeHeadDummy>();
        headDummy.snakeParameters = snake;
        headDummy.aimodule = ai;
        headDummy.glow = glow;
        snake.SnakeHead = headDummy;
        snake.snakeHeadMesh = visual;
        snake.snakePieces.Add(head.Transform);

        // The body starts laid out behind the head; the pieces take up their spacing as it moves.
        var back = Vector3.Transform(-Vector3.UnitZ, facing);
        for (int i = 1; i <= pieces; i++)
        {
            var piece = Child(root, "Piece" + i);
            piece.Tag = "Snake";
            piece.Transform.Position = at + back * (size * 0.6f * i);
            piece.Transform.Rotation = facing;
            var body = Child(piece, "Body");
            body.Transform.LocalScale = new Vector3(local, 1f, local);
            // Pieces nearer the head are drawn over those behind them.
            Sprite(body, "segment", Color.White, DrawLayer.Bodies).Order = pieces - i;
            var pc = piece.AddComponent<SphereCollider>();
            pc.IsTrigger = true;
            pc.Radius = local * 0.45f;
            var pd = piece.AddComponent<PieceDummy>();
            pd.snakeBody = body;
            snake.snakePieces.Add(piece.Transform);
        }
        if (preview) SetLayer(root, PreviewLayer);
        return snake;
    }

    public static void SetLayer(GameObject go, int layer)
    {
        go.Layer = layer;
        for (int i = 0; i < go.Transform.ChildCount; i++) SetLayer(go.Transform.GetChild(i).GameObject, layer);
    }

    /// <summary>A camera looking straight down at <paramref name="centre"/>, seeing <paramref name="halfHeight"/> units up and down.</summary>
    public static Camera TopCamera(string name, Vector3 centre, float halfHeight, int mask, Color background)
    {
        var go = new GameObject(name);
        const float fov = 60f;
        go.Transform.Position = centre + new Vector3(0f, halfHeight / MathF.Tan(fov * 0.5f * Mathf.Deg2Rad), 0f);
        go.Transform.Rotation = Quat.Euler(90f, 0f, 0f);
        var cam = go.AddComponent<Camera>();
        cam.FieldOfView = fov;
        cam.CullingMask = mask;
        cam.BackgroundColor = background;
        return cam;
    }

    /// <summary>A floor sprite under the snakes.</summary>
    public static GameObject Floor(string name, Vector3 centre, Vector2 size, Color color)
    {
        var floor = new GameObject(name);
        floor.Transform.Position = centre + new Vector3(0f, -1f, 0f);
        floor.Transform.LocalScale = new Vector3(size.X, 1f, size.Y);
        Sprite(floor, "floor", color, DrawLayer.Floor);
        return floor;
    }
}
