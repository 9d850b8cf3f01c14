namespace Serplex.Engine;

/// <summary>
/// The trigger step's contacts: those of the last step, those found in this one, which of them last,
/// and the merge that puts this step's in creation order and tells the begun, lasting and ended apart.
/// <para>
/// Invariants. Between steps <see cref="Contacts"/> holds the last step's contacts sorted by their
/// key (both sides' creation numbers, earlier side first), each side a registry place (or ~ its place
/// among the gone colliders until the next step). Each mover's contacts with still colliders are also
/// kept as one run of <see cref="MoverEntry"/> per mover, so that its next look round can tell a
/// lasting contact from a new one by a mark on the other side's registry place: a lasting one is
/// flagged where it is, and only the new ones are sorted and merged in. Contacts are plain numbers;
/// colliders are looked up only when a call goes out.
/// </para>
/// </summary>
internal sealed class ContactBook
{
    private readonly TriggerClock clock;
    // The world's registry, read only to hand the gone and ended sides to their exits.
    private readonly List<Collider?> registry;

    // Sized for a full arena; the world reserves more as colliders are made.
    private Contact[] previous = new Contact[4096], current = new Contact[4096];
    private int previousCount, currentCount;
    // This step's new contacts as found, then in order.
    private Found[] found = new Found[4096];
    private Contact[] begun = new Contact[4096];
    private int foundCount;
    // The movers' runs: the last step's (read while looking round) and this step's (written).
    private MoverEntry[] entries = new MoverEntry[4096], nextEntries = new MoverEntry[4096];
    // Mover i's run is [moverStart[i], moverEnd[i]); the runs lie in the order the movers looked round,
    // and moverStart[listedMovers] is where the last one ends.
    private int[] moverStart = new int[257], nextMoverStart = new int[257];
    private int[] moverEnd = new int[256], nextMoverEnd = new int[256];
    private int[] moverPlace = new int[256], nextMoverPlace = new int[256];
    private int listedMovers, entryCount;
    // Per registry place: the entry of the mover's last run that points at it, or -1.
    private int[] mark = NewMarks(256);
    private bool[] seen = new bool[4096];
    private int[] prevToNew = new int[4096], foundToNew = new int[4096], begunFound = new int[4096];
    private ulong[] sortKeys = new ulong[4096], sortSpare = new ulong[4096];
    private readonly int[] radixCounts = new int[6 << RadixBits];
    private const int RadixBits = 11;
    // Colliders taken out since the last step, kept until their last contacts have been ended.
    private readonly List<Collider> gone = new();
    private readonly List<int> goneAt = new();
    private Exit[] exits = new Exit[1024];
    private int exitCount;
    // This step's contacts that someone may hear: those that begin, and lasting ones with a stay
    // listener on either side as noted. The rest are lasting contacts nobody takes a stay of.
    private int[] heard = new int[4096];
    private int heardCount;

    internal ContactBook(TriggerClock clock, List<Collider?> registry)
    {
        this.clock = clock;
        this.registry = registry;
    }

    /// <summary>Contacts alive after the last step, in creation order (this step's once it has merged).</summary>
    public int Count => previousCount;

    public Contact[] Contacts => previous;

    public Exit[] Exits => exits;

    public int ExitCount => exitCount;

    public void ExitsSent() => exitCount = 0;

    /// <summary>Places in <see cref="Contacts"/> of the contacts that begin or whose stay a side hears, in order.</summary>
    public int[] Heard => heard;

    public int HeardCount => heardCount;

    /// <summary>Room for a world of this many colliders: about one contact each in a crowded arena.</summary>
    public void Reserve(int colliders)
    {
        if (mark.Length < colliders) mark = NewMarks(colliders);
        if (found.Length < colliders) GrowFound(colliders);
        if (current.Length < colliders) GrowContacts(colliders);
    }

    // ------------------------------------------------------------------ colliders leaving
    /// <summary>A collider left the registry at this place; its contacts end at the next step.</summary>
    public void Gone(Collider c, int place)
    {
        gone.Add(c);
        goneAt.Add(place);
    }

    /// <summary>
    /// The registry closed its holes (<paramref name="map"/>: old place to new): the last step's contacts
    /// and runs follow their sides, and a gone side is reached through the gone list until its contacts end.
    /// </summary>
    public void FollowPlaces(int[] map)
    {
        for (int g = 0; g < goneAt.Count; g++) map[goneAt[g]] = ~g;
        for (int i = 0; i < previousCount; i++)
        {
            ref var p = ref previous[i];
            p.A = map[p.A];
            p.B = map[p.B];
        }
        for (int i = 0; i < listedMovers; i++) moverPlace[i] = map[moverPlace[i]];
        for (int e = 0, end = moverStart[listedMovers]; e < end; e++)
        {
            ref var x = ref entries[e];
            if (x.Other >= 0) x.Other = map[x.Other];
        }
    }

    // ------------------------------------------------------------------ the look round's side
    /// <summary>A look round of this many movers begins.</summary>
    public void BeginLook(int movers)
    {
        entryCount = 0;
        if (nextMoverStart.Length < movers + 1)
        {
            int size = PhysicsWorld.Grow(nextMoverStart.Length, movers + 1);
            Array.Resize(ref nextMoverStart, size);
            Array.Resize(ref nextMoverEnd, size);
            Array.Resize(ref nextMoverPlace, size);
        }
    }

    /// <summary>
    /// Mover <paramref name="i"/> (at this registry place) looks round: the other sides of its last run
    /// are marked. Returns the run, to be passed to <see cref="CloseRun"/>.
    /// </summary>
    public (int From, int To) OpenRun(int i, int place)
    {
        int e0 = 0, e1 = 0;
        // The same mover as in the last step's list (a mover that came or went shifts the rest).
        if (i < listedMovers && moverPlace[i] == place) { e0 = moverStart[i]; e1 = moverEnd[i]; }
        for (int e = e0; e < e1; e++)
            if (entries[e].Other >= 0) mark[entries[e].Other] = e;
        nextMoverStart[i] = entryCount;
        nextMoverPlace[i] = place;
        return (e0, e1);
    }

    /// <summary>Mover <paramref name="i"/>'s new run ends; the marks go again, so the next mover sees none of this one's.</summary>
    public void CloseRun(int i, (int From, int To) run)
    {
        nextMoverEnd[i] = entryCount;
        for (int e = run.From; e < run.To; e++)
            if (entries[e].Other >= 0) mark[entries[e].Other] = -1;
    }

    public void EndLook(int movers) => nextMoverStart[movers] = entryCount;

    /// <summary>The mark on a registry place: the looking mover's last contact with it, or -1.</summary>
    public int MarkOf(int place) => mark[place];

    /// <summary>
    /// Whether the last step's contact noted at <paramref name="entry"/> (-1 for none) is this pair as it
    /// was, with neither side having left since: it is then kept where it is, with the listeners as
    /// they are now. Returns its place among the last step's contacts, or -1.
    /// </summary>
    public int Lasts(int entry, bool moverFirst, int genMover, int genOther, int listenMover, int listenOther)
    {
        if (entry < 0) return -1;
        // Read from the run the mover marked from just before, not from the contact itself.
        ref readonly var x = ref entries[entry];
        int at = x.Contact;
        // Generations change only as a collider leaves, which the clock counts.
        if (!clock.NoneEndedSinceFound)
        {
            ref readonly var p = ref previous[at];
            if ((moverFirst ? p.GenA : p.GenB) != genMover || (moverFirst ? p.GenB : p.GenA) != genOther) return -1;
        }
        seen[at] = true;
        if (x.ListenMover != listenMover || x.ListenOther != listenOther)
        {
            ref var p = ref previous[at];
            p.ListenA = (byte)(moverFirst ? listenMover : listenOther);
            p.ListenB = (byte)(moverFirst ? listenOther : listenMover);
        }
        return at;
    }

    /// <summary>A new pair (either side first); returns its place among the new ones.</summary>
    public int AddFound(int ia, int ib, int idA, int idB, int genA, int genB, int listenA, int listenB)
    {
        if (foundCount == found.Length) GrowFound(found.Length * 2);
        found[foundCount] = new Found(ia, ib, idA, idB, genA, genB, listenA, listenB);
        return foundCount++;
    }

    /// <summary>This step's contact of the mover looking round: the last step's contact it lasts as, or ~ its place among the new ones.</summary>
    public void AddEntry(int other, int contact, int listenMover, int listenOther)
    {
        if (entryCount == nextEntries.Length) Array.Resize(ref nextEntries, entryCount * 2);
        nextEntries[entryCount++] = new MoverEntry
        {
            Other = other,
            Contact = contact,
            ListenMover = (byte)listenMover,
            ListenOther = (byte)listenOther,
        };
    }

    private void GrowFound(int n)
    {
        Array.Resize(ref found, n);
        begun = new Contact[n];
        foundToNew = new int[n];
        begunFound = new int[n];
        sortKeys = new ulong[n];
        sortSpare = new ulong[n];
    }

    // ------------------------------------------------------------------ sort and merge
    /// <summary>
    /// Puts this step's new contacts in creation order: a radix sort of the pairs' registry places (earlier
    /// side, then later side) over the contacts found, so the cost follows the new contacts, not the colliders.
    /// </summary>
    public void SortFound(int colliders)
    {
        int n = foundCount;
        var into0 = begun;
        int placeBits = BitsFor(colliders), orderBits = BitsFor(n);
        var keys = sortKeys;
        if (2 * placeBits + orderBits > 64)
        {
            // Beyond a million colliders: compare the creation numbers instead.
            for (int i = 0; i < n; i++) keys[i] = (ulong)found[i].Ordered().Key;
            var order = sortSpare;
            for (int i = 0; i < n; i++) order[i] = (ulong)i;
            Array.Sort(keys, order, 0, n);
            for (int i = 0; i < n; i++)
            {
                begunFound[i] = (int)order[i];
                into0[i] = found[(int)order[i]].Ordered();
            }
            return;
        }
        int keyBits = 2 * placeBits, passes = (keyBits + RadixBits - 1) / RadixBits;
        int digit = (keyBits + passes - 1) / passes, buckets = 1 << digit;
        var counts = radixCounts;
        Array.Clear(counts, 0, passes << digit);
        ulong mask = (ulong)buckets - 1;
        // The keys and every pass's counts in one read of the pairs.
        for (int i = 0; i < n; i++)
        {
            ref readonly var f = ref found[i];
            ulong key = ((ulong)Math.Min(f.A, f.B) << placeBits) | (uint)Math.Max(f.A, f.B);
            keys[i] = (key << orderBits) | (uint)i;
            for (int p = 0; p < passes; p++) counts[(p << digit) + (int)((key >> (p * digit)) & mask)]++;
        }
        var from = keys;
        var into = sortSpare;
        for (int p = 0; p < passes; p++)
        {
            int shift = orderBits + p * digit, at = p << digit;
            int sum = 0;
            for (int d = 0; d < buckets; d++) { int c = counts[at + d]; counts[at + d] = sum; sum += c; }
            for (int i = 0; i < n; i++)
            {
                ulong k = from[i];
                into[counts[at + (int)((k >> shift) & mask)]++] = k;
            }
            (from, into) = (into, from);
        }
        ulong orderMask = (1UL << orderBits) - 1;
        for (int i = 0; i < n; i++)
        {
            int f = (int)(from[i] & orderMask);
            begunFound[i] = f;
            into0[i] = found[f].Ordered();
        }
    }

    private static int BitsFor(int count)
    {
        int b = 1;
        while (b < 31 && (1 << b) < count) b++;
        return b;
    }

    /// <summary>
    /// This step's contacts in order: the last step's that were seen again, merged with the new ones; the
    /// last step's that were not seen end. A new contact of the same pair as an unseen old one (one the
    /// look round could not mark, such as two movers') still lasts if neither side left since. Then this
    /// step's contacts become <see cref="Contacts"/> and the movers' runs point at them.
    /// </summary>
    public void Merge(int movers)
    {
        exitCount = 0;
        int n = foundCount, need = previousCount + n;
        if (current.Length < need) GrowContacts(PhysicsWorld.Grow(current.Length, need));
        var prev = previous;
        var into = current;
        int i = 0, j = 0, w = 0, h = 0, pc = previousCount;
        while (true)
        {
            // The old contacts before the next new one: kept if seen again, else ended.
            long next = j < n ? begun[j].Key : long.MaxValue;
            for (; i < pc && prev[i].Key < next; i++)
            {
                if (!seen[i]) { AddExit(prev[i]); continue; }
                seen[i] = false;
                prevToNew[i] = w;
                ref var kept = ref into[w];
                kept = prev[i];
                kept.Begins = false;
                if (((kept.ListenA | kept.ListenB) & TriggerKinds.Stay) != 0) heard[h++] = w;
                w++;
            }
            if (j >= n) break;
            ref var c = ref into[w];
            c = begun[j];
            c.Begins = true;
            if (i < pc && prev[i].Key == c.Key)
            {
                ref var p = ref prev[i++];
                if (p.GenA == c.GenA && p.GenB == c.GenB) { c.ToldA = p.ToldA; c.ToldB = p.ToldB; c.Begins = false; }
                else AddExit(p);
            }
            if (c.Begins || ((c.ListenA | c.ListenB) & TriggerKinds.Stay) != 0) heard[h++] = w;
            foundToNew[begunFound[j++]] = w++;
        }
        currentCount = w;
        heardCount = h;
        foundCount = 0;
        // The movers' runs now point at this step's contacts, ready for the next look round.
        var list = nextEntries;
        for (int e = 0; e < entryCount; e++)
        {
            ref int at = ref list[e].Contact;
            at = at >= 0 ? prevToNew[at] : foundToNew[~at];
        }
        (entries, nextEntries) = (nextEntries, entries);
        (moverStart, nextMoverStart) = (nextMoverStart, moverStart);
        (moverEnd, nextMoverEnd) = (nextMoverEnd, moverEnd);
        (moverPlace, nextMoverPlace) = (nextMoverPlace, moverPlace);
        listedMovers = movers;
        (previous, current) = (current, previous);
        previousCount = currentCount;
        currentCount = 0;
        // The gone colliders' last contacts now hold them in their exits.
        gone.Clear();
        goneAt.Clear();
    }

    // The last step's contacts keep their array (it becomes the next step's); this step's gets room.
    private void GrowContacts(int n)
    {
        current = new Contact[n];
        Array.Resize(ref seen, n);
        prevToNew = new int[n];
        heard = new int[n];
        if (exits.Length < n) exits = new Exit[n];
    }

    private void AddExit(in Contact c)
    {
        if (!c.ToldA && !c.ToldB) return;
        if (exitCount == exits.Length) Array.Resize(ref exits, exits.Length * 2);
        exits[exitCount++] = new Exit(At(c.A)!, At(c.B)!, c.ToldA, c.ToldB);
    }

    /// <summary>The collider at a contact's side: a registry place, or ~ its place among the gone ones.</summary>
    public Collider? At(int index) => index >= 0 ? registry[index] : gone[~index];

    private static int[] NewMarks(int n)
    {
        var m = new int[n];
        Array.Fill(m, -1);
        return m;
    }

    internal struct Contact
    {
        public long Key;              // creation numbers of both sides: the order callbacks go out in
        public int A, B;              // registry places (or ~place among the gone ones), earlier side first
        public int GenA, GenB;
        // Trigger kinds each side listens for, as the pair was found.
        public byte ListenA, ListenB;
        // Which sides were told the contact began: only they hear it end.
        public bool ToldA, ToldB;
        public bool Begins;           // new this step (else it stays)
    }

    // One of a mover's contacts with a still collider, as its look round found it: the other side's
    // registry place, the contact's place in the step's list (or ~ its place among the new ones until
    // the merge), and what each side heard of it then.
    private struct MoverEntry
    {
        public int Other, Contact;
        public byte ListenMover, ListenOther;
    }

    // A pair as it was found, either side first.
    private readonly struct Found(int a, int b, int idA, int idB, int genA, int genB, int listenA, int listenB)
    {
        public readonly int A = a, B = b, IdA = idA, IdB = idB, GenA = genA, GenB = genB;
        public readonly byte ListenA = (byte)listenA, ListenB = (byte)listenB;

        public Contact Ordered()
        {
            bool swap = A > B;
            int idLow = swap ? IdB : IdA, idHigh = swap ? IdA : IdB;
            return new Contact
            {
                Key = ((long)idLow << 32) | (uint)idHigh,
                A = swap ? B : A,
                B = swap ? A : B,
                GenA = swap ? GenB : GenA,
                GenB = swap ? GenA : GenB,
                ListenA = swap ? ListenB : ListenA,
                ListenB = swap ? ListenA : ListenB,
            };
        }
    }

    internal readonly record struct Exit(Collider A, Collider B, bool ToldA, bool ToldB);
}
