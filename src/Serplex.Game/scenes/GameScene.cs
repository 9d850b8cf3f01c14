/*
 * Assembles a match entirely from code and wires its parts together by reference. Build works from
 * the bottom up: layer names and templates, then cameras, arenas, spawn points and sounds, then
 * food, population and the player's snake. The session object comes after these because it is
 * handed many of them, and the interface comes last because the HUD, leaderboard and capture view
 * take the session as an argument. BuildArena and Band lay out the ground and its trigger edges
 * once for each of the two arena sizes. The class itself keeps no state; the results live in the
 * created objects and in static settings such as layer names and the click sound.
 */
using System.Numerics;
using Serplex.Engine;
using static Serplex.Game.Scenes.MatchTuning;
using static Serplex.Game.Scenes.SceneParts;

namespace Serplex.Game.Scenes;

/// <summary>
/// The match scene: both arenas with their edge bands, the cameras, the player's spawn points, the
/// sounds, the food, the population, the player's snake, the session and its heads-up display.
/// </summary>
public static class GameScene
{
    public static void Build(World _)
    {
        SetLayerNames();
        var materials = SnakeTemplates.MakeSkins(out var materials2);

        // A template is given a factory delegate rather than a finished object. The snake's
        // factory captures the piece and icon templates, so those have to be declared before it.
        var segment = new Template("SnakePart", () => SnakeTemplates.BuildSegment("SnakePart"));
        var segmentPlayer = new Template("SnakePartPlayer", () => SnakeTemplates.BuildSegment("SnakePartPlayer"));
        var firstPiece = new Template("SnakeFirstPiece", () => SnakeTemplates.BuildSegment("SnakeFirstPiece"));
        var botIcon = new Template("BotIcon", () => SnakeTemplates.BuildMapIcon("BotIcon", Color.FromHex("#FF4757"), 8f));
        var playerIcon = new Template("PlayerIcon", () => SnakeTemplates.BuildMapIcon("PlayerIcon", Color.White, 12f));
        var botSnake = new Template("AISnake", () => SnakeTemplates.BuildSnake(false, segment, segmentPlayer, firstPiece, botIcon));
        var food = new Template("Food", () => SnakeTemplates.BuildFood("Food", 1f, Color.White, false));

        // Cameras
        var cameraGo = new GameObject("Main Camera") { Tag = "MainCamera" };
        cameraGo.Transform.Position = new Vector3(0f, CameraHeight, 0f);
        cameraGo.Transform.Rotation = Quat.Euler(90f, 0f, 0f);
        var cam = cameraGo.AddComponent<Camera>();
        cam.FieldOfView = CameraFieldOfView;
        // Inverting the single bit leaves every layer visible except the interface's.
        cam.CullingMask = ~(1 << UiKit.UiLayer);
        cameraGo.AddComponent<CameraManager>();

        var mapCameraGo = new GameObject("MiniMapCamera");
        // Half of the 60 degree field of view is 30 degrees, so range / tan(30°) is the height at
        // which the view just reaches the longer arena's edge, and 10 adds a margin. A range of
        // 100 would give 173.2 + 10 = 183.2. Changing the field of view below means changing this
        // angle too.
        mapCameraGo.Transform.Position = new Vector3(0f, BattleRangeZ / MathF.Tan(30f * Mathf.Deg2Rad) + 10f, 0f);
        mapCameraGo.Transform.Rotation = Quat.Euler(90f, 0f, 0f);
        // The minimap draws icons on its panel; its camera only places them, it draws nothing itself.
        var mapCam = mapCameraGo.AddComponent<Camera>();
        mapCam.FieldOfView = 60f;
        mapCam.Depth = 1f;
        mapCam.CullingMask = 0;
        mapCam.Enabled = false;

        // Both arenas are centred on the origin and share their width, so they overlap; the
        // session receives both roots.
        var endPathNormal = BuildArena("EndPathNormal", RangeX, NormalRangeZ);
        var endPathBattle = BuildArena("EndPathBattleMode", RangeX, BattleRangeZ);

        var spawnRoot = new GameObject("PlayerSpawnPoints");
        var spawns = new List<Transform>();
        // The centre comes first, then four points placed symmetrically around it; the list handed
        // to the session keeps this order.
        Vector3[] spawnAt = [new(0f, 0f, 0f), new(-220f, 0f, -120f), new(220f, 0f, -120f), new(-220f, 0f, 120f), new(220f, 0f, 120f)];
        for (int i = 0; i < spawnAt.Length; i++)
        {
            var p = Child(spawnRoot, "SpawnPoint" + i);
            p.Transform.LocalPosition = spawnAt[i];
            spawns.Add(p.Transform);
        }

        var soundGo = new GameObject("AudioClipManager");
        var clips = GameSounds.InGame();
        soundGo.AddComponent<AudioClipManager>().Sounds = clips;
        // The instance is looked up at each click instead of being captured, so the handler holds
        // on to no particular manager and does nothing while there is none.
        Theme.ClickSound = static () => AudioClipManager.Instance?.Play(InGameSounds.Button);
        var boosterSound = new GameObject("PlayerBoosterSound").AddComponent<AudioSource>();
        // The enum value serves as the array index, so the order of the clips must match the enum.
        boosterSound.Clip = clips[(int)InGameSounds.playerBooster];
        boosterSound.Loop = true;

        SnakeTemplates.RegisterDeathFood();
        var fm = new GameObject("FoodManager").AddComponent<FoodManager>();
        fm.foodQuantity = FoodQuantity;
        fm.foodPrefab = food;
        fm.foodColorRandomList.AddRange(SnakeTemplates.FoodColors);

        // The population wakes before the session.
        var pop = new GameObject("Population").AddComponent<Population>();
        pop.RangeX = RangeX;
        pop.snakePrefab = botSnake;
        pop.basicAttackingPercentage = AttackingPercentage;
        // A mask with the player's bit set, not the layer number itself.
        pop.onlyPlayerMask = 1 << PlayerLayer;

        // The player's snake: at the top of the scene, shown by the session.
        var player = SnakeTemplates.BuildSnake(true, segment, segmentPlayer, firstPiece, playerIcon, inactive: true);
        // A tracker the minimap asks for the player.
        new GameObject("PlayerTracker").AddComponent<FollowPlayerCam>().player = player.GetComponent<Snake>()?.SnakeHead?.Transform;

        var gm = new GameObject("GameManager").AddComponent<GameManagerSerplex>();
        gm.playerSnake = player;
        gm.onlinePlayerNamesList = SerplexScenes.OnlineNames;
        gm.offlinePlayerNamesList = SerplexScenes.OfflineNames;
        gm.myPlayerSpawnPoses = spawns;
        gm.snakeMaterials = materials;
        gm.snakeMaterials2 = materials2;
        gm.playerBoosterSound = boosterSound;
        gm.EndPathNormal = endPathNormal;
        gm.EndPathBattleMode = endPathBattle;
        MatchHud.Build(gm, mapCam);
        LeaderboardView.Build(gm);

        // The match's pages over the HUD; the result page in front of the resume page.
        var pages = UiKit.Canvas("MatchPagesCanvas", 20);
        var resume = ResumePageView.Build(pages);
        var result = ResultPageView.Build(pages);
        var target = ChallengePopsView.BuildTargetComplete(pages);
        var levelUp = ChallengePopsView.BuildLevelUp(pages);
        CaptureShareView.Build(pages, gm);
        // The back key takes each page's way on: decline, home, and the level's coins claimed, never lost.
        pages.AddComponent<MatchPagesBackKey>();
        resume.GameObject.AddComponent<BackClose>().Close = resume.NoThanksClick;
        result.GameObject.AddComponent<BackClose>().Close = result.playClick;
        target.GameObject.AddComponent<BackClose>().Close = target.homeBtnClick;
        levelUp.GameObject.AddComponent<BackClose>().Close = levelUp.claimClick;
    }

    private static void SetLayerNames()
    {
        LayerMask.SetLayerName(PlayerLayer, "snake1");
        // Layer 9 becomes "snake2" and layer 31 "snake24", following "snake1" on the player's
        // layer.
        for (int l = 9; l < 32; l++) LayerMask.SetLayerName(l, "snake" + (l - 7));
        // Layer 31 is the last bit of a 32-bit mask, so the numbering carries on in the low layers
        // 1 and 2.
        LayerMask.SetLayerName(1, "snake25");
        LayerMask.SetLayerName(2, "snake26");
    }

    /// <summary>
    /// The ranges are half extents measured from the centre, which is why the floor's scale doubles
    /// them.
    /// </summary>
    private static GameObject BuildArena(string name, float rx, float rz)
    {
        var root = new GameObject(name);
        var floor = Child(root, "Floor");
        floor.Transform.LocalPosition = new Vector3(0f, -1f, 0f);
        floor.Transform.LocalScale = new Vector3(rx * 2f, 1f, rz * 2f);
        Sprite(floor, "floor", Color.FromHex("#1B1E2B"), DrawLayer.Floor);

        float t = EdgeThickness;
        // A band's inner face lies this far inside the edge. With a half width of 100, thickness
        // 10 and inset 2, the right band is centred at 103 and spans 98 to 108.
        float inner = EdgeInset;
        // Left, right, bottom, top: each band reaches from inside the arena out past its edge.
        Band(root, "EdgeLeft", new Vector3(-rx + inner - t * 0.5f, 0f, 0f), new Vector3(t, 40f, rz * 2f + t * 2f));
        Band(root, "EdgeRight", new Vector3(rx - inner + t * 0.5f, 0f, 0f), new Vector3(t, 40f, rz * 2f + t * 2f));
        // Lengths gain one thickness at each end, so neighbouring bands overlap at the corners and
        // leave no gap there.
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
        // A trigger reports contact without physically stopping what enters it.
        box.IsTrigger = true;
        box.Size = size;
        var look = Child(band, "Look");
        // The size goes to the collider and to this child separately, so the band itself stays
        // unscaled and the collider is not stretched twice.
        look.Transform.LocalScale = new Vector3(size.X, 1f, size.Z);
        // Floor and band share a draw layer; the higher order puts the band on top.
        Sprite(look, "edge", Color.FromHex("#E84118").WithAlpha(0.55f), DrawLayer.Floor).Order = 1;
    }
}
