/*
 * Shows one entry of the more-games list at a time. CreateMGList has to supply the count first,
 * and it copies the pictures from AdManager. Open then shows the panel, hides the entries and lets
 * SetMGList turn on the next one, whose saved index carries the turn over to later openings and
 * runs.
 */
using System.Numerics;
using Serplex.Engine;

namespace Serplex.Game;

/// <summary>The more-games list: one entry shown per opening, in turn across runs.</summary>
public class LCMoreGames : Behaviour
{
    public static LCMoreGames? instance;

    public List<GameObject> MGList = new();
    /// <summary>Where the entries are shown: on while the list is open.</summary>
    public GameObject? Panel;
    public bool IsCreatedMGList;
    public int MgListCount;

    static LCMoreGames() => EngineStatics.Register(() => instance = null);

    protected override void Awake()
    {
        instance = this;
        IsCreatedMGList = false;
    }

    protected override void OnDestroy()
    {
        if (instance == this) instance = null;
    }

    public bool IsOpen { get; private set; }

    public void CreateMGList(int count)
    {
        MgListCount = count;
        IsCreatedMGList = true;
        var pics = AdManager.instance?.MgImgList;
        if (pics == null) return;
        // Stops at the end of the shorter list; a null picture leaves its entry's sprite as it
        // was.
        for (int i = 0; i < pics.Count && i < MGList.Count; i++)
        {
            var img = MGList[i].GetComponentInChildren<Image>(true);
            if (img != null && pics[i] != null) img.SpriteKey = pics[i]!.Key;
        }
    }

    public void Open()
    {
        if (AdManager.instance == null || AdManager.instance.MgImgList.Count == 0) return;
        IsOpen = true;
        Panel?.SetActive(true);
        foreach (var e in MGList) e.SetActive(false);
        SetMGList();
    }

    public void Close()
    {
        IsOpen = false;
        Panel?.SetActive(false);
    }

    public void SetMGList()
    {
        if (MGList.Count == 0 || MgListCount <= 0) return;
        int next = PrefKeys.LastShownMGIndex.Get() + 1;
        // Goes back to the first entry past the count or the list's end: with 3 entries and 2
        // saved, next is 3 and becomes 0.
        if (next >= MgListCount || next >= MGList.Count || next < 0) next = 0;
        MGList[next].SetActive(true);
        PrefKeys.LastShownMGIndex.Set(next);
    }

    public void MGBtnClick(int index)
    {
        var links = AdManager.instance?.MgLinkToList;
        // An index without a matching link is ignored.
        if (links != null && index >= 0 && index < links.Count) Links.Open(links[index], Links.GamePage);
    }
}
