namespace Serplex.Engine;

/// <summary>
/// Sends the step's calls once the contacts are merged: first OnTriggerExit for every ended contact
/// (to each side that was told it began), then, in creation order, OnTriggerEnter for every contact
/// that begins and OnTriggerStay for every one that lasts, the earlier side first.
/// <para>
/// Invariants. A call can change anything, so each contact is checked again before each of its two
/// calls: once a side has left (switched off, deactivated, destroyed, or back with a new generation)
/// the contact says nothing more this step, and a side that was not told it began hears no end.
/// The contact's listener notes (what each side heard as the pair was found) let a stay nobody takes
/// pass without a look at either collider, but only while the clock says nobody was given new
/// listeners, bodies, tags or parents since.
/// </para>
/// </summary>
internal sealed class TriggerDispatch(World world, TriggerClock clock, List<Collider?> colliders)
{
    private static readonly Action<Behaviour, Collider> CallEnter = static (b, c) => b.OnTriggerEnter(c);
    private static readonly Action<Behaviour, Collider> CallStay = static (b, c) => b.OnTriggerStay(c);
    private static readonly Action<Behaviour, Collider> CallExit = static (b, c) => b.OnTriggerExit(c);

    public void Run(ContactBook book)
    {
        // Held here: a collider made in a callback may give the book a larger array meanwhile.
        var ended = book.Exits;
        for (int i = 0, ends = book.ExitCount; i < ends; i++)
        {
            var c = ended[i];
            ended[i] = default;
            if (c.ToldA) Send(c.A, c.B, TriggerKinds.Exit);
            if (c.ToldB) Send(c.B, c.A, TriggerKinds.Exit);
        }
        book.ExitsSent();
        // Every contact kept for the next step begins or stays. While the notes hold, only the ones
        // somebody hears are visited; once a callback changes listeners, bodies, tags or parents,
        // every contact from there on is looked at.
        var contacts = book.Contacts;
        var heard = book.Heard;
        int from = 0, n = book.Count;
        bool notesHeld = true;
        for (int h = 0, hn = book.HeardCount; h < hn; h++)
        {
            if (!clock.ListenersAsFound) { notesHeld = false; break; }
            int i = heard[h];
            Tell(ref contacts[i]);
            from = i + 1;
        }
        if (notesHeld && clock.ListenersAsFound) return;
        for (int i = from; i < n; i++) Tell(ref contacts[i]);
    }

    // By reference: the told flags are kept for the contact's end.
    private void Tell(ref ContactBook.Contact c)
    {
        int kind = c.Begins ? TriggerKinds.Enter : TriggerKinds.Stay;
        bool noted = clock.ListenersAsFound;
        if (noted && kind == TriggerKinds.Stay && ((c.ListenA | c.ListenB) & kind) == 0) return;
        // While nothing was switched off or taken out, both sides are where they were.
        if (!clock.NoneEndedSinceFound && !Alive(in c)) return;
        if (kind == TriggerKinds.Enter) c.ToldA = true;
        if (!noted || (c.ListenA & kind) != 0) Send(colliders[c.A]!, colliders[c.B]!, kind);
        if (!clock.NoneEndedSinceFound && !Alive(in c)) return;
        if (kind == TriggerKinds.Enter) c.ToldB = true;
        if (!clock.ListenersAsFound || (c.ListenB & kind) != 0) Send(colliders[c.B]!, colliders[c.A]!, kind);
    }

    // Both sides still take part as they did when the contact was found (one taken out mid-step has left its place).
    private bool Alive(in ContactBook.Contact c)
    {
        var a = colliders[c.A];
        var b = colliders[c.B];
        return a != null && b != null && a.TakesPart && b.TakesPart && a.Generation == c.GenA && b.Generation == c.GenB;
    }

    /// <summary>Calls every live behaviour of self's object (and of its body's object) that listens for this kind, with the other collider.</summary>
    private void Send(Collider self, Collider other, int kind)
    {
        if (self.ReceiversStamp != clock.Listeners || self.ReceiversBody != self.Body) self.RefreshReceivers();
        if ((self.ReceiverUnion & kind) == 0) return;
        // The arrays are replaced, never changed, so a callback adding components cannot disturb this loop.
        var list = self.Receivers;
        var kinds = self.ReceiverKinds;
        var stayTags = self.ReceiverStayTags;
        var otherRootsOnly = self.ReceiverOtherRootsOnly;
        int sameRoot = -1;
        for (int i = 0; i < list.Length; i++)
        {
            if ((kinds[i] & kind) == 0) continue;
            if (kind == TriggerKinds.Stay && stayTags[i] != TagBits.Everything)
            {
                // A narrowed stay: only the tags it names, and only from another top object if it says so.
                if ((stayTags[i] & (1UL << other.GameObject.TagNumber)) == 0) continue;
                if (otherRootsOnly[i])
                {
                    if (sameRoot < 0) sameRoot = self.Transform.RootSerial == other.Transform.RootSerial ? 1 : 0;
                    if (sameRoot == 1) continue;
                }
            }
            var b = list[i];
            if (!b.onEnableCalled || b.destroyed) continue;
            if (kind == TriggerKinds.Stay) world.Dispatch(b, "OnTriggerStay", CallStay, other);
            else if (kind == TriggerKinds.Enter) world.Dispatch(b, "OnTriggerEnter", CallEnter, other);
            else world.Dispatch(b, "OnTriggerExit", CallExit, other);
        }
    }
}
