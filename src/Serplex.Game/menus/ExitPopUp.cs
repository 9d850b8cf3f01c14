using System.Numerics;
using Serplex.Engine;
using Serplex.Game.Scenes;

namespace Serplex.Game;

/// <summary>
/// The reader of the back key on the bare menu. With a network (or a web view up) the key goes to the web exit
/// view; without one it toggles our own exit question, whose Yes quits.
/// </summary>
public class ExitPopUp : Behaviour
{
    public static ExitPopUp? instance;

    public GameObject? ExitInNoNet;
    public GameObject? PopUp;
    public GameObject? YesBtn;
    public GameObject? NoBtn;
    public bool isNativeExtiOpened;

    static ExitPopUp() => EngineStatics.Register(() => instance = null);

    protected override void Awake()
    {
        instance = this;
        ExitInNoNet?.SetActive(false);
    }

    protected override void OnDestroy()
    {
        if (instance == this) instance = null;
    }

    protected override void Update()
    {
        if (!Input.BackPressed) return;
        // Under the help page or the loading cover there is no menu to leave yet.
        if (!isNativeExtiOpened && menuPageHandler.mee is { } menu && !menu.GameObject.ActiveInHierarchy) return;
        var web = WebViewController.instance;
        // Without the web-view activity there is no web exit view to hand over to.
        bool toWeb = web != null && (AdManager.isWifi_OR_Data_Availble() || web.showWebView || web.showExitView);
        if (toWeb)
        {
            if (isNativeExtiOpened) NoClick();
            else web!.BackPressedAction();
            return;
        }
        if (isNativeExtiOpened) NoClick();
        else ShowNative();
    }

    private void ShowNative()
    {
        ExitInNoNet?.SetActive(true);
        UiFx.SlideIn(PopUp, Vector3.Zero, new Vector3(0f, 1000f, 0f), 0.4f);
        UiFx.PopIn(YesBtn, 0.5f, 0.4f);
        UiFx.PopIn(NoBtn, 0.5f, 0.5f);
        isNativeExtiOpened = true;
    }

    public void NoClick()
    {
        ExitInNoNet?.SetActive(false);
        isNativeExtiOpened = false;
    }

    public void YesClick() => Application.Quit();
}
