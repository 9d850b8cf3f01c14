using System.Numerics;

namespace Serplex.Engine;

/// <summary>Anything attached to a <see cref="GameObject"/>.</summary>
public abstract class Component
{
    private GameObject? gameObject;

    /// <summary>The object this component is attached to (set by AddComponent, never changes).</summary>
    public GameObject GameObject => gameObject ?? throw new InvalidOperationException("component is not attached");
    // Kept here as well: the engine's passes reach a component's transform without touching its object.
    private Transform? transform;
    public Transform Transform => transform ?? throw new InvalidOperationException("component is not attached");
    public string Name { get => GameObject.Name; set => GameObject.Name = value; }
    public string Tag { get => IsAttached ? tag : GameObject.Tag; set => GameObject.Tag = value; }
    public bool CompareTag(string tag) => Tag == tag;
    internal string tag = "Untagged";   // its object's tag, kept by the object
    internal int tagNumber = TagBits.Of("Untagged");

    internal void Attach(GameObject go)
    {
        gameObject = go;
        transform = go.Transform;
        tag = go.Tag;
        tagNumber = go.TagNumber;
    }
    internal bool IsAttached => gameObject != null;

    public T? GetComponent<T>() where T : class => GameObject.GetComponent<T>();
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class => GameObject.GetComponentInChildren<T>(includeInactive);
    public T? GetComponentInParent<T>() where T : class => GameObject.GetComponentInParent<T>();

    /// <summary>Called when the component is attached, before Awake; engine components set up here.</summary>
    internal virtual void OnAttached() { }
    /// <summary>Called when the owning object's ActiveInHierarchy changes.</summary>
    internal virtual void OnActiveChanged(bool active) { }
    /// <summary>Called when the owning object is destroyed.</summary>
    internal virtual void OnRemoved() { }
}

/// <summary>Orders Awake and the per-frame calls of behaviour types: lower runs first (default 0).</summary>
[AttributeUsage(AttributeTargets.Class, Inherited = true)]
public sealed class ExecutionOrderAttribute(int order) : Attribute
{
    public int Order { get; } = order;
}

/// <summary>
/// A scripted component with the engine's lifecycle. Override only what is needed: the engine
/// calls a per-frame method only on types that override it.
/// Call order: Awake (on first activation) -> OnEnable -> Start (once, before the first
/// FixedUpdate/Update) -> FixedUpdate / Update / LateUpdate each frame -> OnDisable -> OnDestroy.
/// </summary>
public abstract class Behaviour : Component
{
    private bool enabled = true;
    internal bool awoken, started, destroyed, inStartQueue, onEnableCalled;
    internal int listMask;      // lists it belongs to (logical)
    internal int physicalMask;  // lists that hold it (may include removed entries until compaction)
    internal readonly long seq;
    internal BehaviourInfo info;
    private static long nextSeq;

    protected Behaviour()
    {
        seq = Interlocked.Increment(ref nextSeq);
        info = BehaviourInfo.Of(GetType());
    }

    /// <summary>Enabled behaviours on active objects get their per-frame calls.</summary>
    public bool Enabled
    {
        get => enabled;
        set
        {
            if (enabled == value) return;
            enabled = value;
            if (!IsAttached || !GameObject.ActiveInHierarchy || !awoken) return;
            if (value) GameObject.World.EnableBehaviour(this); else GameObject.World.DisableBehaviour(this);
        }
    }

    /// <summary>Enabled and on an object active in the hierarchy.</summary>
    public bool IsActiveAndEnabled => enabled && IsAttached && GameObject.ActiveInHierarchy;

    protected internal virtual void Awake() { }
    protected internal virtual void OnEnable() { }
    protected internal virtual void Start() { }
    protected internal virtual void FixedUpdate() { }
    protected internal virtual void Update() { }
    protected internal virtual void LateUpdate() { }
    protected internal virtual void OnDisable() { }
    protected internal virtual void OnDestroy() { }
    protected internal virtual void OnTriggerEnter(Collider other) { }
    protected internal virtual void OnTriggerStay(Collider other) { }
    protected internal virtual void OnTriggerExit(Collider other) { }
    protected internal virtual void OnBecameVisible() { }
    protected internal virtual void OnBecameInvisible() { }

    // ---- scheduling --------------------------------------------------------------------------
    // Calls die with the behaviour's object and keep running while it is inactive. Scaled calls freeze
    // at time scale 0; unscaled ones count real frame time (pages and cards shown while paused).

    /// <summary>Calls the named method of this behaviour after delay seconds (0 = next frame).</summary>
    public ScheduleHandle Invoke(string methodName, float delay, bool unscaled = false) => GameObject.World.Scheduler.Invoke(this, methodName, delay, -1f, unscaled);
    /// <summary>Calls the named method after delay, then every rate seconds, until cancelled.</summary>
    public ScheduleHandle InvokeRepeating(string methodName, float delay, float rate, bool unscaled = false) => GameObject.World.Scheduler.Invoke(this, methodName, delay, rate, unscaled);
    /// <summary>Runs the action once after delay seconds (0 = next frame); the handle cancels it.</summary>
    public ScheduleHandle Schedule(Action action, float delay, bool unscaled = false) => GameObject.World.Scheduler.Schedule(this, action, delay, -1f, unscaled);
    /// <summary>Runs the action after delay, then every rate seconds, until the handle cancels it.</summary>
    public ScheduleHandle ScheduleRepeating(Action action, float delay, float rate, bool unscaled = false) => GameObject.World.Scheduler.Schedule(this, action, delay, rate, unscaled);
    /// <summary>Cancels this behaviour's calls of the named method (calls made with Schedule keep running).</summary>
    public void CancelInvoke(string methodName) => GameObject.World.Scheduler.Cancel(this, methodName);
    public void CancelInvoke() => GameObject.World.Scheduler.Cancel(this, null);
    public bool IsInvoking(string methodName) => GameObject.World.Scheduler.IsInvoking(this, methodName);
    public bool IsInvoking() => GameObject.World.Scheduler.IsInvoking(this, null);

    // ---- coroutines --------------------------------------------------------------------------
    /// <summary>Starts a routine; it runs at once up to its first wait. It dies with the object's deactivation.</summary>
    public Coroutine StartCoroutine(System.Collections.IEnumerator routine) => GameObject.World.Routines.Start(this, routine);
    [System.Diagnostics.CodeAnalysis.SuppressMessage("Performance", "CA1822", Justification = "A behaviour stops its own routines, as it starts them.")]
    public void StopCoroutine(Coroutine routine) => RoutineRunner.Stop(routine);
    public void StopAllCoroutines() => GameObject.World.Routines.StopAll(this);

    // ---- object helpers in the game's vocabulary ------------------------------------------------
    public static GameObject Instantiate(Template template) => World.Current.Instantiate(template, null, null, null);
    public static GameObject Instantiate(Template template, Transform? parent) => World.Current.Instantiate(template, null, null, parent);
    public static GameObject Instantiate(Template template, Vector3 position, Quaternion rotation, Transform? parent = null)
        => World.Current.Instantiate(template, position, rotation, parent);
    public static void Destroy(GameObject go) => go.World.Destroy(go);
    public static void Destroy(GameObject go, float delay) => go.World.Destroy(go, delay);
    public static void DontDestroyOnLoad(GameObject go) => go.World.DontDestroyOnLoad(go);
    public static T? FindObjectOfType<T>() where T : class => World.Current.FindObjectOfType<T>();
}

/// <summary>Per-type facts about a behaviour subclass, found once by reflection.</summary>
internal sealed class BehaviourInfo
{
    public int Order;
    public bool HasUpdate, HasFixedUpdate, HasLateUpdate, HasTrigger, HasVisibility;
    private static readonly Dictionary<Type, BehaviourInfo> cache = new();

    public static BehaviourInfo Of(Type t)
    {
        lock (cache)
        {
            if (cache.TryGetValue(t, out var info)) return info;
            info = new BehaviourInfo
            {
                Order = (t.GetCustomAttributes(typeof(ExecutionOrderAttribute), true).FirstOrDefault() as ExecutionOrderAttribute)?.Order ?? 0,
                HasUpdate = Overrides(t, nameof(Behaviour.Update)),
                HasFixedUpdate = Overrides(t, nameof(Behaviour.FixedUpdate)),
                HasLateUpdate = Overrides(t, nameof(Behaviour.LateUpdate)),
                HasTrigger = Overrides(t, nameof(Behaviour.OnTriggerEnter), typeof(Collider)) || Overrides(t, nameof(Behaviour.OnTriggerStay), typeof(Collider)) || Overrides(t, nameof(Behaviour.OnTriggerExit), typeof(Collider)),
                HasVisibility = Overrides(t, nameof(Behaviour.OnBecameVisible)) || Overrides(t, nameof(Behaviour.OnBecameInvisible)),
            };
            cache[t] = info;
            return info;
        }
    }

    private static bool Overrides(Type t, string name, params Type[] args)
    {
        var m = t.GetMethod(name, System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.Public | System.Reflection.BindingFlags.NonPublic, null, args, null);
        return m != null && m.GetBaseDefinition().DeclaringType == typeof(Behaviour) && m.DeclaringType != typeof(Behaviour);
    }
}
