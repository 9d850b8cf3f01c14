namespace Serplex.Engine;

/// <summary>
/// A value a widget holds and pages listen to: <see cref="Changed"/> fires only when the value really
/// changes (by the type's default equality), never on a set to the same value.
/// </summary>
public sealed class ObservableValue<T>
{
    private T value;

    public ObservableValue(T defaultValue = default!)
    {
        Default = defaultValue;
        value = defaultValue;
    }

    /// <summary>The value it starts with and <see cref="Reset"/> goes back to.</summary>
    public T Default { get; }

    /// <summary>Called with the new value after each real change.</summary>
    public event Action<T>? Changed;

    public T Value
    {
        get => value;
        set
        {
            if (EqualityComparer<T>.Default.Equals(this.value, value)) return;
            this.value = value;
            Changed?.Invoke(value);
        }
    }

    /// <summary>Sets the value without telling the listeners (loading a saved setting into a page).</summary>
    public void SetWithoutNotify(T v) => value = v;

    /// <summary>Back to <see cref="Default"/>, telling the listeners if that is a change.</summary>
    public void Reset() => Value = Default;

    public override string ToString() => value?.ToString() ?? "";
}

/// <summary>
/// Listener list shared by <see cref="UiEvent"/> and <see cref="UiEvent{T}"/>: listeners run in the
/// order added; one that throws is logged with the owner's name and the rest still run. Adding or
/// removing during a call takes effect from the next call.
/// </summary>
public abstract class UiEventBase<TListener> where TListener : Delegate
{
    private static readonly TListener[] None = [];
    private TListener[] listeners = None;
    internal Behaviour? owner;
    internal string what = "event";

    private protected UiEventBase() { }

    public int ListenerCount => listeners.Length;

    public void AddListener(TListener listener)
    {
        ArgumentNullException.ThrowIfNull(listener);
        var next = new TListener[listeners.Length + 1];
        listeners.CopyTo(next, 0);
        next[^1] = listener;
        listeners = next;
    }

    /// <summary>Removes the last registration of this listener, if any.</summary>
    public void RemoveListener(TListener listener)
    {
        int i = Array.LastIndexOf(listeners, listener);
        if (i < 0) return;
        var next = new TListener[listeners.Length - 1];
        Array.Copy(listeners, 0, next, 0, i);
        Array.Copy(listeners, i + 1, next, i, listeners.Length - i - 1);
        listeners = next;
    }

    public void RemoveAllListeners() => listeners = None;

    // The array in use when a call starts; changes made meanwhile replace it, not alter it.
    private protected TListener[] Snapshot => listeners;

    private protected void Report(Exception e)
    {
        if (owner != null && owner.IsAttached) owner.GameObject.World.LogException(owner, what, e);
        else if (World.HasCurrent) World.Current.LogError($"exception in {what} listener: {e}");
        else System.Runtime.ExceptionServices.ExceptionDispatchInfo.Capture(e).Throw();
    }
}

/// <summary>A list of parameterless callbacks (a button's click).</summary>
public sealed class UiEvent : UiEventBase<Action>
{
    public void Invoke()
    {
        var now = Snapshot;
        for (int i = 0; i < now.Length; i++)
        {
            try { now[i](); }
            catch (Exception e) { Report(e); }
        }
    }
}

/// <summary>A list of callbacks given a value (a toggle's new state, a field's text).</summary>
public sealed class UiEvent<T> : UiEventBase<Action<T>>
{
    public void Invoke(T value)
    {
        var now = Snapshot;
        for (int i = 0; i < now.Length; i++)
        {
            try { now[i](value); }
            catch (Exception e) { Report(e); }
        }
    }
}
