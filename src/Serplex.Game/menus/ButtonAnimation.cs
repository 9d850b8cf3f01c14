using System.Numerics;
using Serplex.Engine;

namespace Serplex.Game;

/// <summary>A press squeezes the button; it works while the game is paused too.</summary>
public class ButtonAnimation : Behaviour, IPointerDownHandler
{
    public float valueX = -0.2f, valueY = -0.2f, timeValue = 0.5f;

    public void OnPointerDown(PointerEventData eventData) =>
        Tween.PunchScale(GameObject, new Vector3(valueX, valueY, 0f), timeValue).SetIgnoreTimeScale();
}
