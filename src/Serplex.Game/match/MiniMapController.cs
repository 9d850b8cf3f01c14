using System.Numerics;
using Serplex.Engine;

namespace Serplex.Game;

/// <summary>The minimap panel: places one icon per registered object where the map camera sees it.</summary>
public class MiniMapController : Behaviour
{
    public Transform? playerPos;
    public Camera? mapCamera;
    public static List<MapObject> mapObjects = new();
    public GameObject? truckIcon;
    public bool setP;

    private static readonly List<MapObject> kept = new();
    private static MiniMapController? running;

    static MiniMapController()
    {
        EngineStatics.Register(() => { mapObjects = new(); running = null; });
    }

    protected override void Awake() => running = this;

    protected override void OnDestroy()
    {
        if (running == this) running = null;
    }

    /// <summary>
    /// Gives the minimap's holder, its frame and its panel the arena's proportions at the panel's
    /// height (the scene makes them for the battle arena); the frame stays <paramref name="border"/> wider all round.
    /// </summary>
    public static void FitPanel(GameObject holder, float rangeX, float rangeZ, float border = 3f)
    {
        if (holder.Transform is not RectTransform root || rangeZ <= 0f) return;
        float h = root.SizeDelta.Y - 2f * border;
        var inner = new Vector2(h * rangeX / rangeZ, h);
        root.SizeDelta = inner + new Vector2(2f * border);
        for (int i = 0; i < root.ChildCount; i++)
        {
            if (root.GetChild(i) is not RectTransform c) continue;
            c.SizeDelta = c.GameObject.GetComponent<MiniMapController>() != null ? inner : inner + new Vector2(2f * border);
        }
    }

    public static void RegisterMapObject(GameObject owner, Template? image)
    {
        Image? icon = null;
        if (image != null)
        {
            // The panel may still be hidden (a battle shows it at "GO.!"): the icons wait under it.
            running ??= World.Current.FindObjectOfType<MiniMapController>(includeInactive: true);
            var parent = running?.Transform;
            var go = parent != null ? Instantiate(image, parent) : Instantiate(image);
            icon = go.GetComponent<Image>();
        }
        mapObjects.Add(new MapObject { owner = owner, icon = icon });
        // Room to take any of them off later without growing the list in play.
        kept.EnsureCapacity(mapObjects.Count);
    }

    public static void RemoveMapObject(GameObject owner)
    {
        kept.Clear();
        foreach (var m in mapObjects)
        {
            if (m.owner == owner)
            {
                if (m.icon != null) Destroy(m.icon.GameObject);
            }
            else kept.Add(m);
        }
        mapObjects.Clear();
        mapObjects.AddRange(kept);
        kept.Clear();
    }

    // Made with the map: a battle shows it at "GO.!", in the middle of play.
    private readonly Action setPlayer;

    public MiniMapController() => setPlayer = SetPlayer;

    protected override void Start() => Schedule(setPlayer, 0f);

    public void SetPlayer()
    {
        var f = FollowPlayerCam._instance;
        if (f != null) playerPos = f.player;
    }

    protected override void Update()
    {
        if (playerPos != null) DrawMapIcons();
    }

    /// <summary>
    /// Places every icon where the map camera sees its owner; owners outside the view stay on the
    /// panel's edge. Icons are laid out from the panel's bottom-left corner in its own units.
    /// </summary>
    public void DrawMapIcons()
    {
        if (mapCamera == null || Transform is not RectTransform panel) return;
        var rect = panel.Rect;
        float w = rect.Width, h = rect.Height;
        foreach (var m in mapObjects)
        {
            if (m.owner == null || m.icon == null) continue;
            var v = mapCamera.WorldToViewportPoint(m.owner.Transform.Position);
            if (m.icon.Transform.Parent != Transform) m.icon.Transform.SetParent(Transform, false);
            if (m.icon.Transform is not RectTransform t) continue;
            t.AnchorMin = Vector2.Zero;
            t.AnchorMax = Vector2.Zero;
            t.AnchoredPosition = new Vector2(Mathf.Clamp(v.X * w, 0f, w), Mathf.Clamp(v.Y * h, 0f, h));
        }
    }
}
