namespace Serplex.Engine;

// STUB: canvases, widgets and the event system are filled in by the UI work.
public sealed class UiSystem
{
    private readonly World world;
    internal UiSystem(World world) => this.world = world;
    internal void ProcessInput() { _ = world; }

    /// <summary>Screen point that clicks this object, or why it cannot be clicked.</summary>
    public bool TryGetClickPoint(GameObject go, out System.Numerics.Vector2 point, out string why)
    {
        point = default;
        why = "the UI is not built yet";
        _ = go;
        return false;
    }
}

/// <summary>Layout box of a user-interface object, relative to its parent rectangle.</summary>
public sealed class RectTransform : Transform
{
}
