/*
 * Decides what the player sees first when the scene starts. Once HelpFirstTime exists, Start hides
 * this page and opens the skins or the menu by the stored play counts; otherwise it closes the
 * menu and slides the help in, and conquerClick leads on to the menu.
 */
using System.Numerics;
using Serplex.Engine;
using Serplex.Game.Scenes;

namespace Serplex.Game;

/// <summary>The help page of the very first visit; later visits go to the menu, or now and then to the skins.</summary>
[ExecutionOrder(10)]
public class startPage : Behaviour
{
    public static startPage? mee;

    public GameObject? eatObj, bigObj, smallObj, conquerBtn;

    static startPage() => EngineStatics.Register(() => mee = null);

    protected override void Awake() => mee = this;

    protected override void OnDestroy()
    {
        if (mee == this) mee = null;
    }

    protected override void Start()
    {
        if (PrefKeys.HelpFirstTime.Exists)
        {
            GameObject.SetActive(false);
            int forUpgrade = PrefKeys.playedCountForUpgrade.Get();
            GameManagerSerplex.levelNumber = PrefKeys.playedCount.Get();
            // Counts 2 and 2 open the skins, 2 and 7 the menu; an upgrade count of 5 opens the
            // skins at any level.
            if ((forUpgrade == 2 && GameManagerSerplex.levelNumber == 2) || forUpgrade == 5)
            {
                upgradePage.mee?.open();
                PrefKeys.playedCountForUpgrade.Set(0);
            }
            else
            {
                menuPageHandler.mee?.open();
            }
            return;
        }
        menuPageHandler.mee?.close();
        BackButton.Opened(GameObject);
        // Marked on showing, so leaving without pressing the button still counts as seen.
        PrefKeys.HelpFirstTime.Mark();
        SlideFrom(eatObj, -1000f, 0f);
        SlideFrom(bigObj, 1000f, 0.2f);
        SlideFrom(smallObj, -1000f, 0.4f);
        UiFx.PopIn(conquerBtn, 0.5f, 0.7f);
    }

    private static void SlideFrom(GameObject? go, float x, float delay)
    {
        if (go == null) return;
        // The laid-out position is the end of the slide; only x differs at its start.
        var at = go.Transform.LocalPosition;
        UiFx.SlideIn(go, at, new Vector3(x, at.Y, at.Z), 0.5f, delay);
    }

    public void conquerClick()
    {
        MenuFx.Click();
        GameObject.SetActive(false);
        BackButton.Dropped(GameObject);
        menuPageHandler.mee?.open();
    }
}
