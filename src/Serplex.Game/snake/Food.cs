using Serplex.Engine;

namespace Serplex.Game;

/// <summary>One food item: feeds the head that touches it, glides into it, then comes back.</summary>
public class Food : Behaviour
{
    public float foodValue;
    public bool beingEat;
    public bool isDestroyable;
    public SphereCollider? myCollider;

    public void SetColor(Color color) { _ = color; }

    public void moveAndDisappear(Transform target) { _ = target; }
}
