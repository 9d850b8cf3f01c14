using System.Collections;
using System.Numerics;
using Serplex.Engine;

namespace Serplex.Game;

/// <summary>
/// Owns one match of "GameScene": the mode chosen in the menu, the per-match flags the snakes read,
/// the bot names, the heads-up display, the challenge targets and the end of the match.
/// </summary>
[ExecutionOrder(-50)]
public class GameManagerSerplex : Behaviour
{
    // ---- mode statics: they outlive the scene ----
    public static GameManagerSerplex? instance;
    public static int levelNumber;
    public static int selectedSnakeIndex;
    public static int myPlayerMass;
    public static bool startWithBigSize;
    public static bool cameFromPlayArea;
    public static bool isOfflineMode = true;
    public static bool isForceOfflineMode;
    public static bool isBattleMode;
    public static int challengeModeType;
    public static int joyStickType;
    public static bool ShowVideoInResultPage;

    static GameManagerSerplex()
    {
        EngineStatics.Register(() =>
        {
            instance = null;
            levelNumber = 0;
            selectedSnakeIndex = 0;
            myPlayerMass = 0;
            startWithBigSize = false;
            cameFromPlayArea = false;
            isOfflineMode = true;
            isForceOfflineMode = false;
            isBattleMode = false;
            challengeModeType = 0;
            joyStickType = 0;
            ShowVideoInResultPage = false;
        });
    }

    // ---- scene objects and per-match state ----
    public GameObject? playerSnake;
    public Snake? MysnakeComponent;
    public GameObject? pausePop;
    public GameObject? pauseBtn;
    public GameObject? loadingImg;
    public GameObject? noNetPopObj;
    public GameObject? noNetPop;
    public GameObject? LBList;
    public List<GameObject> playersListLB = new();
    public List<GameObject> playersNameListLB = new();
    public List<GameObject> playersLBGlow = new();
    public Text? myPlayerRankTxt;
    public string myPlayerName = "";
    public int myPlayerRank = 20;
    public string onlinePlayerNamesList = "";
    public string offlinePlayerNamesList = "";
    public string[] onlinePlayerNamesListNew = [];
    public string[] offlinePlayerNamesListNew = [];
    public string[] AIOnlinePlayrNames = [];
    public string[] AIOfflinePlayrNames = [];
    public int AIPlayerNameIndex;
    public int enemiesKilledCount;
    public GameObject? challengeModeInfoPop;
    public Text? challengeModeInfo;
    public Text? playTimeDisplay;
    public float currentPlayTime;
    public int surviveTime = 100;
    public int surviveSize = 100;
    public int enemyKillsTarget = 10;
    public bool isTargetReached;
    public bool isPlayerBlasted;
    public bool isStartGamePlay = true;
    public bool isEnableCollisions = true;
    public bool isBattleModeWin;
    public bool IsEnableWatchVideoToResume;
    public bool IsPauseYesClicked;
    public bool IsOpenResultPageCalled;
    public List<Transform> myPlayerSpawnPoses = new();
    public GameObject? BoosterBtn;
    public Image? boosterFillBar;
    public AudioSource? playerBoosterSound;
    public Material[] snakeMaterials = [];
    public Material[] snakeMaterials2 = [];
    public GameObject? battleModeUI;
    public GameObject? BattleWaitingObj;
    public Text? totalSnakesTxt;
    public Text? totalSnakeKillsTxt;
    public GameObject? miniMap;
    public GameObject? EndPathNormal;
    public GameObject? EndPathBattleMode;
    public GameObject? ResumeCountDownUI;
    public Text? countDownTxt;
    public Text? waitingTime;
    public int count = 4;
    public GameObject? captureBtn;
    public GameObject? capturedScreenshot;
    public object? capturedTexture;
    public Vector3 captureBtnPos;
    public int captureBtnShownCount;
    public bool isActiveCaptureBtn = true;
    public int captureEnableAtMassValue = 500;
    public bool IwontDie;

    // The time challenge shows whole seconds: rebuild the text only when they change.
    private int shownPlaySeconds = -1;
    private readonly WaitForSeconds waitFrame = new(0f);
    private readonly WaitForSeconds waitPopIn = new(2f);
    private readonly WaitForSeconds waitPopOut = new(0.5f);

    // ------------------------------------------------------------------ creation
    protected override void Awake()
    {
        instance = this;
        Debug.Log("------ Gamemanager serplex Awake ------");

        int c = PlayerPrefs.GetInt("playedCountForResume", 1);
        if (c > 2)
        {
            IsEnableWatchVideoToResume = true;
            PlayerPrefs.SetInt("playedCountForResume", 1);
        }
        else
        {
            IsEnableWatchVideoToResume = false;
            PlayerPrefs.SetInt("playedCountForResume", c + 1);
        }

        ShowVideoInResultPage = false;
        IsPauseYesClicked = false;
        IsOpenResultPageCalled = false;
        ResumeCountDownUI?.SetActive(false);
        isTargetReached = false;
        captureBtnShownCount = 0;
        if (captureBtn != null) captureBtnPos = captureBtn.Transform.LocalPosition;
        isBattleModeWin = false;
        isEnableCollisions = false;
        isPlayerBlasted = false;
        isActiveCaptureBtn = true;

        if (challengeModeType != 0) setChallengeType();
        captureBtn?.SetActive(false);

        switch (challengeModeType)
        {
            case 0:
                isStartGamePlay = true;
                ParentOf(challengeModeInfoPop)?.SetActive(false);
                break;
            case 1:
            case 2:
            case 3:
                isStartGamePlay = false;
                ParentOf(challengeModeInfoPop)?.SetActive(true);
                break;
        }
        if (challengeModeType is >= 0 and <= 3)
        {
            ParentOf(playTimeDisplay?.GameObject)?.SetActive(false);
            ParentOf(challengeModeInfo?.GameObject)?.SetActive(false);
        }
        if (challengeModeType == 2) SetText(playTimeDisplay, "Size: " + 0);
        else if (challengeModeType == 3) SetText(playTimeDisplay, "Kills: " + enemiesKilledCount);

        onlinePlayerNamesListNew = onlinePlayerNamesList.Split('\n');
        offlinePlayerNamesListNew = offlinePlayerNamesList.Split('\n');
        AIOnlinePlayrNames = (string[])onlinePlayerNamesListNew.Clone();
        AIOfflinePlayrNames = (string[])offlinePlayerNamesListNew.Clone();

        var pop = Population.instance;
        int bots = pop == null ? 0 : pop.small + pop.medium + pop.big;
        if (isOfflineMode && isForceOfflineMode)
            AIPlayerNameIndex = Rand.Range(0, AIOnlinePlayrNames.Length - bots - 5);
        else
            AIPlayerNameIndex = Rand.Range(0, AIOfflinePlayrNames.Length - bots);

        enemiesKilledCount = 0;
        noNetPopObj?.SetActive(false);
        LBList?.SetActive(false);
        capturedScreenshot?.SetActive(false);
        capturedTexture = null;

        OnPlayButton();

        miniMap?.SetActive(false);

        if (isBattleMode)
        {
            battleModeUI?.SetActive(true);
            BattleWaitingObj?.SetActive(true);
            EndPathBattleMode?.SetActive(true);
            EndPathNormal?.SetActive(false);
        }
        else
        {
            battleModeUI?.SetActive(false);
            BattleWaitingObj?.SetActive(false);
            isEnableCollisions = true;
            EndPathBattleMode?.SetActive(false);
            EndPathNormal?.SetActive(true);
        }
    }

    /// <summary>Shows the player's snake and hands it to the camera.</summary>
    public void OnPlayButton()
    {
        if (playerSnake == null) return;
        playerSnake.SetActive(true);
        MysnakeComponent = playerSnake.GetComponent<Snake>();
        if (MysnakeComponent == null) return;
        MysnakeComponent.GetARandomTemplate();
        MysnakeComponent.ShowPlayerName();
        CameraManager.setMySnakeAsPlayer(MysnakeComponent, MysnakeComponent.SnakeHead?.GameObject);
    }

    // ------------------------------------------------------------------ first frame
    protected override void Start()
    {
        BGSoundManager.Instance.StopPlaying();
        currentPlayTime = 0f;
        if (challengeModeType != 0) StartCoroutine(showChallengeModePop());
        Invoke(nameof(hideLoading), 1f);
        if (challengeModeType == 0 && !isBattleMode)
        {
            InvokeRepeating(nameof(setPlayersLB), 3f, 1f);
            Invoke(nameof(EnalbeLBList), 3.1f);
        }
        if (isBattleMode) InvokeRepeating(nameof(checkInternet), 3f, 1f);
    }

    // ------------------------------------------------------------------ every frame
    protected override void Update()
    {
        if (challengeModeType != 1 || isTargetReached || isPlayerBlasted || !isStartGamePlay) return;
        currentPlayTime += Time.DeltaTime;
        checkTargetTime();
    }

    public static bool isGameOver() => instance != null && instance.isPlayerBlasted;

    public void hideLoading() => loadingImg?.SetActive(false);

    // ------------------------------------------------------------------ challenge targets
    public void setChallengeType()
    {
        int level = PlayerPrefs.GetInt("PlayerLevel", 1);
        enemyKillsTarget = level;
        surviveTime = 20 + 20 * (level - 1);
        surviveSize = 300 + 100 * (level - 1);
        string? text = challengeModeType switch
        {
            1 => "survive for " + (surviveTime / 60).ToString("00") + ":" + (surviveTime % 60).ToString("00") + " sec",
            2 => "Grow and reach size of " + surviveSize,
            3 => "Destroy " + enemyKillsTarget + (level == 1 ? " Snake" : " Snakes"),
            _ => null,
        };
        if (text == null) return;
        SetText(challengeModeInfo, text);
        SetText(challengeModeInfoPop?.GetComponentInChildren<Text>(true), text);
    }

    /// <summary>The challenge intro: the target pops in, stays 2 s, leaves, then the snakes move.</summary>
    public IEnumerator showChallengeModePop()
    {
        yield return waitFrame;
        if (challengeModeInfoPop != null)
        {
            challengeModeInfoPop.Transform.LocalPosition = Vector3.Zero;
            Tween.MoveLocalFrom(challengeModeInfoPop, new Vector3(0f, -1000f, 0f), 0.5f).SetEase(Ease.Spring);
        }
        yield return waitPopIn;
        if (challengeModeInfoPop != null) Tween.MoveLocal(challengeModeInfoPop, new Vector3(0f, -1000f, 0f), 0.5f).SetEase(Ease.EaseInBack);
        yield return waitPopOut;
        ParentOf(challengeModeInfoPop)?.SetActive(false);
        ParentOf(playTimeDisplay?.GameObject)?.SetActive(true);
        ParentOf(challengeModeInfo?.GameObject)?.SetActive(true);
        isStartGamePlay = true;
    }

    public void checkTargetTime()
    {
        int whole = (int)MathF.Floor(currentPlayTime);
        if (whole != shownPlaySeconds)
        {
            shownPlaySeconds = whole;
            SetText(playTimeDisplay, MinutesSeconds(currentPlayTime));
        }
        if (currentPlayTime >= surviveTime) showTargetReached();
    }

    public void checkTargetSize(int playerMass)
    {
        SetText(playTimeDisplay, "Size: " + playerMass);
        if (playerMass >= surviveSize)
        {
            myPlayerMass = playerMass;
            showTargetReached();
        }
    }

    public void checkTargetKills()
    {
        SetText(playTimeDisplay, "Kills: " + enemiesKilledCount);
        if (enemiesKilledCount >= enemyKillsTarget) showTargetReached();
    }

    public void showTargetReached()
    {
        if (isPlayerBlasted) return;
        isTargetReached = true;
        hideLB();
        int level = PlayerPrefs.GetInt("PlayerLevel", 1);
        if (challengeModeType == 3)
        {
            PlayerPrefs.SetInt("PlayerLevel", level + 1);
            PlayerPrefs.SetInt("challengeType", 1);
        }
        else
        {
            PlayerPrefs.SetInt("challengeType", challengeModeType + 1);
        }

        if (PlayerPrefs.GetInt("BestScore", 0) < myPlayerMass) PlayerPrefs.SetInt("BestScore", myPlayerMass);
        levelNumber += 1;
        PlayerPrefs.SetInt("playedCount", levelNumber);
        int v = PlayerPrefs.GetInt("playedCountForVideo", 0);
        if (level > 3 && v != 4) PlayerPrefs.SetInt("playedCountForVideo", v + 1);
        PlayerPrefs.SetInt("playedCountForUpgrade", PlayerPrefs.GetInt("playedCountForUpgrade", 0) + 1);
        cameFromPlayArea = true;
        pausePop?.SetActive(false);
        // Until the target and level-up popups exist, the next challenge starts on its own.
        Invoke(nameof(startNextChallenge), NextChallengeDelay);
        Debug.Log("-------- show target reached");
    }

    /// <summary>Seconds between a reached target and the next challenge while there is no popup to ask.</summary>
    public const float NextChallengeDelay = 2f;

    /// <summary>Starts the next challenge match, as the target popup's next button does.</summary>
    public void startNextChallenge()
    {
        isOfflineMode = true;
        isForceOfflineMode = false;
        challengeModeType = PlayerPrefs.GetInt("challengeType", 1);
        SceneManager.LoadScene("GameScene");
    }

    /// <summary>"mm:ss" of a time in seconds, two digits each.</summary>
    public static string MinutesSeconds(float seconds)
    {
        int m = (int)MathF.Floor(seconds / 60f);
        int s = (int)MathF.Floor(seconds % 60f);
        return m.ToString("00") + ":" + s.ToString("00");
    }

    // ------------------------------------------------------------------ leaderboard and battle counters
    public void setPlayersLB()
    {
        // No leaderboard rows in this match yet, so nothing to refresh.
    }

    public void EnalbeLBList() => LBList?.SetActive(true);

    public void hideLB()
    {
        CancelInvoke(nameof(EnalbeLBList));
        CancelInvoke(nameof(setPlayersLB));
        LBList?.SetActive(false);
        pauseBtn?.SetActive(false);
    }

    public void SetSnakesListBattleMode()
    {
        SetText(totalSnakesTxt, "Alive : " + playersListLB.Count);
        SetText(totalSnakeKillsTxt, "Kills : " + enemiesKilledCount);
    }

    // ------------------------------------------------------------------ pause
    public void pauseClick()
    {
        AudioClipManager.Instance?.Play(InGameSounds.Button);
        Time.TimeScale = 0f;
        pausePop?.SetActive(true);
    }

    public void pauseNoClick()
    {
        AudioClipManager.Instance?.Play(InGameSounds.Button);
        pausePop?.SetActive(false);
        Time.TimeScale = 1f;
    }

    public void pauseYesClick()
    {
        AudioClipManager.Instance?.Play(InGameSounds.Button);
        Time.TimeScale = 1f;
        pausePop?.SetActive(false);
        playerSnake?.SetActive(false);
        IsPauseYesClicked = true;
        openResultPage();
    }

    public void OnGameOverPlayButton() => SceneManager.LoadScene(SceneManager.ActiveSceneIndex);

    // ------------------------------------------------------------------ end of the match
    public void openResultPage()
    {
        if (IsOpenResultPageCalled) return;
        if (isBattleMode) SetSnakesListBattleMode();
        CancelInvoke("showCaptureBtn");
        CancelInvoke("hideCaptureBtn");
        captureBtn?.SetActive(false);
        hideLB();
        Population.instance?.resetPopulationOnDie();

        if (PlayerPrefs.GetInt("BestScore", 0) < myPlayerMass) PlayerPrefs.SetInt("BestScore", myPlayerMass);
        levelNumber += 1;
        PlayerPrefs.SetInt("playedCount", levelNumber);
        int v = PlayerPrefs.GetInt("playedCountForVideo", 0);
        int level = PlayerPrefs.GetInt("PlayerLevel", 1);
        if (!(v == 4 && level <= 3 && challengeModeType != 0)) PlayerPrefs.SetInt("playedCountForVideo", v + 1);
        PlayerPrefs.SetInt("playedCountForUpgrade", PlayerPrefs.GetInt("playedCountForUpgrade", 0) + 1);

        isPlayerBlasted = true;
        cameFromPlayArea = true;
        pausePop?.SetActive(false);
        IsOpenResultPageCalled = true;

        // Until the result page exists a finished match starts the next one.
        SceneManager.LoadScene("GameScene");
    }

    // ------------------------------------------------------------------ continue after a death
    public void ResetGame()
    {
        IsPauseYesClicked = false;
        IsOpenResultPageCalled = false;
        ShowVideoInResultPage = true;
        ResumeCountDownUI?.SetActive(true);
        isEnableCollisions = false;
        playerSnake?.SetActive(true);
        if (MysnakeComponent != null) MysnakeComponent.dieing = false;
        showCountDownTimerAnim();
    }

    public void showCountDownTimerAnim()
    {
        count = 4;
        SetText(waitingTime, "Get ready to play");
        if (countDownTxt != null)
        {
            countDownTxt.GameObject.SetActive(true);
            SetAlpha(countDownTxt, 1f);
        }
        StartCoroutine(CountDown(0f));
    }

    public IEnumerator CountDown(float waitTime)
    {
        yield return new WaitForSeconds(waitTime);
        count -= 1;
        SetText(countDownTxt, count.ToString());
        if (countDownTxt != null)
        {
            var go = countDownTxt.GameObject;
            float z = go.Transform.LocalScale.Z;
            Tween.Cancel(go);
            go.Transform.LocalScale = new Vector3(2f, 2f, z);
            Tween.Scale(go, new Vector3(0f, 0f, z), 0.7f).SetEase(Ease.EaseOutQuad);
        }
        if (count <= 0)
        {
            SetText(countDownTxt, "GO.!");
            Invoke(nameof(OffCountDownText), 0.8f);
        }
        else
        {
            StartCoroutine(CountDown(0.9f));
        }
    }

    public void TextAlphaOne() { }

    public void OffCountDownText()
    {
        ResumeCountDownUI?.SetActive(false);
        isEnableCollisions = true;
        isPlayerBlasted = false;
    }

    // ------------------------------------------------------------------ connection loss
    public void checkInternet()
    {
        // Connection checks arrive with the ad scheduler; without it there is nothing to test.
    }

    public void timeOutNGoBackToMenu()
    {
        loadingImg?.SetActive(false);
        if (noNetPopObj != null)
        {
            noNetPopObj.SetActive(true);
            noNetPopObj.Transform.LocalPosition = Vector3.Zero;
        }
        if (noNetPop != null)
        {
            var p = noNetPop.Transform.LocalPosition;
            Tween.MoveLocalFrom(noNetPop, new Vector3(p.X, -1000f, p.Z), 0.5f).SetEase(Ease.Spring);
        }
        Invoke(nameof(loadMenu), 2f);
    }

    public void loadMenu() => SceneManager.LoadScene("Menu");

    // ------------------------------------------------------------------ helpers
    internal static GameObject? ParentOf(GameObject? go) => go?.Transform.Parent?.GameObject;

    internal static void SetText(Text? t, string value)
    {
        if (t != null) t.Value = value;
    }

    internal static void SetAlpha(Text t, float a) => t.Color = t.Color.WithAlpha(a);
}
