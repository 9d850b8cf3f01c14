using System.Collections;
using System.Numerics;
using Serplex.Engine;

namespace Serplex.Game;

/// <summary>The little hop of the preview snake when the skin changes.</summary>
public class SkinChangeAnimation : Behaviour
{
    public void Play()
    {
        Tween.Cancel(GameObject);
        Tween.PunchScale(GameObject, new Vector3(0.25f, 0.25f, 0.25f), 0.4f).SetIgnoreTimeScale();
    }
}
