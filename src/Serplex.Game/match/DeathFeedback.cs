using System.Numerics;
using Serplex.Engine;

namespace Serplex.Game;

/// <summary>
/// The player's death is seen as well as heard: sparks burst from the head and the screen flashes
/// red for a moment, before the resume or result page takes over.
/// </summary>
public class DeathFeedback : Behaviour
{
    public Image? flash;
    public ParticleBurst? burst;
    public int sparks = 60;
    public float flashAlpha = 0.45f, flashTime = 0.5f;

    protected override void OnEnable() => Snake.PlayerDied += Show;
    protected override void OnDisable() => Snake.PlayerDied -= Show;

    private void Show(Vector3 head)
    {
        if (burst != null)
        {
            burst.Transform.Position = new Vector3(head.X, 2f, head.Z);
            burst.Emit(sparks);
        }
        if (flash == null) return;
        flash.GameObject.SetActive(true);
        flash.Color = flash.Color.WithAlpha(flashAlpha);
        Tween.Cancel(flash.GameObject);
        Tween.Alpha(flash.GameObject, 0f, flashTime).SetIgnoreTimeScale()
            .SetOnComplete(() => flash.GameObject.SetActive(false));
    }
}
