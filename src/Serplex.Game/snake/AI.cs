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

    public void EnableAttacking() { }

    public System.Collections.IEnumerator changeDirectionRandomlyForRoaming() { yield break; }

    public System.Collections.IEnumerator sprintRandomly() { yield break; }

    public void Escape(Collider other) { _ = other; }

    public void Chase(Collider other) { _ = other; }

    public void ChasePlayer(Collider other) { _ = other; }
}
