namespace Serplex.Engine;

/// <summary>
/// Says whether what the trigger step noted earlier still holds. The world counts each kind of change
/// here as it happens; a note (a collider's listener lists, a grid slot's listeners, a contact's
/// listeners, the grid's sorting, the sweep's order) keeps the count it was taken at, and is trusted
/// only while the count is the same. Nothing else in the step decides that.
/// </summary>
internal sealed class TriggerClock
{
    /// <summary>A <see cref="Rigidbody"/> came or went: any collider's body, and so its place, may differ.</summary>
    public int Bodies;
    /// <summary>A behaviour that hears trigger calls was added somewhere: listener lists may differ.</summary>
    public int Listeners;
    /// <summary>A collider stopped taking part (its generation moved on): a contact may have a dead side.</summary>
    public int Ends;
    /// <summary>A tag or a parent changed: a narrowed stay may hear a contact differently.</summary>
    public int Hierarchy;
    /// <summary>The movers came, went or were reordered: the sweep's order along X is stale.</summary>
    public int Movers;
    /// <summary>Bumped as each step takes the changes in, so a collider's note of a move needs no clearing.</summary>
    public int Round;

    // The counts as this step's pairs were found.
    private int foundEnds, foundListeners, foundBodies, foundHierarchy;
    // The counts the grid was last sorted in full at, and its cell size then.
    private int sortedBodies = -1;
    private float sortedCellSize = -1f;
    private int sweptMovers = -1;

    /// <summary>The pairs are found: their listener notes hold until a listener, body, tag or parent changes.</summary>
    public void PairsFound()
    {
        foundEnds = Ends;
        foundListeners = Listeners;
        foundBodies = Bodies;
        foundHierarchy = Hierarchy;
    }

    /// <summary>Every contact's listener notes are as they were when the pairs were found.</summary>
    public bool ListenersAsFound => Listeners == foundListeners && Bodies == foundBodies && Hierarchy == foundHierarchy;

    /// <summary>No collider stopped taking part since the pairs were found: every contact found then is alive.</summary>
    public bool NoneEndedSinceFound => Ends == foundEnds;

    /// <summary>Whether the grid's sorting still holds: no body came or went and the cells kept their size.</summary>
    public bool GridSorted(float cellSize) => sortedBodies == Bodies && sortedCellSize == cellSize;

    public void GridSortedNow(float cellSize)
    {
        sortedBodies = Bodies;
        sortedCellSize = cellSize;
    }

    /// <summary>Whether the sweep's order along X is of the movers there are now.</summary>
    public bool SweepOrderHolds => sweptMovers == Movers;

    public void SweptNow() => sweptMovers = Movers;

    public void ForgetSweep() => sweptMovers = -1;
}
