using System.Numerics;
using Serplex.Engine;

namespace Serplex.Game.Scenes;

/// <summary>
/// The match's heads-up display, top to bottom of the screen and back to front: stick, sprint button,
/// pause, leaderboard, challenge texts, battle counters, continue countdown, minimap, then the pause
/// and lost-connection popups and the loading cover over everything.
/// </summary>
public static class MatchHud
{
    /// <summary>Side of the joystick's drag box; the base inside it is a little smaller.</summary>
    private const float StickSize = 240f;
    private const float SprintSize = 130f, SprintRingSize = 178f;
    private const float MapHeight = 150f;

    public static GameObject Build(GameManagerSerplex gm, Camera mapCam)
    {
        var canvas = UiKit.Canvas("HUDCanvas", 10);

        // The floating layout takes presses anywhere the other controls leave free: first, so drawn and hit under them.
        var floating = UiKit.Fill(canvas, "FloatingStickArea");
        UiKit.Flat(floating, Color.Clear);
        var floatingArea = floating.AddComponent<FloatingStickArea>();

        // Joystick: one stick for the three layouts; the stick places itself for the chosen one. It
        // and the sprint button each sit in a dock that keeps them in their corner at any aspect.
        var stickDock = HudDock.Make(canvas, "JoyStickDock", left: true);
        var stickHolder = UiKit.Box(stickDock, "JoyStickHolder", Place.Center(-430f, -170f), new Vector2(StickSize, StickSize));
        UiKit.Flat(stickHolder, Color.Clear);
        // The base goes first so that the knob is drawn over it.
        var back = UiKit.Picture(stickHolder, "ControlsBack", "joystick_base", Place.Center(), new Vector2(200f, 200f), Color.White.WithAlpha(0.5f));
        back.RaycastTarget = true;
        back.PreserveAspect = false;
        // The drag box is mirrored on x with its pivot at its local bottom-left corner, centred on
        // the holder, so that the stick reads the full range.
        var stick = UiKit.Box(stickHolder, "JoyStick", Place.Center(StickSize * 0.5f, -StickSize * 0.5f).WithPivot(0f, 0f), new Vector2(StickSize, StickSize));
        stick.Transform.LocalScale = new Vector3(-1f, 1f, 1f);
        var dragArea = UiKit.Flat(stick, Color.Clear);
        UiKit.Picture(stick, "JoyStickKnob", "joystick_knob", Place.Center(), new Vector2(90f, 90f), Color.White.WithAlpha(0.85f));
        var js = stick.AddComponent<Virtualjoystick>();
        js.ControlsBackImg = back.GameObject;
        js.Bgimage = dragArea;
        js.Sidecount = 1;
        js.floatingArea = floating;
        floatingArea.stick = js;

        // Sprint button inside the booster gauge's ring, which it leaves uncovered.
        var sprintDock = HudDock.Make(canvas, "BoosterDock", left: false);
        var sprint = UiKit.Box(sprintDock, "BoosterBtn", Place.Center(500f, -170f), new Vector2(SprintRingSize, SprintRingSize));
        UiKit.Flat(sprint, Color.Clear);
        sprint.AddComponent<SprintButton>();
        gm.BoosterBtn = sprint;
        gm.boosterFillBar = UiKit.ProgressRing(sprint, "BoosterFill", Place.Center(), SprintRingSize, Color.FromHex("#FFDD59"));
        var disc = UiKit.Picture(sprint, "BoosterDisc", "circle", Place.Center(), new Vector2(SprintSize, SprintSize), Theme.Accent.WithAlpha(0.8f));
        disc.PreserveAspect = false;
        var boost = UiKit.Label(sprint, "BoosterLabel", "BOOST", Place.Center(), new Vector2(SprintSize, 40f), Theme.SmallSize);
        boost.Bold = true;
        var look = sprint.AddComponent<SprintButtonLook>();
        look.gauge = gm.boosterFillBar;
        look.disc = disc;
        look.label = boost;
        look.on = disc.Color;
        look.off = Theme.Secondary.WithAlpha(0.7f);

        var pause = UiKit.IconButton(canvas, "PauseBtn", "icon_pause", Place.TopRight(-60f, -60f), 70f, ButtonStyle.Ghost, gm.pauseClick, sound: false);
        gm.pauseBtn = pause.GameObject;

        gm.LBList = UiKit.Box(canvas, "LBList", Place.TopRight(-170f, -200f), new Vector2(300f, 240f));

        // Challenge progress at the top, and the intro popup.
        var infoHolder = UiKit.Box(canvas, "ChallengeInfoHolder", Place.Top(0f, -40f), new Vector2(600f, 40f));
        gm.challengeModeInfo = UiKit.Label(infoHolder, "ChallengeInfo", "", Place.Center(), new Vector2(600f, 40f), 28);
        var timeHolder = UiKit.Box(canvas, "PlayTimeHolder", Place.Top(0f, -80f), new Vector2(400f, 40f));
        gm.playTimeDisplay = UiKit.Label(timeHolder, "PlayTimeDisplay", "", Place.Center(), new Vector2(400f, 40f), 28);
        // The intro sits below the middle, where the player's snake starts, so it hides neither.
        var popHolder = UiKit.Box(canvas, "ChallengePopHolder", Place.Center(0f, -190f), new Vector2(1280f, 720f));
        var intro = UiKit.Panel(popHolder, "ChallengeModeInfoPop", Place.Center(), new Vector2(540f, 190f));
        UiKit.Label(intro.GameObject, "ChallengePopText", "", Place.Center(), new Vector2(500f, 160f), Theme.HeadingSize);
        gm.challengeModeInfoPop = intro.GameObject;

        // The player's size, top left in every mode.
        var size = UiKit.Box(canvas, "PlayerSizeHolder", Place.TopLeft(30f, -40f).WithPivot(0f, 0.5f), new Vector2(240f, 40f));
        UiKit.Picture(size, "PlayerSizeIcon", "icon_star", Place.Left(16f), new Vector2(30f, 30f), Theme.Gold);
        UiKit.Label(size, "PlayerSizeCaption", "Size", Place.Left(40f).WithPivot(0f, 0.5f), new Vector2(70f, 36f), Theme.BodySize, TextAnchor.MiddleLeft);
        gm.playerSizeTxt = UiKit.Label(size, "PlayerSizeTxt", "0", Place.Left(108f).WithPivot(0f, 0.5f), new Vector2(130f, 36f), Theme.BodySize, TextAnchor.MiddleLeft);
        gm.playerSizeTxt.Bold = true;
        // Beside it the rank, in the matches that keep a leaderboard.
        var rank = UiKit.Box(canvas, "PlayerRankHolder", Place.TopLeft(250f, -40f).WithPivot(0f, 0.5f), new Vector2(200f, 40f));
        UiKit.Label(rank, "PlayerRankCaption", "Rank", Place.Left(0f).WithPivot(0f, 0.5f), new Vector2(70f, 36f), Theme.BodySize, TextAnchor.MiddleLeft);
        gm.playerRankTxt = UiKit.Label(rank, "PlayerRankTxt", "", Place.Left(70f).WithPivot(0f, 0.5f), new Vector2(120f, 36f), Theme.BodySize, TextAnchor.MiddleLeft);
        gm.playerRankTxt.Bold = true;
        rank.SetActive(false);
        gm.playerRankHolder = rank;

        // Battle counters under the size, waiting line and countdown.
        var battle = UiKit.Fill(canvas, "BattleModeUI");
        gm.battleModeUI = battle;
        gm.totalSnakesTxt = UiKit.Label(battle, "TotalSnakesTxt", "Alive : 0", Place.TopLeft(140f, -80f), new Vector2(220f, 36f), Theme.BodySize, TextAnchor.MiddleLeft);
        gm.totalSnakeKillsTxt = UiKit.Label(battle, "TotalSnakeKillsTxt", "Kills : 0", Place.TopLeft(140f, -120f), new Vector2(220f, 36f), Theme.BodySize, TextAnchor.MiddleLeft);
        var waiting = UiKit.Box(battle, "BattleWaitingObj", Place.Center(0f, 120f), new Vector2(600f, 240f));
        gm.BattleWaitingObj = waiting;
        var bui = battle.AddComponent<BattleModeUI>();
        bui.waitingTime = UiKit.Label(waiting, "WaitingTime", "", Place.Top(0f, -30f), new Vector2(600f, 50f), Theme.HeadingSize);
        bui.countDownTxt = UiKit.Label(waiting, "CountDownTxt", "", Place.Center(0f, -30f), new Vector2(200f, 120f), Theme.HugeSize);
        bui.countDownTxt.Transform.LocalScale = new Vector3(3f, 3f, 1f);

        // Continue countdown after a death.
        var resume = UiKit.Box(canvas, "ResumeCountDownUI", Place.Center(), new Vector2(600f, 260f));
        gm.ResumeCountDownUI = resume;
        gm.waitingTime = UiKit.Label(resume, "ResumeWaitingTime", "", Place.Top(0f, -30f), new Vector2(600f, 50f), Theme.HeadingSize);
        gm.countDownTxt = UiKit.Label(resume, "ResumeCountDownTxt", "", Place.Center(0f, -30f), new Vector2(200f, 120f), Theme.HugeSize);

        // Minimap panel, bottom centre.
        // Minimap: a red frame whose inside is the battle arena in its own proportions, above the banner strip.
        var mapSize = new Vector2(MapHeight * MatchTuning.RangeX / MatchTuning.BattleRangeZ, MapHeight);
        var mapHolder = UiKit.Box(canvas, "MiniMapHolder", Place.Bottom(0f, 56f + MapHeight * 0.5f), mapSize + new Vector2(6f, 6f));
        var frame = UiKit.Panel(mapHolder, "MiniMapEdge", Place.Center(), mapSize + new Vector2(6f, 6f), Color.FromHex("#E84118").WithAlpha(0.8f));
        frame.CornerRadius = 8f;
        frame.RaycastTarget = false;
        var map = UiKit.Panel(mapHolder, "MiniMap", Place.Center(), mapSize, Color.FromHex("#0B0D16").WithAlpha(0.75f));
        map.CornerRadius = 6f;
        map.RaycastTarget = false;
        map.GameObject.AddComponent<MiniMapController>().mapCamera = mapCam;
        canvas.AddComponent<MapCameraFit>().mapCamera = mapCam;
        gm.miniMap = mapHolder;

        // The player's death: a red flash over the arena and sparks from the head.
        var flash = UiKit.Flat(UiKit.Fill(canvas, "DeathFlash"), Color.FromHex("#FF3B30").WithAlpha(0f));
        flash.RaycastTarget = false;
        flash.GameObject.SetActive(false);
        var sparks = new GameObject("DeathSparks").AddComponent<ParticleBurst>();
        sparks.Capacity = 96;
        sparks.MinSpeed = 25f;
        sparks.MaxSpeed = 70f;
        sparks.MinLifetime = 0.35f;
        sparks.MaxLifetime = 0.8f;
        sparks.StartSize = 5f;
        sparks.EndSize = 1f;
        sparks.Drag = 2.5f;
        sparks.StartColor = Color.FromHex("#FFDD59");
        sparks.EndColor = Color.FromHex("#FF4757").WithAlpha(0f);
        var feedback = canvas.AddComponent<DeathFeedback>();
        feedback.flash = flash;
        feedback.burst = sparks;

        // Pause popup: its handlers play the button sound themselves.
        var pausePop = UiKit.Popup(canvas, "PausePop", new Vector2(520f, 220f));
        UiKit.Label(pausePop.Panel, "PauseQuestion", "Quit this match?", Place.Top(0f, -62f), new Vector2(480f, 60f), Theme.HeadingSize).Bold = true;
        var buttonSize = new Vector2(180f, Theme.ButtonHeight);
        UiKit.Button(pausePop.Panel, "PauseYesBtn", "Yes", Place.Bottom(-110f, 62f), buttonSize, ButtonStyle.Danger, gm.pauseYesClick, sound: false);
        var no = UiKit.Button(pausePop.Panel, "PauseNoBtn", "No", Place.Bottom(110f, 62f), buttonSize, ButtonStyle.Primary, gm.pauseNoClick, sound: false);
        pausePop.Root.SetActive(false);
        gm.pausePop = pausePop.Root;
        var backKey = canvas.AddComponent<PauseOnBackKey>();
        backKey.pauseButton = pause;
        backKey.resumeButton = no;

        // Lost connection popup.
        var noNet = UiKit.Box(canvas, "NoNetPopObj", Place.Center(), new Vector2(1280f, 720f));
        var noNetPanel = UiKit.Panel(noNet, "NoNetPop", Place.Center(), new Vector2(520f, 200f));
        UiKit.Label(noNetPanel.GameObject, "NoNetText", "Connection lost", Place.Center(), new Vector2(480f, 160f), Theme.HeadingSize);
        gm.noNetPopObj = noNet;
        gm.noNetPop = noNetPanel.GameObject;

        // Loading cover, on top of everything for the first second.
        var loading = UiKit.Page(canvas, "LoadingImg");
        UiKit.Label(loading, "LoadingText", "Loading...", Place.Center(), new Vector2(400f, 60f), 36);
        gm.loadingImg = loading;
        return canvas;
    }
}
