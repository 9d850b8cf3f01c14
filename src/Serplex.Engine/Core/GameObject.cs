namespace Serplex.Engine;

/// <summary>
/// A node of the scene: a name, tag, layer, active flag, a transform and components.
/// A new object starts active at the top of the scene of the current world.
/// </summary>
public sealed class GameObject
{
    private bool activeSelf = true;
    private bool activeInHierarchy;
    internal readonly List<Component> components = new();
    internal bool destroyed, surviveLoads, pendingDestroy;
    internal int worldIndex = -1;
    private int layer;

    public string Name { get; set; }
    public string Tag
    {
        get => tag;
        set
        {
            if (tag == value) return;
            tag = value;
            TagNumber = TagBits.Of(value);
            // Components answer for their object's tag without a trip to it (contact callbacks ask it of every contact).
            for (int i = 0; i < components.Count; i++)
            {
                var c = components[i];
                c.tag = value;
                c.tagNumber = TagNumber;
                // Stay listeners may hear this object differently now.
                if (c is Collider col) col.TagChanged();
            }
        }
    }
    private string tag = "Untagged";
    internal int TagNumber = TagBits.Of("Untagged");
    public World World { get; }
    public Transform Transform { get; }

    /// <summary>Physics and camera layer, 0..31.</summary>
    public int Layer
    {
        get => layer;
        set
        {
            if ((uint)value > 31) throw new ArgumentOutOfRangeException(nameof(value), value, "layers run 0..31");
            if (layer == value) return;
            layer = value;
            // Cameras see by layer: the visibility pass looks at this object's renderers again.
            Transform.LayerChanged(value);
            // Searches by layer read the colliders of that layer alone.
            for (int i = 0; i < components.Count; i++)
                if (components[i] is Collider c) c.LayerChanged();
        }
    }

    public bool ActiveSelf => activeSelf;
    public bool ActiveInHierarchy => activeInHierarchy;
    public bool IsDestroyed => destroyed || pendingDestroy;

    public GameObject(string name = "GameObject") : this(name, false) { }

    /// <param name="name">object name</param>
    /// <param name="rectTransform">true for user-interface objects (carry a <see cref="RectTransform"/>)</param>
    public GameObject(string name, bool rectTransform)
    {
        Name = name;
        World = World.Current;
        Transform = rectTransform ? new RectTransform() : new Transform();
        Transform.Attach(this);
        components.Add(Transform);
        World.Register(this);
        activeInHierarchy = true;
    }

    public bool CompareTag(string tag) => Tag == tag;

    public T AddComponent<T>() where T : Component, new()
    {
        var c = new T();
        AddComponent(c);
        return c;
    }

    /// <summary>Attaches a component made by the caller. Behaviours wake at once on an active object.</summary>
    public T AddComponent<T>(T c) where T : Component
    {
        if (c.IsAttached) throw new InvalidOperationException("component already attached");
        c.Attach(this);
        components.Add(c);
        World.Physics.ComponentAdded(c);
        c.OnAttached();
        if (activeInHierarchy)
        {
            c.OnActiveChanged(true);
            if (c is Behaviour b) World.WakeOne(b);
        }
        return c;
    }

    public T? GetComponent<T>() where T : class
    {
        foreach (var c in components) if (c is T t) return t;
        return null;
    }

    public bool TryGetComponent<T>(out T? result) where T : class { result = GetComponent<T>(); return result != null; }

    public void GetComponents<T>(List<T> into) where T : class
    {
        foreach (var c in components) if (c is T t) into.Add(t);
    }

    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (!includeInactive && !activeInHierarchy) return null;
        var own = GetComponent<T>();
        if (own != null) return own;
        foreach (var ch in Transform.children)
        {
            var r = ch.GameObject.GetComponentInChildren<T>(includeInactive);
            if (r != null) return r;
        }
        return null;
    }

    public void GetComponentsInChildren<T>(List<T> into, bool includeInactive = false) where T : class
    {
        if (!includeInactive && !activeInHierarchy) return;
        GetComponents(into);
        foreach (var ch in Transform.children) ch.GameObject.GetComponentsInChildren(into, includeInactive);
    }

    public T? GetComponentInParent<T>() where T : class
    {
        for (var t = Transform; t != null; t = t.parent)
        {
            var r = t.GameObject.GetComponent<T>();
            if (r != null) return r;
        }
        return null;
    }

    /// <summary>Shows or hides the object and its subtree. Activation runs Awake (first time) and OnEnable.</summary>
    public void SetActive(bool value)
    {
        if (activeSelf == value || destroyed) return;
        bool was = activeInHierarchy;
        activeSelf = value;
        OnHierarchyActiveMaybeChanged(was);
    }

    internal void OnHierarchyActiveMaybeChanged(bool wasActive)
    {
        bool now = activeSelf && (Transform.parent == null || Transform.parent.GameObject.activeInHierarchy);
        if (now == wasActive && now == activeInHierarchy) return;
        if (now) World.ActivateTree(this); else World.DeactivateTree(this);
    }

    internal void SetActiveInHierarchyFlag(bool v) => activeInHierarchy = v;

    /// <summary>The first active object with this name in the current world, or null.</summary>
    public static GameObject? Find(string name) => World.Current.Find(name, includeInactive: false);

    /// <summary>The first active object with this tag in the current world, or null.</summary>
    public static GameObject? FindWithTag(string tag)
    {
        foreach (var o in World.Current.AllObjects) if (o.ActiveInHierarchy && o.Tag == tag) return o;
        return null;
    }

    public override string ToString() => Name;
}
