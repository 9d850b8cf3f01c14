using System.Numerics;
using Serplex.Engine;
using Serplex.Game.Scenes;

namespace Serplex.Game;

/// <summary>
/// The stack of pages open over each other. Pages push themselves when they open and pop themselves
/// when they close; a page under another one refuses to close. The holder survives scene loads, and
/// so does the stack: a page left open by an unloaded scene stays in it, covered by the next page.
/// The back key closes the page on top (through its <see cref="BackClose"/>) before any scene sees it,
/// so the exit question only comes on the bare menu.
/// </summary>
[ExecutionOrder(-500)]
public class BackButton : Behaviour
{
    public static GameObject? CurrentPopup;
    public static List<GameObject> CurrentlyOpenedPopups = new();

    private static BackButton? stored;

    static BackButton()
    {
        EngineStatics.Register(() =>
        {
            CurrentPopup = null;
            CurrentlyOpenedPopups = new List<GameObject>();
            stored = null;
        });
    }

    /// <summary>The holder, or null in a run that has none.</summary>
    public static BackButton? Instance
    {
        get
        {
            if (stored == null || stored.GameObject.IsDestroyed) stored = FindObjectOfType<BackButton>();
            return stored;
        }
    }

    protected override void Awake()
    {
        if (stored == null || stored.GameObject.IsDestroyed) stored = this;
        DontDestroyOnLoad(GameObject);
    }

    public void Add(GameObject page)
    {
        CurrentPopup = page;
        CurrentlyOpenedPopups.Add(page);
    }

    public void Remove()
    {
        if (CurrentPopup != null) CurrentlyOpenedPopups.Remove(CurrentPopup);
        CurrentPopup = null;
        if (CurrentlyOpenedPopups.Count > 0) CurrentPopup = CurrentlyOpenedPopups[^1];
    }

    protected override void Update()
    {
        if (!Input.BackPressed) return;
        // A page gone with its scene, or hidden some other way, covers nothing any more.
        while (CurrentPopup != null && !IsShown(CurrentPopup)) Remove();
        if (CurrentPopup == null) return;
        Input.UseBack();
        CurrentPopup.GetComponent<BackClose>()?.Press();
    }

    public static bool IsShown(GameObject page) => !page.IsDestroyed && page.ActiveInHierarchy;

    /// <summary>The page on screen highest in the stack, or null when none is.</summary>
    public static GameObject? TopShown()
    {
        for (int i = CurrentlyOpenedPopups.Count - 1; i >= 0; i--)
            if (IsShown(CurrentlyOpenedPopups[i])) return CurrentlyOpenedPopups[i];
        return null;
    }

    /// <summary>A page that closes without the stack's check leaves the stack from wherever it is.</summary>
    public static void Dropped(GameObject page)
    {
        var b = Instance;
        if (b == null) return;
        if (CurrentPopup == page) b.Remove();
        else CurrentlyOpenedPopups.Remove(page);
    }

    /// <summary>An opening page goes on top, unless it is on top already.</summary>
    public static void Opened(GameObject page)
    {
        var b = Instance;
        if (b != null && CurrentPopup != page) b.Add(page);
    }

    /// <summary>False while another page covers this one: its close must be ignored.</summary>
    public static bool MayClose(GameObject page) => Instance == null || CurrentPopup == page;

    /// <summary>
    /// Closes a page unless another covers it: the click, the page hidden, its own closing work, then
    /// the pop. A covered page stays as it is, without a sound.
    /// </summary>
    public static void CloseIfOnTop(GameObject page, Action closing)
    {
        if (!MayClose(page)) return;
        MenuFx.Click();
        page.SetActive(false);
        closing();
        Instance?.Remove();
    }
}
