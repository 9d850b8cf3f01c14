/*
 * Runs one game frame by frame: Tick makes the world current, advances its clocks, calls the
 * behaviours phase by phase, draws, then destroys objects and switches scenes. A behaviour comes
 * in through Wake, which runs Awake and OnEnable, waits in the start queue, and joins the
 * per-phase lists once Start has run; disabling takes it out again. Destroy and LoadScene only
 * note work for the end of a Tick, while DestroyNow and LoadSceneNow act at once. Exceptions
 * thrown by behaviour callbacks are caught, counted and logged, so one failing component does not
 * stop the others.
 */
namespace Serplex.Engine;

/// <summary>
/// One running game: objects, clocks, schedules, physics, cameras, UI and services, stepped by
/// <see cref="Tick"/>. The engine's static facades (Time, Input, PlayerPrefs ...) serve the
/// current world; a host makes its world current.
/// </summary>
public sealed partial class World
{
    /// <summary>
    /// One slot shared by all worlds. Tick, Instantiate and LoadSceneNow put their world here and
    /// restore the former one in a finally; if there was none, their own world stays current.
    /// </summary>
    private static World? current;

    /// <summary>The world the static facades serve.</summary>
    public static World Current
    {
        get => current ?? throw new InvalidOperationException("no world is running (create a host first)");
        set => current = value;
    }

    public static bool HasCurrent => current != null;

    public TimeState Time { get; } = new();
    public RandomSource Random { get; }
    public Scheduler Scheduler { get; }
    public RoutineRunner Routines { get; }
    public PhysicsWorld Physics { get; }
    public VisibilitySystem Visibility { get; }
    public UiSystem Ui { get; }
    public TweenSystem Tweens { get; }
    public InputState Input { get; } = new();
    public SceneList Scenes { get; }

    /// <summary>
    /// An object's worldIndex is its slot here. Destroying an object leaves a null in its slot, so
    /// the other indices stay valid until CompactObjects closes the gaps.
    /// </summary>
    private readonly List<GameObject?> objects = new();
    private readonly List<GameObject> roots = new();
    private int nullObjects;
    /// <summary>
    /// A behaviour belongs in these only while it is enabled and its Start has been run. AddToLists
    /// picks the lists from the info flags; disabling or destroying removes it from all three.
    /// </summary>
    private readonly BehaviourList fixedList = new(1), updateList = new(2), lateList = new(4);
    /// <summary>
    /// Enabled behaviours whose Start is still to come. The inStartQueue flag on each one keeps it
    /// from being queued twice.
    /// </summary>
    private readonly List<Behaviour> startQueue = new();
    private readonly List<GameObject> destroyQueue = new();
    /// <summary>
    /// The due time is in game time, so delayed destroys follow TimeScale and stand still while it
    /// is zero.
    /// </summary>
    private readonly List<(GameObject go, double due)> delayedDestroys = new();

    // Activation batches: objects built by a template or a scene wake together at the end.
    private int batchDepth;
    private readonly List<Behaviour> batch = new();
    /// <summary>
    /// Pool of work lists. It holds several because waking can nest: an Awake that activates
    /// another tree needs its own list while the outer one is still being walked.
    /// </summary>
    private readonly Stack<List<Behaviour>> scratch = new();

    /// <summary>
    /// Build index of the scene to load at the end of the frame, or -1 for none.
    /// </summary>
    private int pendingScene = -1;
    public string ActiveSceneName { get; private set; } = "";
    public int ActiveSceneIndex { get; private set; } = -1;
    public event Action<string, int>? SceneLoaded;
    /// <summary>A scene is about to replace the loaded one: the old one's objects still live.</summary>
    public event Action<string, int>? SceneLoading;
    /// <summary>The old scene is gone (survivors apart) and the new one is about to be built.</summary>
    public event Action<string, int>? SceneBuilding;

    // Log
    private readonly List<string> logLines = new();
    public IReadOnlyList<string> LogLines => logLines;
    /// <summary>Extra receivers of log lines (text, isError): stderr, a log file.</summary>
    public event Action<string, bool>? LogWritten;
    /// <summary>Receivers of log lines with their level and category (the window's terminal and file).</summary>
    public event Action<LogEntry>? LogEntryWritten;
    /// <summary>
    /// Counts exceptions that LogException holds back from the log as well, so it can be higher
    /// than the number of logged errors.
    /// </summary>
    public int ExceptionCount { get; private set; }
    /// <summary>Most lines kept in memory; older ones are dropped (long soak runs).</summary>
    public int MaxLogLines { get; set; } = 20000;

    public World(SceneList scenes, int seed)
    {
        Scenes = scenes;
        Random = new RandomSource(seed);
        // Each system receives the world while it is still being built, so its constructor must
        // not use a system created further down; the Scheduler's, for instance, would find Physics
        // null.
        Scheduler = new Scheduler(this);
        Routines = new RoutineRunner(this);
        Physics = new PhysicsWorld(this);
        Visibility = new VisibilitySystem(this);
        Ui = new UiSystem(this);
        Tweens = new TweenSystem(this);
    }

    // ------------------------------------------------------------------ frame
    /// <summary>
    /// One frame: input -> Start -> fixed steps (FixedUpdate, physics, triggers) -> Start -> Update
    /// -> tweens -> scheduled calls -> routines -> LateUpdate -> visibility -> draw -> end-of-frame
    /// routines -> destroys -> pending scene load. dt is unscaled seconds since the last frame.
    /// </summary>
    public void Tick(float dt, Action? draw = null)
    {
        var prev = current;
        current = this;
        try
        {
            var t = Time;
            t.FrameCount++;
            t.UnscaledDeltaTime = dt;
            t.UnscaledTime += dt;
            // The clamp comes before the scale and limits how many fixed steps a long frame can
            // cause. With a maximum of 0.1 and a scale of 2, a dt of 0.5 adds 0.2 to Time but the
            // full 0.5 to UnscaledTime.
            float clamped = MathF.Min(dt, t.MaximumDeltaTime);
            t.DeltaTime = clamped * t.TimeScale;
            t.Time += t.DeltaTime;

            Input.Listener?.Frame(dt, ScreenWidth, ScreenHeight, t.TimeScale);
            Input.BeginFrame();
            BeginServicesFrame();
            Ui.ProcessInput();
            // Starts what woke since the last frame or during UI input, so that it takes part in
            // this frame's fixed steps.
            RunStarts();

            // Catches up in whole steps and carries the rest over. With a step of 0.02, FixedTime
            // 0.10 and Time 0.145, it runs 0.12 and 0.14 and leaves 0.005. The 1e-9 absorbs
            // rounding when a step falls exactly on Time. TimeScale is read again on each pass, so
            // a FixedUpdate that sets it to zero ends the loop.
            while (t.TimeScale > 0f && t.FixedTime + t.FixedDeltaTime <= t.Time + 1e-9)
            {
                t.FixedTime += t.FixedDeltaTime;
                t.InFixedStep = true;
                try
                {
                    RunList(fixedList, static b => b.FixedUpdate(), "FixedUpdate");
                    // Comes after the whole FixedUpdate pass, so physics works with what the
                    // behaviours set in this same step.
                    Physics.Step();
                }
                finally { t.InFixedStep = false; }
            }

            // Behaviours created or enabled during the fixed steps get their Start here, before
            // their first Update.
            RunStarts();
            RunList(updateList, static b => b.Update(), "Update");
            Tweens.Update();
            Scheduler.RunDue();
            Routines.RunFrame();
            RunList(lateList, static b => b.LateUpdate(), "LateUpdate");
            Visibility.Update();

            // Objects queued for destruction this frame still exist here and can be drawn;
            // RunDestroys comes later.
            draw?.Invoke();

            Routines.RunEndOfFrame();
            RunDestroys();
            // Last of the game work, so a LoadScene call made anywhere in the frame lets that
            // frame finish with the old objects.
            if (pendingScene >= 0) DoLoadScene();
            Input.EndFrame();
        }
        finally { current = prev ?? this; }
    }

    private void RunList(BehaviourList list, Action<Behaviour> call, string what)
    {
        list.Prepare();
        // The count is read once, so the pass has a fixed length whatever the callbacks add.
        // IsLive is asked just before each call because an earlier callback may have disabled or
        // destroyed a later behaviour.
        int n = list.SnapshotCount;
        for (int i = 0; i < n; i++)
        {
            var b = list[i];
            if (!list.IsLive(b)) continue;
            try { call(b); }
            catch (Exception e) { LogException(b, what, e); }
        }
    }

    private void RunStarts()
    {
        if (startQueue.Count == 0) return;
        // Stable by execution order.
        for (int i = 1; i < startQueue.Count; i++)
        {
            var b = startQueue[i];
            int j = i - 1;
            // Insertion sort; the strict comparison keeps equal orders in arrival order. A(0),
            // B(-5), C(0) becomes B, A, C. List.Sort does not promise that.
            while (j >= 0 && startQueue[j].info.Order > b.info.Order) { startQueue[j + 1] = startQueue[j]; j--; }
            startQueue[j + 1] = b;
        }
        // Count is read on each pass, so behaviours enabled by a Start also start in this call,
        // after the sorted ones and in arrival order.
        for (int i = 0; i < startQueue.Count; i++)
        {
            var b = startQueue[i];
            // Cleared before the checks below, so a behaviour skipped because it is disabled can
            // be queued again when it is next enabled.
            b.inStartQueue = false;
            if (b.destroyed || !b.onEnableCalled || b.started) continue;
            // Set before the call, so a Start that throws is not tried again; the behaviour still
            // joins the lists.
            b.started = true;
            try { b.Start(); }
            catch (Exception e) { LogException(b, "Start", e); }
            // Start itself may have disabled or destroyed the behaviour, so its state is checked
            // again.
            if (b.onEnableCalled && !b.destroyed) AddToLists(b);
        }
        startQueue.Clear();
    }

    // ------------------------------------------------------------------ objects
    /// <summary>Objects made since the world began (a new object brings its own bytes).</summary>
    public long ObjectsMade { get; private set; }

    internal void Register(GameObject go)
    {
        ObjectsMade++;
        // The count before the Add is the new object's own slot. A new object also begins as a
        // root, whatever parent it is given later.
        go.worldIndex = objects.Count;
        objects.Add(go);
        roots.Add(go);
    }

    internal void AddRoot(GameObject go) => roots.Add(go);
    internal void RemoveRoot(GameObject go) => roots.RemoveNewest(go);

    /// <summary>Objects at the top of the scene, in creation order.</summary>
    public IReadOnlyList<GameObject> Roots => roots;

    /// <summary>Every live object, active or not, in creation order.</summary>
    public IEnumerable<GameObject> AllObjects
    {
        // Lazy walk over the live list. Creating an object inside the loop changes that list and
        // makes the next step throw, so copy the results first if the loop body does so.
        get { foreach (var o in objects) if (o != null && !o.destroyed) yield return o; }
    }

    public GameObject? Find(string name, bool includeInactive = true)
    {
        // Of several objects with the same name the oldest wins. Only the destroyed flag is
        // tested, so an object queued by Destroy is still found until the end of the frame.
        foreach (var o in objects)
            if (o != null && !o.destroyed && o.Name == name && (includeInactive || o.ActiveInHierarchy)) return o;
        return null;
    }

    public T? FindObjectOfType<T>(bool includeInactive = false) where T : class
    {
        foreach (var o in objects)
        {
            // Inactive objects are left out by default here, whereas Find includes them by
            // default.
            if (o == null || o.IsDestroyed || (!includeInactive && !o.ActiveInHierarchy)) continue;
            var c = o.GetComponent<T>();
            if (c != null) return c;
        }
        return null;
    }

    public void FindObjectsOfType<T>(List<T> into, bool includeInactive = false) where T : class
    {
        foreach (var o in objects)
        {
            if (o == null || o.IsDestroyed || (!includeInactive && !o.ActiveInHierarchy)) continue;
            o.GetComponents(into);
        }
    }

    /// <summary>Builds a fresh copy of a template; its tree wakes whole (Awake in execution order, then OnEnable).</summary>
    public GameObject Instantiate(Template template, System.Numerics.Vector3? position, System.Numerics.Quaternion? rotation, Transform? parent)
    {
        var prev = current;
        current = this;
        // The batch holds back Awake until parent, position and rotation are set, so Awake sees
        // the copy in its final place.
        BeginBatch();
        GameObject root;
        try
        {
            root = template.Build();
            // The parent goes first, so that changing it cannot disturb the position and rotation
            // set next.
            if (parent != null) root.Transform.SetParent(parent, false);
            if (position.HasValue) root.Transform.Position = position.Value;
            if (rotation.HasValue) root.Transform.Rotation = rotation.Value;
        }
        finally
        {
            // Must run even when Build throws: a depth left above zero would keep later objects
            // from waking. It comes before current is restored, so the Awake calls see this world.
            EndBatch();
            current = prev ?? this;
        }
        return root;
    }

    /// <summary>Objects made until the matching EndBatch wake together at its end.</summary>
    public void BeginBatch() => batchDepth++;

    public void EndBatch()
    {
        // Only the outermost end wakes anything. An Instantiate inside a scene build goes from
        // depth 2 to 1 and returns here; its behaviours wake with the scene.
        if (--batchDepth > 0) return;
        Physics.PrepareFresh();
        if (batch.Count == 0) return;
        var list = RentScratch();
        // Wake works on a copy because an Awake may open a batch of its own, which would change
        // this list during the walk.
        list.AddRange(batch);
        batch.Clear();
        Wake(list);
        ReturnScratch(list);
    }

    internal void WakeOne(Behaviour b)
    {
        if (batchDepth > 0) { batch.Add(b); return; }
        var list = RentScratch();
        list.Add(b);
        Wake(list);
        ReturnScratch(list);
    }

    internal void ActivateTree(GameObject go)
    {
        var list = RentScratch();
        // Sets the flags of the whole tree before any callback runs, so an Awake finds the rest of
        // the tree already active.
        SetActiveRecursive(go, true, list);
        if (batchDepth > 0) batch.AddRange(list);
        else Wake(list);
        ReturnScratch(list);
    }

    internal void DeactivateTree(GameObject go)
    {
        var list = RentScratch();
        SetActiveRecursive(go, false, list);
        foreach (var b in list)
        {
            // By now the whole tree is marked inactive. Routines are stopped after OnDisable so
            // that those it starts end too.
            DisableBehaviour(b);
            Routines.StopAll(b);
        }
        ReturnScratch(list);
    }

    private static void SetActiveRecursive(GameObject go, bool active, List<Behaviour> collect)
    {
        // An object is active only if its own flag and its parent's effective state both are. If
        // nothing changes the subtree is skipped: activating P stops at a child whose ActiveSelf
        // is false, and its grandchildren stay as they are.
        bool now = active && go.ActiveSelf && (go.Transform.parent == null || go.Transform.parent.GameObject.ActiveInHierarchy);
        if (now == go.ActiveInHierarchy) return;
        // Set before the recursion, because the children read this flag as their parent's state.
        go.SetActiveInHierarchyFlag(now);
        foreach (var c in go.components)
        {
            if (c is Behaviour b) collect.Add(b);
            else c.OnActiveChanged(now);
        }
        var ch = go.Transform.children;
        for (int i = 0; i < ch.Count; i++) SetActiveRecursive(ch[i].GameObject, active, collect);
    }

    private void Wake(List<Behaviour> list)
    {
        // Awake in execution order (stable), then OnEnable.
        for (int i = 1; i < list.Count; i++)
        {
            var b = list[i];
            int j = i - 1;
            while (j >= 0 && list[j].info.Order > b.info.Order) { list[j + 1] = list[j]; j--; }
            list[j + 1] = b;
        }
        foreach (var b in list)
        {
            // Behaviours on inactive objects are passed over and wake when ActivateTree collects
            // them later. The flag is set before the call, so a nested wake cannot run the same
            // Awake twice.
            if (b.awoken || b.destroyed || !b.GameObject.ActiveInHierarchy) continue;
            b.awoken = true;
            try { b.Awake(); }
            catch (Exception e) { LogException(b, "Awake", e); }
        }
        // A second pass, so each Awake in the list has run before the first OnEnable. Conditions
        // are tested again because an Awake may have disabled or destroyed something.
        foreach (var b in list)
            if (b.awoken && b.Enabled && b.GameObject.ActiveInHierarchy && !b.destroyed) EnableBehaviour(b);
    }

    internal void EnableBehaviour(Behaviour b)
    {
        if (b.onEnableCalled) return;
        b.onEnableCalled = true;
        try { b.OnEnable(); }
        catch (Exception e) { LogException(b, "OnEnable", e); }
        // OnEnable may have disabled its own behaviour, which must then not be queued or listed.
        if (!b.onEnableCalled) return;
        // Start runs once in a behaviour's life: the first enable goes through the queue, later
        // ones go straight to the lists.
        if (!b.started) { if (!b.inStartQueue) { b.inStartQueue = true; startQueue.Add(b); } }
        else AddToLists(b);
    }

    internal void DisableBehaviour(Behaviour b)
    {
        if (!b.onEnableCalled) return;
        // Cleared before OnDisable runs, so a nested disable of the same behaviour returns at the
        // check above.
        b.onEnableCalled = false;
        fixedList.Remove(b); updateList.Remove(b); lateList.Remove(b);
        try { b.OnDisable(); }
        catch (Exception e) { LogException(b, "OnDisable", e); }
    }

    private void AddToLists(Behaviour b)
    {
        if (b.info.HasFixedUpdate) fixedList.Add(b);
        if (b.info.HasUpdate) updateList.Add(b);
        if (b.info.HasLateUpdate) lateList.Add(b);
    }

    private List<Behaviour> RentScratch() => scratch.Count > 0 ? scratch.Pop() : new List<Behaviour>();
    /// <summary>
    /// Emptied before it goes back, so the pool keeps no behaviours alive. The caller must not
    /// touch the list afterwards.
    /// </summary>
    private void ReturnScratch(List<Behaviour> l) { l.Clear(); scratch.Push(l); }

    /// <summary>Marks an object for destruction at the end of the frame.</summary>
    public void Destroy(GameObject go)
    {
        if (go.IsDestroyed) return;
        go.pendingDestroy = true;
        destroyQueue.Add(go);
    }

    public void Destroy(GameObject go, float delay)
    {
        if (delay <= 0f) { Destroy(go); return; }
        // At time 10 a delay of 2.5 gives 12.5, and the object goes at the end of the first frame
        // whose Time has reached that. Until then it is not marked as pending.
        delayedDestroys.Add((go, Time.Time + delay));
    }

    /// <summary>
    /// Marks the root of the tree, because DoLoadScene tests the flag on roots: calling this on a
    /// child keeps its whole tree.
    /// </summary>
    [System.Diagnostics.CodeAnalysis.SuppressMessage("Performance", "CA1822", Justification = "Asked of the world whose scene loads it survives.")]
    public void DontDestroyOnLoad(GameObject go) => go.Transform.Root.GameObject.surviveLoads = true;

    private void RunDestroys()
    {
        if (delayedDestroys.Count > 0)
        {
            // Runs backwards because RemoveAt shifts the later entries. Destroy only queues the
            // object; the next loop destroys it in this same call.
            for (int i = delayedDestroys.Count - 1; i >= 0; i--)
                if (delayedDestroys[i].due <= Time.Time) { Destroy(delayedDestroys[i].go); delayedDestroys.RemoveAt(i); }
        }
        // Count is read on each pass, so objects queued by an OnDestroy go in this frame too.
        for (int i = 0; i < destroyQueue.Count; i++) DestroyNow(destroyQueue[i]);
        destroyQueue.Clear();
        // Both limits must be passed, to avoid compacting for a few gaps. 100 gaps in 300 slots
        // exceed 75 and compact; 100 in 1000 do not exceed 250.
        if (nullObjects > 64 && nullObjects > objects.Count / 4) CompactObjects();
    }

    /// <summary>Destroys an object and its subtree at once: OnDisable, OnDestroy, then it is gone.</summary>
    public void DestroyNow(GameObject go)
    {
        // Tests destroyed, not pendingDestroy: a queued object has to get through, while one
        // queued twice ends here the second time.
        if (go.destroyed) return;
        // Runs OnDisable over the whole tree before the first OnDestroy.
        if (go.ActiveInHierarchy) DeactivateTree(go);
        DestroyRecursive(go);
        var p = go.Transform.parent;
        if (p != null) p.RemoveChild(go.Transform); else roots.RemoveNewest(go);
        go.Transform.DropParent();
    }

    private void DestroyRecursive(GameObject go)
    {
        var ch = go.Transform.children;
        // Children go before their parent, so a parent's OnDestroy runs after those below it.
        for (int i = ch.Count - 1; i >= 0; i--) DestroyRecursive(ch[i].GameObject);
        foreach (var c in go.components)
        {
            if (c is Behaviour b)
            {
                // A behaviour that never had its Awake gets no OnDestroy either.
                if (b.awoken && !b.destroyed)
                {
                    try { b.OnDestroy(); }
                    catch (Exception e) { LogException(b, "OnDestroy", e); }
                }
                b.destroyed = true;
                // Cleaning up after OnDestroy also catches calls and routines which that callback
                // has just set up.
                Scheduler.ForgetDestroyed(b);
                Routines.StopAll(b);
                fixedList.Remove(b); updateList.Remove(b); lateList.Remove(b);
            }
            c.OnRemoved();
        }
        go.destroyed = true;
        go.pendingDestroy = false;
        // Clears the slot only if it really holds this object, so a stale index cannot wipe out
        // another one.
        if (go.worldIndex >= 0 && go.worldIndex < objects.Count && objects[go.worldIndex] == go)
        {
            objects[go.worldIndex] = null;
            nullObjects++;
        }
    }

    private void CompactObjects()
    {
        int w = 0;
        for (int i = 0; i < objects.Count; i++)
        {
            var o = objects[i];
            if (o == null) continue;
            o.worldIndex = w;
            // The write position never passes the read position, so packing in place is possible
            // and creation order is kept: [A, null, C] becomes [A, C], with C's index now 1.
            objects[w++] = o;
        }
        objects.RemoveRange(w, objects.Count - w);
        nullObjects = 0;
    }

    // ------------------------------------------------------------------ scenes
    public void LoadScene(string name)
    {
        int i = Scenes.IndexOf(name);
        if (i < 0) { LogError($"Scene '{name}' couldn't be loaded because it is not in the build list"); return; }
        // Only noted here: the last valid request in a frame wins, and an unknown name leaves an
        // earlier request standing.
        pendingScene = i;
    }

    public void LoadScene(int index)
    {
        if (index < 0 || index >= Scenes.Count) { LogError($"Scene with build index {index} couldn't be loaded because it is not in the build list"); return; }
        pendingScene = index;
    }

    /// <summary>Loads a scene at once (hosts use this for the first scene).</summary>
    public void LoadSceneNow(int index)
    {
        // Replaces any load already pending. The index must be in range; the LoadScene methods
        // check it, this one does not.
        pendingScene = index;
        var prev = current;
        current = this;
        try { DoLoadScene(); }
        finally { current = prev ?? this; }
    }

    private void DoLoadScene()
    {
        int index = pendingScene;
        // Cleared first, so a LoadScene call from a handler or an Awake during this load stands as
        // a new request for a later frame end.
        pendingScene = -1;
        try { SceneLoading?.Invoke(Scenes[index].Name, index); }
        catch (Exception e) { ExceptionCount++; LogError($"exception in sceneLoading handler: {e}"); }
        for (int i = roots.Count - 1; i >= 0; i--)
        {
            // An OnDestroy may have destroyed further roots and shortened the list below i.
            if (i >= roots.Count) continue;
            var r = roots[i];
            if (!r.surviveLoads) DestroyNow(r);
        }
        // Takes queued objects that are not roots, such as a child of a surviving root. Queued
        // objects marked to survive stay in the queue for the next RunDestroys.
        for (int i = 0; i < destroyQueue.Count; i++) if (!destroyQueue[i].surviveLoads) DestroyNow(destroyQueue[i]);
        destroyQueue.RemoveAll(g => g.destroyed);
        CompactObjects();
        var def = Scenes[index];
        try { SceneBuilding?.Invoke(def.Name, index); }
        catch (Exception e) { ExceptionCount++; LogError($"exception in sceneBuilding handler: {e}"); }
        ActiveSceneName = def.Name;
        ActiveSceneIndex = index;
        BeginBatch();
        // If the build throws, the objects made so far still wake and the load goes on to its end.
        try { def.Build(this); }
        catch (Exception e) { ExceptionCount++; LogError($"scene {def.Name} failed to build: {e}"); }
        finally { EndBatch(); }
        Log(LogSeverity.Debug, LogCategory.Engine, $"scene loaded: {def.Name} (index {index})");
        // Awake and OnEnable of the new scene have run by now; their Start calls wait for the next
        // Tick.
        try { SceneLoaded?.Invoke(def.Name, index); }
        catch (Exception e) { ExceptionCount++; LogError($"exception in sceneLoaded handler: {e}"); }
    }

    public bool IsSceneLoadPending => pendingScene >= 0;

    // ------------------------------------------------------------------ log
    public void Log(string line) => Log(LogSeverity.Info, LogCategory.Engine, line);
    public void LogError(string line) => Log(LogSeverity.Error, LogCategory.Engine, line);

    public void Log(LogSeverity level, string category, string line)
    {
        // Drops a quarter at once, so the costly shift is rare: at 20000 lines the oldest 5000 go,
        // and the next trim comes 5000 lines later.
        if (logLines.Count >= MaxLogLines) logLines.RemoveRange(0, MaxLogLines / 4);
        logLines.Add(line);
        LogWritten?.Invoke(line, level == LogSeverity.Error);
        LogEntryWritten?.Invoke(new LogEntry(level, category, line));
    }

    private sealed class Repeats
    {
        public double LastLogged;
        /// <summary>
        /// Repeats counted since the error was last written to the log.
        /// </summary>
        public int Since;
    }

    private const int MaxDistinctErrors = 256;
    private readonly Dictionary<string, Repeats> repeats = new(StringComparer.Ordinal);

    /// <summary>Every exception counts; a distinct one (same behaviour, call, type, message and
    /// place) is logged in full the first time and then as one line a second at most, so a
    /// component that throws every frame cannot flood the log or slow the game.</summary>
    internal void LogException(Behaviour b, string where, Exception e)
    {
        ExceptionCount++;
        string name = b.IsAttached ? b.GameObject.Name : "?";
        string site = e.StackTrace ?? "";
        int nl = site.IndexOf('\n');
        // Keeps only the top stack frame, where the exception was thrown, so the same message from
        // two places counts as two errors.
        if (nl >= 0) site = site[..nl];
        // The message is part of the key, so text that changes on each throw, such as a counter,
        // makes a new error each time.
        string key = $"{name}|{b.GetType().FullName}.{where}|{e.GetType().FullName}|{e.Message}|{site}";
        double now = Time.UnscaledTime;
        if (!repeats.TryGetValue(key, out var r))
        {
            // Bounds the table by forgetting everything; errors already known are then logged in
            // full once more.
            if (repeats.Count >= MaxDistinctErrors) repeats.Clear();
            repeats[key] = new Repeats { LastLogged = now };
            LogError($"exception in {name} ({b.GetType().Name}.{where}): {e}");
            return;
        }
        r.Since++;
        // Uses unscaled time, so pausing the game does not stretch the second. An error thrown 60
        // times a second is logged in full once, then about once a second with a count near 60.
        if (now - r.LastLogged < 1.0) return;
        LogError($"exception in {name} ({b.GetType().Name}.{where}) again, {r.Since} times since it was last logged: {e.GetType().Name}: {e.Message}");
        r.LastLogged = now;
        r.Since = 0;
    }

    internal void SafeCall(Behaviour b, string name, Action<Behaviour> call)
    {
        try { call(b); }
        catch (Exception e) { LogException(b, name, e); }
    }

    /// <summary>Runs an engine-side callback on a behaviour (triggers, visibility, UI events), logging what it throws.</summary>
    internal void Dispatch<TArg>(Behaviour b, string what, Action<Behaviour, TArg> call, TArg arg)
    {
        // Passing arg separately lets callers use a static lambda, with no closure allocated for
        // each event.
        try { call(b, arg); }
        catch (Exception e) { LogException(b, what, e); }
    }
}

public sealed partial class World
{
    /// <summary>Screen size in pixels; hosts keep it current.</summary>
    public int ScreenWidth { get; set; } = 1280;
    /// <summary>
    /// Tick hands both sizes to the input listener near its start, so a host should set a new size
    /// before the Tick that is to use it.
    /// </summary>
    public int ScreenHeight { get; set; } = 720;
}
