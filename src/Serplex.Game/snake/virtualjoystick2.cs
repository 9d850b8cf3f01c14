/*
 * Turns a press or drag on an image into a heading in inputvector, with X and Z between -1 and 1,
 * and moves the knob to match. Releasing clears both, and Horizontal and Vertical then fall back
 * to the keyboard axis, each on its own. The latest instance to wake is reachable through mee.
 */
using System.Numerics;
using Serplex.Engine;

namespace Serplex.Game;

/// <summary>A plain stick widget: every press is a drag, no rest places, no arrow.</summary>
public class virtualjoystick2 : Behaviour, IPointerDownHandler, IDragHandler, IPointerUpHandler
{
    public static virtualjoystick2? mee;
    public Image? Bgimage;
    public Image? Joystickimage;
    public Vector3 inputvector;
    public int Sidecount;

    static virtualjoystick2()
    {
        EngineStatics.Register(() => mee = null);
    }

    protected override void Awake() => mee = this;

    protected override void OnDestroy()
    {
        // A newer instance may have taken mee already; only the current holder clears it.
        if (mee == this) mee = null;
    }

    protected override void Start()
    {
        Bgimage ??= GetComponent<Image>();
        if (Joystickimage == null && Transform.ChildCount > 0) Joystickimage = Transform.GetChild(0).GameObject.GetComponent<Image>();
    }

    public void OnPointerDown(PointerEventData eventData) => OnDrag(eventData);

    public void OnDrag(PointerEventData eventData)
    {
        if (Bgimage == null) return;
        var rt = Bgimage.RectTransform;
        if (!RectTransformUtility.ScreenPointToLocalPointInRectangle(rt, eventData.Position, out var local)) return;
        var r = rt.Rect;
        if (r.Width == 0f || r.Height == 0f) return;
        float u = local.X / r.Width, v = local.Y / r.Height;
        Vector2 knob;
        if (Sidecount != 0)
        {
            // Zero input lies at u = 0.5 here and at u = -0.5 in the other branch. With u = 0.25
            // and v = 0.5, X is 0.5 and the knob goes a quarter width to the negative side; the
            // minus sign undoes the mirrored X.
            inputvector = Virtualjoystick.Cap(new Vector3(1f - 2f * u, 0f, 2f * v - 1f), 1f);
            knob = new Vector2(-inputvector.X * r.Width * 0.5f, inputvector.Z * r.Height * 0.5f);
        }
        else
        {
            inputvector = Virtualjoystick.Cap(new Vector3(2f * u + 1f, 0f, 2f * v - 1f), 1f);
            knob = new Vector2(inputvector.X * r.Width * 0.5f, inputvector.Z * r.Height * 0.5f);
        }
        if (Joystickimage != null) Joystickimage.RectTransform.AnchoredPosition = knob;
    }

    public void OnPointerUp(PointerEventData eventData)
    {
        inputvector = Vector3.Zero;
        if (Joystickimage != null) Joystickimage.RectTransform.AnchoredPosition = Vector2.Zero;
    }

    public float Horizontal() => inputvector.X != 0f ? inputvector.X : Input.GetAxis("Horizontal");

    public float Vertical() => inputvector.Z != 0f ? inputvector.Z : Input.GetAxis("Vertical");
}
