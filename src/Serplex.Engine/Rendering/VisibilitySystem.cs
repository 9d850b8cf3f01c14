namespace Serplex.Engine;

// STUB: cameras, renderers and visibility are filled in by the rendering-data work.
public sealed class VisibilitySystem
{
    private readonly World world;
    internal VisibilitySystem(World world) => this.world = world;
    internal void Update() { _ = world; }
}
