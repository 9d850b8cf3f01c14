using System.Numerics;
using Serplex.Engine;

namespace Serplex.Game;

/// <summary>Hides its object again three seconds after it is shown (notices that go away by themselves).</summary>
public class OnEnableScript : Behaviour
{
    public const float ShowFor = 3f;

    protected override void OnEnable()
    {
        CancelInvoke(nameof(Hide));
        Invoke(nameof(Hide), ShowFor, unscaled: true);
    }

    public void Hide() => GameObject.SetActive(false);
}
