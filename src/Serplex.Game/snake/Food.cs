using System.Numerics;
using Serplex.Engine;

namespace Serplex.Game;

/// <summary>One food item: feeds the head that touches it, glides into it, then comes back.</summary>
public class Food : Behaviour
{
    public float foodValue;
    public bool beingEat;
    public SpriteRenderer? spriteRenderer;
    public SpriteRenderer? GlowspriteRenderer;
    public bool isDestroyable;
    public SphereCollider? myCollider;

    // Glide state, stepped by the food manager once per frame.
    internal float glideT;
    internal Vector3 glideStart;
    internal Transform? glideTarget;

    private const float GlideSeconds = 0.5f;

    protected override void Awake()
    {
        myCollider ??= GetComponent<SphereCollider>();
    }

    /// <summary>Tints the picture and its glow alike.</summary>
    public void SetColor(Color color)
    {
        if (spriteRenderer != null) spriteRenderer.Color = color;
        if (GlowspriteRenderer != null) GlowspriteRenderer.Color = color;
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (beingEat || other.Tag != "SnakeHead") return;
        var snake = other.Transform.Root.GameObject.GetComponent<Snake>();
        // A player who has died eats nothing while the continue is offered: the item stays for the
        // living. (A computer snake never stays dead: it comes back at once somewhere else.)
        if (snake != null && snake.dieing && snake.isPlayer) return;
        if (snake != null && (snake.isPlayer || (snake.thisSnakeIsPhotonAI && Snake.all_AIs_Mine)))
        {
            snake.addPointsOnFoodForPlayer(Mathf.RoundToInt(foodValue * 2f));
            if (snake.isPlayer)
            {
                AudioClipManager.Instance?.Play(InGameSounds.EatFood);
                GameManagerSerplex.myPlayerMass = snake.points - snake.startingPoints;
                var gm = GameManagerSerplex.instance;
                if (GameManagerSerplex.challengeModeType == 2 && gm != null && !gm.isTargetReached)
                    gm.checkTargetSize(GameManagerSerplex.myPlayerMass);
            }
        }
        if (myCollider != null) myCollider.Enabled = false;
        moveAndDisappear(other.Transform);
    }

    /// <summary>Slides the item in half a second toward a point just below the head, then recycles it.</summary>
    public void moveAndDisappear(Transform target)
    {
        beingEat = true;
        glideT = 0f;
        glideStart = Transform.Position;
        glideTarget = target;
        // The first step happens at once, as the glide starts.
        if (StepGlide(Time.DeltaTime)) FoodManager.instance?.AddGlider(this);
    }

    /// <summary>One frame of the glide; false once the item has been recycled.</summary>
    internal bool StepGlide(float dt)
    {
        if (glideT <= 1f)
        {
            glideT += dt / GlideSeconds;
            var target = glideTarget;
            // A head that no longer exists ends the glide; the item is recycled on the next step.
            if (target == null || target.GameObject.IsDestroyed) glideT = 2f;
            else Transform.Position = glideStart + (target.Position - Vector3.UnitY - glideStart) * MathF.Min(glideT, 1f);
            return true;
        }
        FinishGlide();
        return false;
    }

    private void FinishGlide()
    {
        beingEat = false;
        glideTarget = null;
        if (isDestroyable) ObjectPool.Shared.Despawn(GameObject);
        else FoodManager.instance?.reSpawnFood(Transform);
        if (myCollider != null) myCollider.Enabled = true;
    }
}
