using System.Collections;
using System.Numerics;
using Serplex.Engine;

namespace Serplex.Game;

/// <summary>Steering of a computer snake: a wanted heading and a wanted sprint, never moves anything itself.</summary>
public class AI : Behaviour
{
    public Vector3 direction;
    public bool sprint;
    public bool isAttackingPlayer;
    public SnakeHead? SnakeHead;
    public WaitForSeconds waitForSec = new(3f);
    public int onlyPlayerMask;
    public WaitForSeconds waitForSecDirection1 = new(10f);
    public WaitForSeconds waitForSecDirection2 = new(1f);
    public Collider?[] Collider = new Collider?[1];
    public WaitForSeconds? tempWt;
    public int AIAttctCounter;

    private const float AttackRadius = 250f;
    private const int AttackSteps = 10;

    // Made with the steering: a spawn's routines start in play without making anything.
    private readonly Steps roaming, sprinting;
    private Coroutine sprintRun;

    public AI()
    {
        roaming = new Steps(this, sprints: false);
        sprinting = new Steps(this, sprints: true);
    }

    protected override void Start()
    {
        tempWt = waitForSecDirection1;
        // The player's snake carries a steering component too, but it never drives it.
        if (SnakeHead != null && SnakeHead.IsPlayer) return;
        StartCoroutine(changeDirectionRandomlyForRoaming());
        Invoke("EnableAttacking", 5f);
    }

    protected override void OnDisable() => CancelInvoke("EnableAttacking");

    public void EnableAttacking()
    {
        // A second start while the first still runs gets a routine of its own.
        if (sprintRun.IsRunning) StartCoroutine(new Steps(this, sprints: true));
        else sprintRun = StartCoroutine(sprintRandomly());
        if (!isAttackingPlayer) return;
        tempWt = waitForSecDirection2;
        AIAttctCounter = 0;
    }

    /// <summary>Every 3 s: sprint one time in four. The steering's own routine, ready to start again.</summary>
    public IEnumerator sprintRandomly() => sprinting;

    /// <summary>Every wait (10 s roaming, 1 s attacking): a new heading.</summary>
    public IEnumerator changeDirectionRandomlyForRoaming() => roaming;

    private void SprintStep() => sprint = Rand.Range(0, 4) == 0;

    private void RoamStep()
    {
        var pop = Population.instance;
        if (pop == null) return;
        float x = Rand.Range(-pop.RangeX, pop.RangeX);
        float z = Rand.Range(-pop.RangeZ, pop.RangeZ);
        Vector3 own = Transform.Position;
        direction = new Vector3(x - own.X, 0f - own.Y, z - own.Z);
    }

    // Locks on the player's nearest part, follows it for a while, then looks again.
    private void AttackStep()
    {
        Vector3 own = Transform.Position;
        if (AIAttctCounter == 0)
        {
            Collider[0] = null;
            Physics.OverlapSphere(own, AttackRadius, Collider, onlyPlayerMask);
        }
        var target = Collider[0];
        if (target == null) return;
        direction = target.Transform.Position - own;
        AIAttctCounter++;
        if (AIAttctCounter >= AttackSteps)
        {
            Collider[0] = null;
            AIAttctCounter = 0;
        }
    }

    // Steers away from other snakes only: food and its own body are left out before the call.
    [HearsStayOf("Snake", "SnakeHead", OtherRootsOnly = true)]
    protected override void OnTriggerStay(Collider other)
    {
        string tag = other.Tag;
        if ((tag == "Snake" || tag == "SnakeHead") && other.Transform.Root != Transform.Root) Escape(other);
    }

    protected override void OnTriggerEnter(Collider other)
    {
        string tag = other.Tag;
        if (tag == "Food") Chase(other);
        else if (tag == "snakeHead")
        {
            sprint = true;
            ChasePlayer(other);
        }
    }

    /// <summary>Straight away from another snake's part, sometimes at a sprint.</summary>
    public void Escape(Collider other)
    {
        Vector3 own = Transform.Position;
        Vector3 d = own - other.Transform.Position;
        direction = new Vector3(d.X, own.Y, d.Z);
        sprint = Rand.Range(0, 7) == 2;
    }

    public void Chase(Collider other)
    {
        Vector3 own = Transform.Position;
        Vector3 d = other.Transform.Position - own;
        direction = new Vector3(d.X, own.Y, d.Z);
    }

    /// <summary>Toward the other head.</summary>
    public void ChasePlayer(Collider other) => direction = other.Transform.Position - Transform.Position;

    // One step, then the wait it names, forever: the two loops of the steering without an iterator made per start.
    private sealed class Steps(AI owner, bool sprints) : IEnumerator
    {
        public object? Current { get; private set; }

        public bool MoveNext()
        {
            if (sprints)
            {
                owner.SprintStep();
                Current = owner.waitForSec;
            }
            else
            {
                if (owner.isAttackingPlayer) owner.AttackStep();
                else owner.RoamStep();
                Current = owner.tempWt;
            }
            return true;
        }

        public void Reset() { }
    }
}
