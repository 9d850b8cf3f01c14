using System.Numerics;
using Serplex.Engine;

namespace Serplex.Game.Scenes;

/// <summary>
/// The match scene: both arenas with their edge bands, the player's snake, the computer snake,
/// segment and food templates, the cameras, the heads-up display and the sound list.
/// </summary>
public static class GameScene
{
    // ---- arena ----
    /// <summary>Half-width of both arenas; the depth comes from the population (295 or 468).</summary>
    public const float RangeX = 600f;
    public const float NormalRangeZ = 295f;
    public const float BattleRangeZ = 468f;
    /// <summary>The edge band starts this far inside the arena (0: at the food's edge) and is thick enough that a sprinting snake turns back in it.</summary>
    public const float EdgeInset = 0f;
    public const float EdgeThickness = 160f;

    // ---- snakes ----
    public const float SnakeSpeed = 30f;
    public const int SprintFactor = 2;
    public const float HeadLength = 10f;
    public const float HeadWidth = 9f;
    public const float SegmentSize = 9f;
    /// <summary>How far a computer snake senses food and other bodies around its head.</summary>
    public const float SensorRadius = 24f;

    // ---- camera: about 500 x 280 units in view at the start ----
    public const float CameraFieldOfView = 60f;
    public static readonly float CameraHeight = 140f / MathF.Tan(CameraFieldOfView * 0.5f * Mathf.Deg2Rad);

    /// <summary>Physics layer of the player's snake.</summary>
    public const int PlayerLayer = 8;

    /// <summary>Pool sizes of the four death-food variants; a big death near the camera leaves hundreds.</summary>
    public const int DeathFoodPoolSize = 300;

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

    public static void Build(World world)
    {
        SetLayerNames();
        var materials = MakeSkins(out var materials2);

        var segment = new Template("SnakePart", () => BuildSegment("SnakePart"));
        var segmentPlayer = new Template("SnakePartPlayer", () => BuildSegment("SnakePartPlayer"));
        var firstPiece = new Template("SnakeFirstPiece", () => BuildSegment("SnakeFirstPiece"));
        var botIcon = new Template("BotIcon", () => BuildMapIcon("BotIcon", Color.FromHex("#FF4757"), 8f));
        var playerIcon = new Template("PlayerIcon", () => BuildMapIcon("PlayerIcon", Color.White, 12f));
        var botSnake = new Template("AISnake", () => BuildSnake(false, segment, segmentPlayer, firstPiece, botIcon));
        var food = new Template("Food", () => BuildFood("Food", 1f, Color.White, false));

        // Cameras
        var cameraGo = new GameObject("Main Camera") { Tag = "MainCamera" };
        cameraGo.Transform.Position = new Vector3(0f, CameraHeight, 0f);
        cameraGo.Transform.Rotation = Quat.Euler(90f, 0f, 0f);
        var cam = cameraGo.AddComponent<Camera>();
        cam.FieldOfView = CameraFieldOfView;
        cam.CullingMask = ~(1 << 5);
        cameraGo.AddComponent<CameraManager>();

        var mapCameraGo = new GameObject("MiniMapCamera");
        mapCameraGo.Transform.Position = new Vector3(0f, BattleRangeZ / MathF.Tan(30f * Mathf.Deg2Rad) + 10f, 0f);
        mapCameraGo.Transform.Rotation = Quat.Euler(90f, 0f, 0f);
        // The minimap draws icons on its panel; its camera only places them, it draws nothing itself.
        var mapCam = mapCameraGo.AddComponent<Camera>();
        mapCam.FieldOfView = 60f;
        mapCam.Depth = 1f;
        mapCam.CullingMask = 0;
        mapCam.Enabled = false;

        // Arenas
        var endPathNormal = BuildArena("EndPathNormal", RangeX, NormalRangeZ);
        var endPathBattle = BuildArena("EndPathBattleMode", RangeX, BattleRangeZ);

        // Player spawn points
        var spawnRoot = new GameObject("PlayerSpawnPoints");
        var spawns = new List<Transform>();
        Vector3[] spawnAt = [new(0f, 0f, 0f), new(-220f, 0f, -120f), new(220f, 0f, -120f), new(-220f, 0f, 120f), new(220f, 0f, 120f)];
        for (int i = 0; i < spawnAt.Length; i++)
        {
            var p = Child(spawnRoot, "SpawnPoint" + i);
            p.Transform.LocalPosition = spawnAt[i];
            spawns.Add(p.Transform);
        }

        // Sound list
        var soundGo = new GameObject("AudioClipManager");
        var clips = GameSounds.InGame();
        soundGo.AddComponent<AudioClipManager>().Sounds = clips;
        var boosterSoundGo = new GameObject("PlayerBoosterSound");
        var boosterSound = boosterSoundGo.AddComponent<AudioSource>();
        boosterSound.Clip = clips[(int)InGameSounds.playerBooster];
        boosterSound.Loop = true;

        // Food
        RegisterDeathFood();
        var foodGo = new GameObject("FoodManager");
        var fm = foodGo.AddComponent<FoodManager>();
        fm.foodQuantity = 1500;
        fm.foodPrefab = food;
        fm.foodColorRandomList.AddRange(FoodColors);

        // Population (wakes before the session)
        var popGo = new GameObject("Population");
        var pop = popGo.AddComponent<Population>();
        pop.RangeX = RangeX;
        pop.snakePrefab = botSnake;
        pop.basicAttackingPercentage = 10;
        pop.onlyPlayerMask = 1 << PlayerLayer;

        // The player's snake: at the top of the scene, shown by the session.
        var player = BuildSnake(true, segment, segmentPlayer, firstPiece, playerIcon, inactive: true);

        // A tracker the minimap asks for the player.
        var tracker = new GameObject("PlayerTracker");
        tracker.AddComponent<FollowPlayerCam>().player = player.GetComponent<Snake>()?.SnakeHead?.Transform;

        // Heads-up display
        var hud = BuildHud(mapCam, out var h);

        // The session
        var gmGo = new GameObject("GameManager");
        var gm = gmGo.AddComponent<GameManagerSerplex>();
        gm.playerSnake = player;
        gm.onlinePlayerNamesList = SerplexScenes.OnlineNames;
        gm.offlinePlayerNamesList = SerplexScenes.OfflineNames;
        gm.myPlayerSpawnPoses = spawns;
        gm.snakeMaterials = materials;
        gm.snakeMaterials2 = materials2;
        gm.playerBoosterSound = boosterSound;
        gm.EndPathNormal = endPathNormal;
        gm.EndPathBattleMode = endPathBattle;
        gm.BoosterBtn = h.BoosterBtn;
        gm.boosterFillBar = h.BoosterFill;
        gm.pauseBtn = h.PauseBtn;
        gm.pausePop = h.PausePop;
        gm.loadingImg = h.Loading;
        gm.noNetPopObj = h.NoNetHolder;
        gm.noNetPop = h.NoNetPanel;
        gm.LBList = h.LBList;
        gm.challengeModeInfoPop = h.ChallengePop;
        gm.challengeModeInfo = h.ChallengeInfo;
        gm.playTimeDisplay = h.PlayTime;
        gm.battleModeUI = h.BattleUI;
        gm.BattleWaitingObj = h.BattleWaiting;
        gm.totalSnakesTxt = h.TotalSnakes;
        gm.totalSnakeKillsTxt = h.TotalKills;
        gm.miniMap = h.MiniMap;
        gm.ResumeCountDownUI = h.ResumeCountDown;
        gm.countDownTxt = h.ResumeNumber;
        gm.waitingTime = h.ResumeCaption;

        Wire(h.PauseBtn, gm.pauseClick);
        Wire(h.PauseYes, gm.pauseYesClick);
        Wire(h.PauseNo, gm.pauseNoClick);
        _ = hud;
        _ = world;
    }

    private static void SetLayerNames()
    {
        LayerMask.SetLayerName(PlayerLayer, "snake1");
        for (int l = 9; l < 32; l++) LayerMask.SetLayerName(l, "snake" + (l - 7));
        LayerMask.SetLayerName(1, "snake25");
        LayerMask.SetLayerName(2, "snake26");
    }

    private static Material[] MakeSkins(out Material[] stripes)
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

    // ------------------------------------------------------------------ arena
    private static GameObject BuildArena(string name, float rx, float rz)
    {
        var root = new GameObject(name);
        var floor = Child(root, "Floor");
        floor.Transform.LocalPosition = new Vector3(0f, -1f, 0f);
        floor.Transform.LocalScale = new Vector3(rx * 2f, 1f, rz * 2f);
        Sprite(floor, "floor", Color.FromHex("#1B1E2B"), DrawLayer.Floor);

        float t = EdgeThickness;
        float inner = EdgeInset;
        // Left, right, bottom, top: each band reaches from inside the arena out past its edge.
        Band(root, "EdgeLeft", new Vector3(-rx + inner - t * 0.5f, 0f, 0f), new Vector3(t, 40f, rz * 2f + t * 2f));
        Band(root, "EdgeRight", new Vector3(rx - inner + t * 0.5f, 0f, 0f), new Vector3(t, 40f, rz * 2f + t * 2f));
        Band(root, "EdgeBottom", new Vector3(0f, 0f, -rz + inner - t * 0.5f), new Vector3(rx * 2f + t * 2f, 40f, t));
        Band(root, "EdgeTop", new Vector3(0f, 0f, rz - inner + t * 0.5f), new Vector3(rx * 2f + t * 2f, 40f, t));
        return root;
    }

    private static void Band(GameObject root, string name, Vector3 centre, Vector3 size)
    {
        var band = Child(root, name);
        band.Tag = "EndPath";
        band.Transform.LocalPosition = centre;
        var box = band.AddComponent<BoxCollider>();
        box.IsTrigger = true;
        box.Size = size;
        var look = Child(band, "Look");
        look.Transform.LocalScale = new Vector3(size.X, 1f, size.Z);
        Sprite(look, "edge", Color.FromHex("#E84118").WithAlpha(0.55f), DrawLayer.Floor).Order = 1;
    }

    // ------------------------------------------------------------------ snakes
    internal static GameObject BuildSnake(bool isPlayer, Template segment, Template segmentPlayer, Template firstPiece, Template icon, bool inactive = false)
    {
        var root = new GameObject(isPlayer ? "MyPlayer" : "AISnake");
        if (inactive) root.SetActive(false);
        if (isPlayer) root.Layer = PlayerLayer;

        var headGo = Child(root, "Head");
        headGo.Tag = "SnakeHead";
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
        snake.startingPoints = isPlayer ? 200 : 250;
        snake.referenceScale = 1f;
        snake.rotatingSpeed = 3f;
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

    private static GameObject BuildSegment(string name)
    {
        var root = new GameObject(name) { Tag = "Snake" };
        var body = Child(root, "Body");
        body.Transform.LocalScale = new Vector3(SegmentSize, 1f, SegmentSize);
        Sprite(body, "segment", Color.White, DrawLayer.Bodies);
        var tracker = body.AddComponent<SnakeVisibleCodeMover>();
        var col = root.AddComponent<SphereCollider>();
        col.IsTrigger = true;
        col.Radius = SegmentSize * 0.45f;
        var piece = root.AddComponent<Piece>();
        piece.snakeBody = body;
        piece.mySnakeVisible = tracker;
        // A new segment starts on the tail and drops nothing: the body moves no faster than the
        // head, so any gap left at the start never closes and each drop builds on the last.
        piece.pieceDistanceOffset = 0f;
        piece.pieceYDistanceOffset = 0f;
        return root;
    }

    private static GameObject BuildFood(string name, float scale, Color color, bool destroyable)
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

    private static void RegisterDeathFood()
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

    private static GameObject BuildMapIcon(string name, Color color, float size)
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

    // ------------------------------------------------------------------ heads-up display
    internal sealed class HudParts
    {
        public GameObject BoosterBtn = null!, PauseBtn = null!, PausePop = null!, PauseYes = null!, PauseNo = null!;
        public GameObject Loading = null!, NoNetHolder = null!, NoNetPanel = null!, LBList = null!;
        public GameObject ChallengePop = null!, BattleUI = null!, BattleWaiting = null!, MiniMap = null!, ResumeCountDown = null!;
        public Image BoosterFill = null!;
        public Text ChallengeInfo = null!, PlayTime = null!, TotalSnakes = null!, TotalKills = null!;
        public Text ResumeNumber = null!, ResumeCaption = null!;
    }

    /// <summary>Side of the joystick's drag box in canvas units; the base inside it is a little smaller.</summary>
    private const float StickSize = 240f;

    private static GameObject BuildHud(Camera mapCam, out HudParts h)
    {
        h = new HudParts();
        var canvasGo = new GameObject("HUDCanvas", rectTransform: true) { Layer = 5 };
        canvasGo.AddComponent<Canvas>().SortOrder = 10;

        // Joystick: one stick for the three layouts; the stick places itself for the chosen one.
        var stickHolder = Ui(canvasGo, "JoyStickHolder", new Vector2(0.5f, 0.5f), new Vector2(-430f, -170f), new Vector2(StickSize, StickSize));
        AddImage(stickHolder, "", Color.Clear);
        // The base goes first so that the knob is drawn over it.
        var back = Ui(stickHolder, "ControlsBack", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(200f, 200f));
        AddImage(back, "joystick_base", Color.White.WithAlpha(0.5f));
        // The drag box is mirrored on x with its pivot at its local bottom-left corner, centred on
        // the holder, so that the stick reads the full range.
        var stick = Ui(stickHolder, "JoyStick", new Vector2(0.5f, 0.5f), new Vector2(StickSize * 0.5f, -StickSize * 0.5f), new Vector2(StickSize, StickSize));
        var stickRect = (RectTransform)stick.Transform;
        stickRect.Pivot = Vector2.Zero;
        stickRect.AnchoredPosition = new Vector2(StickSize * 0.5f, -StickSize * 0.5f);
        stickRect.LocalScale = new Vector3(-1f, 1f, 1f);
        var dragArea = AddImage(stick, "", Color.Clear);
        var knob = Ui(stick, "JoyStickKnob", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(90f, 90f));
        AddImage(knob, "joystick_knob", Color.White.WithAlpha(0.85f)).RaycastTarget = false;
        var js = stick.AddComponent<Virtualjoystick>();
        js.ControlsBackImg = back;
        js.Bgimage = dragArea;
        js.Sidecount = 1;

        // Sprint button with the booster gauge around it.
        h.BoosterBtn = Ui(canvasGo, "BoosterBtn", new Vector2(0.5f, 0.5f), new Vector2(500f, -170f), new Vector2(150f, 150f));
        AddImage(h.BoosterBtn, "circle", Color.FromHex("#FFA502").WithAlpha(0.8f));
        h.BoosterBtn.AddComponent<SprintButton>();
        var fill = Ui(h.BoosterBtn, "BoosterFill", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(170f, 170f));
        h.BoosterFill = AddImage(fill, "ring", Color.FromHex("#FFDD59"));
        h.BoosterFill.FillMethod = FillMethod.Radial360;
        h.BoosterFill.FillAmount = 0f;
        h.BoosterFill.RaycastTarget = false;

        h.PauseBtn = Ui(canvasGo, "PauseBtn", new Vector2(1f, 1f), new Vector2(-60f, -60f), new Vector2(70f, 70f));
        AddImage(h.PauseBtn, "panel", Color.FromHex("#2F3542").WithAlpha(0.8f));
        h.PauseBtn.AddComponent<Button>();
        AddText(Ui(h.PauseBtn, "PauseLabel", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(70f, 70f)), "II", 32, TextAnchor.MiddleCenter);

        h.LBList = Ui(canvasGo, "LBList", new Vector2(1f, 1f), new Vector2(-170f, -200f), new Vector2(300f, 240f));

        // Challenge texts and the intro popup.
        var infoHolder = Ui(canvasGo, "ChallengeInfoHolder", new Vector2(0.5f, 1f), new Vector2(0f, -40f), new Vector2(600f, 40f));
        h.ChallengeInfo = AddText(Ui(infoHolder, "ChallengeInfo", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(600f, 40f)), "", 28, TextAnchor.MiddleCenter);
        var timeHolder = Ui(canvasGo, "PlayTimeHolder", new Vector2(0.5f, 1f), new Vector2(0f, -80f), new Vector2(400f, 40f));
        h.PlayTime = AddText(Ui(timeHolder, "PlayTimeDisplay", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(400f, 40f)), "", 28, TextAnchor.MiddleCenter);
        var popHolder = Ui(canvasGo, "ChallengePopHolder", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(1280f, 720f));
        h.ChallengePop = Ui(popHolder, "ChallengeModeInfoPop", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(560f, 220f));
        AddImage(h.ChallengePop, "panel", Color.FromHex("#2F3542").WithAlpha(0.92f));
        AddText(Ui(h.ChallengePop, "ChallengePopText", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(520f, 180f)), "", 36, TextAnchor.MiddleCenter);

        // Battle counters, waiting line and countdown.
        h.BattleUI = Ui(canvasGo, "BattleModeUI", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(1280f, 720f));
        h.TotalSnakes = AddText(Ui(h.BattleUI, "TotalSnakesTxt", new Vector2(0f, 1f), new Vector2(120f, -40f), new Vector2(220f, 36f)), "Alive : 0", 26, TextAnchor.MiddleLeft);
        h.TotalKills = AddText(Ui(h.BattleUI, "TotalSnakeKillsTxt", new Vector2(0f, 1f), new Vector2(120f, -80f), new Vector2(220f, 36f)), "Kills : 0", 26, TextAnchor.MiddleLeft);
        h.BattleWaiting = Ui(h.BattleUI, "BattleWaitingObj", new Vector2(0.5f, 0.5f), new Vector2(0f, 120f), new Vector2(600f, 240f));
        var waitLine = AddText(Ui(h.BattleWaiting, "WaitingTime", new Vector2(0.5f, 1f), new Vector2(0f, -30f), new Vector2(600f, 50f)), "", 34, TextAnchor.MiddleCenter);
        var battleNumber = AddText(Ui(h.BattleWaiting, "CountDownTxt", new Vector2(0.5f, 0.5f), new Vector2(0f, -30f), new Vector2(200f, 120f)), "", 90, TextAnchor.MiddleCenter);
        battleNumber.Transform.LocalScale = new Vector3(3f, 3f, 1f);
        var bui = h.BattleUI.AddComponent<BattleModeUI>();
        bui.waitingTime = waitLine;
        bui.countDownTxt = battleNumber;

        // Continue countdown after a death.
        h.ResumeCountDown = Ui(canvasGo, "ResumeCountDownUI", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(600f, 260f));
        h.ResumeCaption = AddText(Ui(h.ResumeCountDown, "ResumeWaitingTime", new Vector2(0.5f, 1f), new Vector2(0f, -30f), new Vector2(600f, 50f)), "", 34, TextAnchor.MiddleCenter);
        h.ResumeNumber = AddText(Ui(h.ResumeCountDown, "ResumeCountDownTxt", new Vector2(0.5f, 0.5f), new Vector2(0f, -30f), new Vector2(200f, 120f)), "", 90, TextAnchor.MiddleCenter);

        // Minimap panel, bottom centre.
        h.MiniMap = Ui(canvasGo, "MiniMap", new Vector2(0.5f, 0f), new Vector2(0f, 100f), new Vector2(260f, 180f));
        AddImage(h.MiniMap, "panel", Color.Black.WithAlpha(0.45f)).RaycastTarget = false;
        h.MiniMap.AddComponent<MiniMapController>().mapCamera = mapCam;

        // Pause popup.
        h.PausePop = Ui(canvasGo, "PausePop", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(520f, 260f));
        AddImage(h.PausePop, "panel", Color.FromHex("#2F3542").WithAlpha(0.95f));
        AddText(Ui(h.PausePop, "PauseQuestion", new Vector2(0.5f, 1f), new Vector2(0f, -60f), new Vector2(480f, 60f)), "Quit this match?", 34, TextAnchor.MiddleCenter);
        h.PauseYes = Ui(h.PausePop, "PauseYesBtn", new Vector2(0.5f, 0f), new Vector2(-110f, 60f), new Vector2(180f, 64f));
        AddImage(h.PauseYes, "panel", Color.FromHex("#FF4757"));
        h.PauseYes.AddComponent<Button>();
        AddText(Ui(h.PauseYes, "Label", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(180f, 64f)), "Yes", 30, TextAnchor.MiddleCenter).RaycastTarget = false;
        h.PauseNo = Ui(h.PausePop, "PauseNoBtn", new Vector2(0.5f, 0f), new Vector2(110f, 60f), new Vector2(180f, 64f));
        AddImage(h.PauseNo, "panel", Color.FromHex("#2ED573"));
        h.PauseNo.AddComponent<Button>();
        AddText(Ui(h.PauseNo, "Label", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(180f, 64f)), "No", 30, TextAnchor.MiddleCenter).RaycastTarget = false;
        h.PausePop.SetActive(false);

        // Lost connection popup.
        h.NoNetHolder = Ui(canvasGo, "NoNetPopObj", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(1280f, 720f));
        h.NoNetPanel = Ui(h.NoNetHolder, "NoNetPop", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(520f, 200f));
        AddImage(h.NoNetPanel, "panel", Color.FromHex("#2F3542").WithAlpha(0.95f));
        AddText(Ui(h.NoNetPanel, "NoNetText", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(480f, 160f)), "Connection lost", 34, TextAnchor.MiddleCenter);

        // Loading cover, on top of everything for the first second.
        h.Loading = Ui(canvasGo, "LoadingImg", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(1280f, 720f));
        ((RectTransform)h.Loading.Transform).FillParent();
        AddImage(h.Loading, "", Color.FromHex("#14161F"));
        AddText(Ui(h.Loading, "LoadingText", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(400f, 60f)), "Loading...", 36, TextAnchor.MiddleCenter);
        return canvasGo;
    }

    // ------------------------------------------------------------------ helpers
    private static GameObject Child(GameObject parent, string name)
    {
        var go = new GameObject(name);
        go.Transform.SetParent(parent.Transform, false);
        return go;
    }

    private static GameObject Ui(GameObject parent, string name, Vector2 anchor, Vector2 pos, Vector2 size)
    {
        var go = new GameObject(name, rectTransform: true) { Layer = 5 };
        go.Transform.SetParent(parent.Transform, false);
        var rt = (RectTransform)go.Transform;
        rt.AnchorMin = anchor;
        rt.AnchorMax = anchor;
        rt.SizeDelta = size;
        rt.AnchoredPosition = pos;
        return go;
    }

    private static Image AddImage(GameObject go, string key, Color color)
    {
        var img = go.AddComponent<Image>();
        img.SpriteKey = key;
        img.Color = color;
        if (key == "panel") img.Type = ImageType.Rounded;
        return img;
    }

    private static Text AddText(GameObject go, string value, int size, TextAnchor align)
    {
        var t = go.AddComponent<Text>();
        t.Value = value;
        t.FontSize = size;
        t.Alignment = align;
        t.Color = Color.White;
        t.OutlineWidth = 1.5f;
        t.RaycastTarget = false;
        return t;
    }

    private static SpriteRenderer Sprite(GameObject go, string key, Color color, DrawLayer layer)
    {
        var r = go.AddComponent<SpriteRenderer>();
        r.Material = Mat(key, color);
        r.DrawLayer = layer;
        return r;
    }

    private static Material Mat(string textureKey, Color color) => new(textureKey, color, textureKey);

    private static void Wire(GameObject go, Action onClick) => go.GetComponent<Button>()?.OnClick.AddListener(onClick);
}
