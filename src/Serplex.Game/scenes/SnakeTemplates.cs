using System.Numerics;
using Serplex.Engine;
using static Serplex.Game.Scenes.MatchTuning;
using static Serplex.Game.Scenes.SceneParts;

namespace Serplex.Game.Scenes;

/// <summary>
/// The snake, segment, food and map-icon templates and the 15 skins: made for the match, and for any
/// scene that shows snakes.
/// </summary>
public static class SnakeTemplates
{
    public static readonly Color[] FoodColors =
    [
        Color.FromHex("#FF5A5F"), Color.FromHex("#FFB400"), Color.FromHex("#7BD389"), Color.FromHex("#3DC1D3"),
        Color.FromHex("#6C63FF"), Color.FromHex("#F78FB3"), Color.FromHex("#F8EFBA"), Color.FromHex("#58B19F"),
        Color.FromHex("#FD7272"), Color.FromHex("#9AECDB"),
    ];

    // Value (half the points gained), size and colour of each death-food variant.
    private static readonly (float value, float size, string color)[] DeathFood =
    [
        (1f, 8f, "#FF6B81"), (1.5f, 10f, "#70A1FF"), (2f, 12f, "#ECCC68"), (2.5f, 14f, "#7BED9F"),
    ];

    /// <summary>The 15 skins: body colour and stripe colour.</summary>
    public static readonly (string body, string stripe)[] Skins =
    [
        ("#2ED573", "#7BED9F"), ("#1E90FF", "#70A1FF"), ("#FF4757", "#FF6B81"), ("#FFA502", "#ECCC68"),
        ("#A55EEA", "#D6A2E8"), ("#FF6348", "#FFDD59"), ("#00D2D3", "#C7ECEE"), ("#3742FA", "#F8EFBA"),
        ("#FF9FF3", "#F368E0"), ("#2F3542", "#FFA502"), ("#10AC84", "#FECA57"), ("#EE5253", "#FFFFFF"),
        ("#576574", "#48DBFB"), ("#5F27CD", "#FF9F43"), ("#F5F6FA", "#2F3542"),
    ];

    /// <summary>How many of the last skins carry a pattern over their stripes.</summary>
    private const int PatternedSkins = 4;

    internal static Material[] MakeSkins(out Material[] stripes)
    {
        var body = new Material[Skins.Length];
        stripes = new Material[Skins.Length];
        for (int i = 0; i < Skins.Length; i++)
        {
            var a = Color.FromHex(Skins[i].body);
            var b = Color.FromHex(Skins[i].stripe);
            body[i] = Mat("segment", a);
            stripes[i] = Mat("segment", b);
            // The last skins are the fancy ones: a pattern over the stripes.
            int pattern = i >= Skins.Length - PatternedSkins ? i - (Skins.Length - PatternedSkins) + 1 : 0;
            body[i].Pattern = stripes[i].Pattern = pattern;
            body[i].SecondColor = b;
            stripes[i].SecondColor = a;
        }
        return body;
    }

    internal static GameObject BuildSnake(bool isPlayer, Template segment, Template segmentPlayer, Template firstPiece, Template icon, bool inactive = false)
    {
        var root = new GameObject(isPlayer ? "MyPlayer" : "AISnake");
        if (inactive) root.SetActive(false);
        if (isPlayer) root.Layer = PlayerLayer;

        var headGo = Child(root, "Head");
        headGo.Tag = "SnakeHead";
        // On the player's layer from the start, so the population sees where the player stands.
        if (isPlayer) headGo.Layer = PlayerLayer;
        var visual = Child(headGo, "HeadVisual");
        visual.Transform.LocalScale = new Vector3(HeadWidth, 1f, HeadLength);
        Sprite(visual, "head", Color.White, DrawLayer.Heads);
        visual.AddComponent<SnakeVisibleCodeMover>();

        var sensor = Child(headGo, "AISensor");
        var marker = Child(headGo, "AttackMarker");
        marker.Transform.LocalPosition = new Vector3(0f, 0f, 6f);
        var label = Child(headGo, "NameLabel");
        // Ahead of the head, where its own body never is.
        label.Transform.LocalPosition = new Vector3(0f, 2f, 16f);
        var labelText = label.AddComponent<TextLabel3D>();
        labelText.FontSize = 5f;
        labelText.Color = Color.White;
        labelText.OutlineWidth = 0.3f;

        var headCollider = headGo.AddComponent<SphereCollider>();
        headCollider.IsTrigger = true;
        headCollider.Radius = HeadWidth * 0.5f;
        headGo.AddComponent<Rigidbody>();
        var head = headGo.AddComponent<SnakeHead>();

        // The player's steering stays idle, so its sensor would only cost contacts.
        if (!isPlayer)
        {
            var sensorCollider = sensor.AddComponent<SphereCollider>();
            sensorCollider.IsTrigger = true;
            sensorCollider.Radius = SensorRadius;
            sensor.AddComponent<Rigidbody>();
        }
        var ai = sensor.AddComponent<AI>();

        var arrow = Child(root, "DirectionArrow");
        arrow.Transform.LocalScale = new Vector3(18f, 1f, 18f);
        Sprite(arrow, "arrow", Color.White.WithAlpha(0.8f), DrawLayer.Effects);
        var arrowCtl = arrow.AddComponent<DirectionArrowController>();
        arrowCtl.SnakeHeadTrans = headGo.Transform;

        headGo.AddComponent<MakeMapObject>().image = icon;

        var snake = root.AddComponent<Snake>();
        snake.speed = SnakeSpeed;
        snake.speedMultiplier = SprintFactor;
        snake.startingPoints = isPlayer ? PlayerStartingPoints : ComputerStartingPoints;
        snake.referenceScale = 1f;
        snake.rotatingSpeed = RotatingSpeed;
        snake.snakePartPrefab = segment;
        snake.snakePartPlayerPrefab = segmentPlayer;
        snake.snakeFirstPiecePrefab = firstPiece;
        snake.SnakeHead = head;
        snake.aiModule = ai;
        snake.isPlayer = isPlayer;
        snake.DirectionArrowObj = arrow;
        snake.playerDetails = labelText;

        head.IsPlayer = isPlayer;
        head.snakeParameters = snake;
        head.aimodule = ai;
        head.snakeHeadObj = visual;
        head.attackingObj = marker;

        ai.SnakeHead = head;
        ai.onlyPlayerMask = 1 << PlayerLayer;
        return root;
    }

    internal static GameObject BuildSegment(string name)
    {
        // The sprite sits on the segment itself, sized rather than scaled: one object and one transform
        // per segment for the mover, the visibility pass and the trigger step to walk.
        var root = new GameObject(name) { Tag = "Snake" };
        var sprite = Sprite(root, "segment", Color.White, DrawLayer.Bodies);
        sprite.Size = new Vector2(SegmentSize, SegmentSize);
        var tracker = root.AddComponent<SnakeVisibleCodeMover>();
        var col = root.AddComponent<SphereCollider>();
        col.IsTrigger = true;
        col.Radius = SegmentSize * 0.45f;
        var piece = root.AddComponent<Piece>();
        piece.snakeBody = root;
        piece.mySnakeVisible = tracker;
        // A new segment starts on the tail and drops nothing: the body moves no faster than the
        // head, so any gap left at the start never closes and each drop builds on the last.
        piece.pieceDistanceOffset = 0f;
        piece.pieceYDistanceOffset = 0f;
        return root;
    }

    internal static GameObject BuildFood(string name, float scale, Color color, bool destroyable)
    {
        var root = new GameObject(name) { Tag = "Food" };
        root.Transform.LocalScale = new Vector3(scale, scale, scale);
        var glow = Child(root, "Glow");
        glow.Transform.LocalScale = new Vector3(1.2f, 1f, 1.2f);
        var glowSprite = Sprite(glow, "glow", Color.White, DrawLayer.Food);
        glowSprite.Color = color;
        var sprite = Sprite(root, "food", Color.White, DrawLayer.Food);
        sprite.Order = 1;
        sprite.Color = color;
        var col = root.AddComponent<SphereCollider>();
        col.IsTrigger = true;
        col.Radius = 0.5f;
        var f = root.AddComponent<Food>();
        f.isDestroyable = destroyable;
        f.spriteRenderer = sprite;
        f.GlowspriteRenderer = glowSprite;
        f.myCollider = col;
        return root;
    }

    internal static void RegisterDeathFood()
    {
        for (int i = 0; i < DeathFood.Length; i++)
        {
            var (value, size, hex) = DeathFood[i];
            string poolName = "SpintFood" + i;
            var t = new Template(poolName, () =>
            {
                var go = BuildFood(poolName, size, Color.FromHex(hex), true);
                var f = go.GetComponent<Food>();
                if (f != null) f.foodValue = value;
                return go;
            });
            ObjectPool.Shared.Register(poolName, t, DeathFoodPoolSize, false);
        }
    }

    internal static GameObject BuildMapIcon(string name, Color color, float size)
    {
        var go = new GameObject(name, rectTransform: true) { Layer = 5 };
        var rt = (RectTransform)go.Transform;
        rt.SizeDelta = new Vector2(size, size);
        var img = go.AddComponent<Image>();
        img.SpriteKey = "circle";
        img.Color = color;
        img.RaycastTarget = false;
        return go;
    }
}
