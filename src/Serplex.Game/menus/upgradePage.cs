using System.Globalization;
using System.Numerics;
using Serplex.Engine;
using Serplex.Game.Scenes;

namespace Serplex.Game;

/// <summary>
/// The skin page: browse the fifteen skins on a live preview snake, buy locked ones with coins, pick
/// the one the player wears. Choosing (or going back) returns to the menu.
/// </summary>
public class upgradePage : Behaviour
{
    public static upgradePage? mee;
    /// <summary>
    /// The arrow handlers spell out the last index as 14 and the step limit as 13, so a change here
    /// has to be made there too.
    /// </summary>
    public const int totalSnakes = 15;

    /// <summary>Browsed-past buttons are tinted to this alpha (of 255).</summary>
    private const float DimAlpha = 122f / 255f;

    static upgradePage() => EngineStatics.Register(() => mee = null);

    /// <summary>
    /// Position of the arrows, from 0 to 14; it can exceed the number of materials, which
    /// changeSnakeTexture allows for.
    /// </summary>
    public int scrollCount;
    public Button? prevBtn, nextBtn;
    public GameObject? backBtn, watchVideoBtn, title, totalCoins, scroller;
    public Text? coinsTxt, videoEarnCoinsTxt;
    /// <summary>
    /// Indexed by skin number, in coins.
    /// </summary>
    public int[] spinnerPrices = new int[totalSnakes];
    public GameObject? snakeHead;
    public GameObject[] snakePieces = [];
    public GameObject? snakeObj;
    public SkinChangeAnimation? anim;
    public Material[] snakeMaterial1 = [], snakeMaterial2 = [];
    public GameObject[] pathObj = [];
    /// <summary>
    /// The tile moved last; -1 makes the first generatePath call take tile 0.
    /// </summary>
    public int pathGenerateIndex = -1;
    public float newPosZ = -81.6f;
    public float timeValue = 0.4f;
    /// <summary>The skin scene opens its page at once; the menu's own copy waits to be opened.</summary>
    public bool openOnStart = true;

    protected override void Awake()
    {
        // Set before the page may hide itself, since startPage opens the menu's copy through it.
        mee = this;
        pathGenerateIndex = -1;
        newPosZ = -81.6f;
        if (!openOnStart)
        {
            snakeObj?.SetActive(false);
            GameObject.SetActive(false);
        }
    }

    protected override void OnDestroy()
    {
        if (mee == this) mee = null;
    }

    protected override void Start()
    {
        // The menu's copy leaves here, so it neither opens nor marks the player as coming from the
        // play area.
        if (!openOnStart) return;
        GameManagerSerplex.cameFromPlayArea = true;
        open();
        anim ??= snakeObj?.GetComponent<SkinChangeAnimation>();
    }

    protected override void Update() => displayCoins();

    public void open()
    {
        // Opened in place on the menu, the skin page is the one page on screen; closing it loads the menu afresh.
        menuPageHandler.mee?.close();
        GameObject.SetActive(true);
        snakeObj?.SetActive(true);
        anim ??= snakeObj?.GetComponent<SkinChangeAnimation>();
        UiFx.SetText(videoEarnCoinsTxt, VideoButtonLabel());
        displayCoins();

        scrollCount = 0;
        changeSnakeTexture(0);
        SetUsable(prevBtn, false);
        SetUsable(nextBtn, true);
        spinnerUnlockCheck.instance?.setItemBtns(0);

        UiFx.SlideIn(scroller, Vector3.Zero, new Vector3(0f, -300f, 0f), 0.4f);
        UiFx.PopIn(title, 0.4f, 0.3f);
        UiFx.PopIn(backBtn, 0.4f, 0.5f);
        UiFx.PopIn(totalCoins, 0.4f, 0.3f);
        UiFx.PopIn(nextBtn?.GameObject, 0.4f, 0.3f);
        if (prevBtn != null)
        {
            // The previous arrow is the next arrow mirrored.
            var go = prevBtn.GameObject;
            Tween.Cancel(go);
            go.Transform.LocalScale = new Vector3(-1f, 1f, 1f);
            Tween.ScaleFrom(go, new Vector3(0f, 0f, 1f), 0.4f).SetDelay(0.3f).SetEase(Ease.Spring).SetIgnoreTimeScale();
        }

        AdManager.instance?.RunActions(AdManager.PageType.Upgrade, 1, 0);
        BackButton.Opened(GameObject);
    }

    /// <summary>
    /// What the video pays, as every other video button says it ("+500"); an amount stored under
    /// "VideoCoins" (nothing writes one) is shown in thousands.
    /// </summary>
    public static string VideoButtonLabel() =>
        PrefKeys.VideoCoins.Exists
            ? VideoCoinsLabel(PrefKeys.VideoCoins.Get())
            : "+" + HomeScreen.VideoCoins.ToString(CultureInfo.InvariantCulture);

    /// <summary>"1.0 k" for the stored 1000, else the amount in thousands and " k".</summary>
    public static string VideoCoinsLabel(float stored)
    {
        // 2500 gives "2.5 k" and 2000 gives "2 k"; 1000 comes out as "1" and gets its ".0" below.
        // The invariant culture keeps the decimal point on every system.
        string n = (stored / 1000f).ToString(CultureInfo.InvariantCulture);
        return n + (stored == 1000f ? ".0 k" : " k");
    }

    public void close() => BackButton.CloseIfOnTop(GameObject, () =>
    {
        snakeObj?.SetActive(false);
        SceneManager.LoadScene("Menu");
    });

    public void nextClick()
    {
        MenuFx.Click();
        // Stops at 14: from 13 it steps to 14 and the next arrow goes dim, and a further call
        // changes nothing.
        if (scrollCount <= 13) scrollCount++;
        if (scrollCount == 14) SetUsable(nextBtn, false);
        if (scrollCount != 0) SetUsable(prevBtn, true);
        Browse();
    }

    public void prevClick()
    {
        MenuFx.Click();
        if (scrollCount > 0) scrollCount--;
        if (scrollCount == 0) SetUsable(prevBtn, false);
        // Any step back from the last skin makes the next arrow usable again.
        if (scrollCount != 14) SetUsable(nextBtn, true);
        Browse();
    }

    private void Browse()
    {
        changeSnakeTexture(scrollCount);
        anim?.Play();
        AudioClipManager.Instance?.Play(3);
    }

    public void changeSnakeTexture(int index)
    {
        int count = snakeMaterial1.Length;
        // Wraps round when there are fewer materials than skins: with 5 materials, index 7 shows
        // skin 2.
        if (index >= count && count != 0) index %= count;
        // Gets the wrapped index, so the price and the buttons belong to the colours on show. It
        // comes before the exit below, so the buttons are set even without materials.
        spinnerUnlockCheck.instance?.setItemBtns(index);
        if (count == 0) return;
        menuPageHandler.Dress(snakeHead, snakeMaterial1[index]);
        for (int i = 0; i < snakePieces.Length; i++)
            menuPageHandler.Dress(snakePieces[i], i % 2 == 1 && index < snakeMaterial2.Length ? snakeMaterial2[index] : snakeMaterial1[index]);
    }

    public void watchVideoBtnClick()
    {
        MenuFx.Click();
        if (HomeScreen.instance == null) return;
        HomeScreen.instance.ShowRewardedAd();
        PrefKeys.Rewardvideo.Set(PrefKeys.RewardCoins);
    }

    public void displayCoins() => UiFx.SetText(coinsTxt, UiFx.Number(StoreManager.GetCoins()));

    /// <summary>Drops the preview onto its floor with a bounce.</summary>
    public void moveSnakeUp()
    {
        if (snakeObj == null) return;
        var p = snakeObj.Transform.LocalPosition;
        // Only the height changes, to 0; x and z stay where they are.
        Tween.MoveLocal(snakeObj, new Vector3(p.X, 0f, p.Z), timeValue).SetEase(Ease.EaseOutBounce);
    }

    /// <summary>Moves the floor tile furthest behind to the front of the path.</summary>
    public void generatePath()
    {
        // An empty path would make the remainder below divide by zero.
        if (pathObj.Length == 0) return;
        // Tiles take turns, 0, 1, 2 and back to 0 with three of them, so the next in turn is the
        // one moved longest ago.
        pathGenerateIndex = (pathGenerateIndex + 1) % pathObj.Length;
        // The path grows towards negative z: the first call places a tile at -81.6 - 47.3 =
        // -128.9, the second at -176.2.
        newPosZ -= 47.3f;
        var t = pathObj[pathGenerateIndex].Transform;
        var p = t.LocalPosition;
        t.LocalPosition = new Vector3(p.X, p.Y, newPosZ);
    }

    /// <summary>
    /// Changes the look together with the behaviour; a button without an Image is only switched,
    /// not dimmed.
    /// </summary>
    private static void SetUsable(Button? b, bool on)
    {
        if (b == null) return;
        b.Interactable = on;
        var img = b.GameObject.GetComponent<Image>();
        if (img != null) img.Color = img.Color.WithAlpha(on ? 1f : DimAlpha);
    }
}
