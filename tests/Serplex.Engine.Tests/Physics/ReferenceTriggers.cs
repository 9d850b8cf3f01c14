using System.Reflection;

namespace Serplex.Engine.Tests;

/// <summary>
/// The trigger step written the plain way, from public state only: every pair of colliders tested,
/// pairs ordered by creation, diffed against the last step's, then sent out. It runs in place of the
/// world's own step (the test ticks its world without fixed steps), so the same scene played through
/// either must give the same calls in the same order.
/// </summary>
internal sealed class ReferenceTriggers
{
    /// <summary>Every collider ever made, in creation order.</summary>
    public readonly List<Collider> Made = new();
    // How often each collider stopped taking part (switched off, its object deactivated or destroyed):
    // a contact whose side left since it was found has ended, even if the side is back.
    public readonly Dictionary<Collider, int> Left = new();

    // Each side's body as the pair was found: a side destroyed since still speaks through it.
    private sealed class Contact(Collider a, Collider b, int leftA, int leftB)
    {
        public readonly Collider A = a, B = b;
        public readonly Rigidbody? BodyA = a.AttachedRigidbody, BodyB = b.AttachedRigidbody;
        public readonly int LeftA = leftA, LeftB = leftB;
        public bool ToldA, ToldB, Begins = true;
    }

    private List<Contact> contacts = new();

    public int ContactCount => contacts.Count;

    public void NoteLeft(Collider c) => Left[c] = LeftOf(c) + 1;

    private int LeftOf(Collider c) => Left.TryGetValue(c, out int n) ? n : 0;

    private static bool TakesPart(Collider c) => !IsGone(c) && c.Enabled && c.GameObject.ActiveInHierarchy;

    private static bool IsGone(Collider c) => c.GameObject.IsDestroyed && !c.GameObject.ActiveInHierarchy;

    private bool Alive(Contact c) => TakesPart(c.A) && TakesPart(c.B) && LeftOf(c.A) == c.LeftA && LeftOf(c.B) == c.LeftB;

    public void Step()
    {
        // Every pair with a moving side, not both under one body, at least one a trigger, shapes meeting.
        var live = Made.Where(TakesPart).ToList();
        var found = new List<Contact>();
        for (int i = 0; i < live.Count; i++)
            for (int j = i + 1; j < live.Count; j++)
            {
                Collider a = live[i], b = live[j];
                var ba = a.AttachedRigidbody;
                var bb = b.AttachedRigidbody;
                if ((ba == null && bb == null) || ba == bb) continue;
                if (!a.IsTrigger && !b.IsTrigger) continue;
                if (a.Intersects(b)) found.Add(new Contact(a, b, LeftOf(a), LeftOf(b)));
            }
        // The last step's contacts that are not found again as they were end, in their order.
        var exits = new List<Contact>();
        foreach (var old in contacts)
        {
            var again = found.FirstOrDefault(f => f.A == old.A && f.B == old.B);
            if (again != null && again.LeftA == old.LeftA && again.LeftB == old.LeftB)
            {
                again.Begins = false;
                again.ToldA = old.ToldA;
                again.ToldB = old.ToldB;
            }
            else exits.Add(old);
        }
        contacts = found;
        foreach (var c in exits)
        {
            if (c.ToldA) Send(c.A, c.BodyA, c.B, TriggerKind.Exit);
            if (c.ToldB) Send(c.B, c.BodyB, c.A, TriggerKind.Exit);
        }
        foreach (var c in found)
        {
            var kind = c.Begins ? TriggerKind.Enter : TriggerKind.Stay;
            // A callback may have ended the contact: it says nothing more, and an untold side hears no end.
            if (!Alive(c)) continue;
            if (c.Begins) c.ToldA = true;
            Send(c.A, c.BodyA, c.B, kind);
            if (!Alive(c)) continue;
            if (c.Begins) c.ToldB = true;
            Send(c.B, c.BodyB, c.A, kind);
        }
    }

    public enum TriggerKind { Enter, Stay, Exit }

    // Every behaviour of the collider's object, then of its body's object (the body it had if it is gone), that overrides the call,
    // as they are when the call goes out; a narrowed stay only for the tags and top objects it names.
    private static void Send(Collider self, Rigidbody? foundBody, Collider other, TriggerKind kind)
    {
        var own = self.GameObject;
        var receivers = new List<Behaviour>();
        own.GetComponents(receivers);
        var body = IsGone(self) ? foundBody : self.AttachedRigidbody;
        if (body != null && body.GameObject != own)
        {
            var more = new List<Behaviour>();
            body.GameObject.GetComponents(more);
            receivers.AddRange(more);
        }
        string name = "OnTrigger" + kind;
        foreach (var b in receivers)
        {
            var m = b.GetType().GetMethod(name, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, [typeof(Collider)]);
            if (m == null || m.DeclaringType == typeof(Behaviour)) continue;
            if (!b.IsActiveAndEnabled) continue;
            if (kind == TriggerKind.Stay && m.GetCustomAttribute<HearsStayOfAttribute>(inherit: false) is { } only)
            {
                if (!only.Tags.Contains(other.Tag)) continue;
                if (only.OtherRootsOnly && self.Transform.Root == other.Transform.Root) continue;
            }
            m.Invoke(b, [other]);
        }
    }
}
