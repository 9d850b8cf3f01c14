/*
 * Writes a steering vector into direction and moves nothing itself. On the skin page a coroutine
 * renews it every half second, while trigger contacts overwrite it on any page. Whichever ran last
 * holds until the next write.
 */
using System.Collections;
using System.Numerics;
using Serplex.Engine;

namespace Serplex.Game;

/// <summary>The demo steerer: on the skin page a new wandering point every half second; elsewhere only contacts steer.</summary>
public class AIDummy : Behaviour
{
    public Vector3 direction;

    private readonly WaitForSeconds halfSecond = new(0.5f);

    protected override void Start()
    {
        var snake = GetComponentInParent<snakeDummy>();
        if (snake != null && snake.InSkinScene) StartCoroutine(Wander());
    }

    private IEnumerator Wander()
    {
        // The height is read once, so wandering keeps the starting Y even if the object later
        // rises or sinks.
        float y0 = Transform.Position.Y;
        while (true)
        {
            var u = Rand.InsideUnitSphere;
            var p = Transform.Position;
            // Aims at a random point within 50 units of the world origin: at X 10 with u.X 0.5 the
            // result is 25 - 10 = 15.
            direction = new Vector3(50f * u.X - p.X, y0, 50f * u.Z - p.Z);
            yield return halfSecond;
        }
    }

    [HearsStayOf("Snake", OtherRootsOnly = true)]
    protected override void OnTriggerStay(Collider other)
    {
        if (!other.CompareTag("Snake")) return;
        var mine = Transform.Root;
        if (other.Transform.Root == mine) return;
        var d = Transform.Position - other.Transform.Position;
        // Own position minus the other's points away from the body touched, the reverse of the
        // food and head cases below.
        direction = new Vector3(d.X, Transform.Position.Y, d.Z);
    }

    protected override void OnTriggerEnter(Collider other)
    {
        var own = Transform.Position;
        if (other.CompareTag("Food"))
        {
            var d = other.Transform.Position - own;
            direction = new Vector3(d.X, own.Y, d.Z);
        }
        else if (other.CompareTag("snakeHead") && other.Transform.Root != Transform.Root)
        {
            // Toward the other head: the difference of the two positions.
            var d = other.Transform.Position - own;
            direction = new Vector3(d.X, own.Y, d.Z);
        }
    }
}
