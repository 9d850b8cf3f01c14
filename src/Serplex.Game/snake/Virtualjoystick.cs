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
    public float Horizontal() => inputvector.X != 0f ? inputvector.X : Math.Clamp(Input.GetAxis("Horizontal"), -0.1f, 0.1f);

    /// <summary>Stick z, or the keyboard axis (kept small) when the stick gives none.</summary>
    public float Vertical() => inputvector.Z != 0f ? inputvector.Z : Math.Clamp(Input.GetAxis("Vertical"), -0.1f, 0.1f);
}
