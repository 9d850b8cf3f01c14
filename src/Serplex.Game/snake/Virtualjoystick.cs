using System.Numerics;
using Serplex.Engine;

namespace Serplex.Game;

/// <summary>The match's on-screen stick: turns touches into a heading on the ground plane.</summary>
public class Virtualjoystick : Behaviour, IPointerDownHandler, IDragHandler, IPointerUpHandler
{
    public static Virtualjoystick? mee;
    public GameObject? ControlsBackImg;
    public Image? Bgimage;
    public Image? BaseImg;
    public Image? Joystickimage;
    public Vector3 inputvector;
    public int Sidecount;
    public Vector3 leftJoyStickPos = new(-430f, -170f, 0f);
    public Vector3 rightJoyStickPos = new(430f, -170f, 0f);
    public bool IsClickOnJoyStick;
    /// <summary>The whole-screen press area of the floating layout (shown in that layout only).</summary>
    public GameObject? floatingArea;

    /// <summary>The desktop layout: the head turns toward the mouse pointer; no stick, no sprint button on screen.</summary>
    public const int MouseLayout = 3;
    /// <summary>Radius round the head on screen (reference pixels, 720 high) inside which the pointer pulls less than fully.</summary>
    public const float PointerDeadZone = 40f;
    // The pointer's pull, worked out once a frame so the head and the arrow read the same.
    private Vector3 pointerAim;
    private bool pointerSteers;
    private bool mouseSprint;
    private Vector2 lastPointer = new(float.NaN);

    static Virtualjoystick()
    {
        EngineStatics.Register(() => mee = null);
    }

    protected override void Awake()
    {
        mee = this;
        IsClickOnJoyStick = false;
    }

    protected override void OnDestroy()
    {
        if (mee == this) mee = null;
    }

    protected override void Start()
    {
        if (ControlsBackImg != null) BaseImg = ControlsBackImg.GetComponent<Image>();
        if (Transform.ChildCount > 0) Joystickimage = Transform.GetChild(0).GameObject.GetComponent<Image>();
        Debug.LogDebug(LogCategory.Match, "JoyStickType=" + GameManagerSerplex.joyStickType);
        SetJoyStickType();
    }

    // The stick moves by its holder, so the knob and base stay laid out relative to each other.
    private Transform Holder => Transform.Parent ?? Transform;

    /// <summary>Puts the stick on its side and the sprint button on the other.</summary>
    public void SetJoyStickType()
    {
        int type = GameManagerSerplex.joyStickType;
        floatingArea?.SetActive(type == 2);
        float buttonX;
        if (type == 0)
        {
            Holder.LocalPosition = leftJoyStickPos;
            buttonX = 500f;
        }
        else if (type is 1 or 2)
        {
            Holder.LocalPosition = rightJoyStickPos;
            buttonX = -500f;
        }
        else if (type == MouseLayout)
        {
            // The mouse steers and its buttons sprint: nothing to press on screen. The stick's own
            // object stays on, since it reads the pointer.
            ControlsBackImg?.SetActive(false);
            Joystickimage?.GameObject.SetActive(false);
            if (Bgimage != null) Bgimage.RaycastTarget = false;
            GameManagerSerplex.instance?.BoosterBtn?.SetActive(false);
            return;
        }
        else return;
        // Each control keeps to the screen edge of its side, whatever the window's shape.
        Scenes.HudDock.Side(Holder, type == 0);
        var button = GameManagerSerplex.instance?.BoosterBtn;
        if (button == null) return;
        Scenes.HudDock.Side(button.Transform, type != 0);
        button.Transform.LocalPosition = new Vector3(buttonX, button.Transform.LocalPosition.Y, 0f);
    }

    private Vector3 RestPosition => GameManagerSerplex.joyStickType == 0 ? leftJoyStickPos : rightJoyStickPos;

    public void OnPointerDown(PointerEventData eventData)
    {
        int type = GameManagerSerplex.joyStickType;
        if (type == 2)
        {
            Accept();
            // Floating layout: the stick comes to the finger.
            Holder.Position = new Vector3(eventData.Position.X, eventData.Position.Y, 0f);
        }
        else
        {
            if (BaseImg == null || !RectTransformUtility.RectangleContainsScreenPoint(BaseImg.RectTransform, eventData.Position)) return;
            Accept();
            Holder.LocalPosition = RestPosition;
        }
        OnDrag(eventData);
    }

    private void Accept()
    {
        GameManagerSerplex.instance?.MysnakeComponent?.ShowDirectionArrowObj();
        IsClickOnJoyStick = true;
    }

    public void OnDrag(PointerEventData eventData)
    {
        if (!IsClickOnJoyStick || Bgimage == null) return;
        var rt = Bgimage.RectTransform;
        if (!RectTransformUtility.ScreenPointToLocalPointInRectangle(rt, eventData.Position, out var local)) return;
        var r = rt.Rect;
        if (r.Width == 0f || r.Height == 0f) return;
        float u = local.X / r.Width, v = local.Y / r.Height;
        if (Sidecount != 0)
        {
            inputvector = Cap(new Vector3(1f - 2f * u, 0f, 2f * v - 1f), 1f);
            SetKnob(new Vector2(-inputvector.X * r.Width * 0.5f, inputvector.Z * r.Height * 0.5f));
        }
        else
        {
            inputvector = Cap(new Vector3(2f * u + 1f, 0f, 2f * v - 1f), 0.1f);
            SetKnob(new Vector2(inputvector.X * r.Width / 5f, inputvector.Z * r.Height / 5f));
        }
    }

    internal static Vector3 Cap(Vector3 v, float max)
    {
        float len = v.Length();
        return len > max ? v / len * max : v;
    }

    private void SetKnob(Vector2 p)
    {
        if (Joystickimage != null) Joystickimage.RectTransform.AnchoredPosition = p;
    }

    public void OnPointerUp(PointerEventData eventData)
    {
        GameManagerSerplex.instance?.MysnakeComponent?.HideDirectionArrowObj();
        inputvector = Vector3.Zero;
        SetKnob(Vector2.Zero);
        Holder.LocalPosition = RestPosition;
        IsClickOnJoyStick = false;
    }

    /// <summary>Stick x, or the keyboard axis (kept small) when the stick gives none.</summary>
    public float Horizontal() => inputvector.X != 0f ? inputvector.X : pointerSteers ? pointerAim.X : KeyAxes().X;

    /// <summary>Stick z, or the keyboard axis (kept small) when the stick gives none.</summary>
    public float Vertical() => inputvector.Z != 0f ? inputvector.Z : pointerSteers ? pointerAim.Z : KeyAxes().Y;

    /// <summary>
    /// The keyboard or pad axes kept small: the pair is scaled so that neither passes 0.1. Axis-aligned
    /// and exact diagonal keys give what clamping each axis would; a pad's or eased keys' slant keeps its angle.
    /// </summary>
    public static Vector2 KeyAxes(float h, float v)
    {
        float m = MathF.Max(MathF.Abs(h), MathF.Abs(v));
        return m > 0.1f ? new Vector2(h, v) * (0.1f / m) : new Vector2(h, v);
    }

    private static Vector2 KeyAxes() => KeyAxes(Input.GetAxis("Horizontal"), Input.GetAxis("Vertical"));

    protected override void Update()
    {
        if (GameManagerSerplex.joyStickType != MouseLayout) return;
        var me = GameManagerSerplex.instance?.MysnakeComponent;
        var head = me?.SnakeHead;
        var cam = Camera.Main;
        bool keys = Input.GetAxis("Horizontal") != 0f || Input.GetAxis("Vertical") != 0f;
        var pointer = Input.PointerPosition;
        if (keys)
        {
            // Keys or a pad take over until the mouse moves again.
            pointerSteers = false;
            lastPointer = pointer;
        }
        else if (Input.PointerInWindow && head != null && cam != null && !me!.dieing)
        {
            if (pointer != lastPointer) pointerSteers = true;
            lastPointer = pointer;
            var at = cam.WorldToScreenPoint(head.Transform.Position);
            cam.GetGroundAxes(out var up, out var right);
            float deadZone = PointerDeadZone * World.Current.ScreenHeight / 720f;
            // A pointer right on the head keeps the last pull: it has no direction.
            if (PointerAim(new Vector2(at.X, at.Y), pointer, deadZone, right, up) is Vector3 aim) pointerAim = aim;
        }
        // Outside the window the last pull stays, so the snake does not swing round.
        if (pointerSteers && me!.DirectionArrowObj is { ActiveSelf: false }) me.ShowDirectionArrowObj();
        SprintWithMouse();
    }

    // The left button held over the arena (not on a button of the screen) sprints, as Space does.
    private void SprintWithMouse()
    {
        bool want = Input.PointerHeld && Input.PointerInWindow && World.Current.Ui.PressedObject == null;
        if (want == mouseSprint) return;
        mouseSprint = want;
        if (want) CrossPlatformInput.SetButtonDown("Jump");
        else CrossPlatformInput.SetButtonUp("Jump");
    }

    protected override void OnDisable()
    {
        if (mouseSprint) CrossPlatformInput.SetButtonUp("Jump");
        mouseSprint = false;
    }

    /// <summary>
    /// The pull from the head (screen pixels, y down) toward the pointer, on the ground: full length
    /// beyond the dead zone, scaled down inside it; null when the pointer sits on the head.
    /// </summary>
    public static Vector3? PointerAim(Vector2 head, Vector2 pointer, float deadZone, Vector3 right, Vector3 up)
    {
        var d = pointer - head;
        float len = d.Length();
        if (len < 1e-3f) return null;
        var dir = Vector3.Normalize(right * d.X - up * d.Y);
        return dir * (deadZone > 0f ? MathF.Min(1f, len / deadZone) : 1f);
    }
}
