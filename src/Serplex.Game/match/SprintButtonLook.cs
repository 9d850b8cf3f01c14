using System.Numerics;
using Serplex.Engine;

namespace Serplex.Game;

/// <summary>
/// The sprint button looks switched off while the booster gauge is (nearly) empty: a drained gauge
/// only gives short bursts while it refills, so the button lights up again once there is some in it.
/// </summary>
public class SprintButtonLook : Behaviour
{
    public Image? gauge;
    public Image? disc;
    public Text? label;
    public Color on = Color.White, off = Color.White;
    private bool? shownEmpty;

    protected override void LateUpdate()
    {
        if (gauge == null) return;
        bool empty = gauge.FillAmount < (shownEmpty == true ? 0.05f : 0.03f);
        if (shownEmpty == empty) return;
        shownEmpty = empty;
        if (disc != null) disc.Color = empty ? off : on;
        if (label != null) label.Color = label.Color.WithAlpha(empty ? 0.45f : 1f);
    }
}
