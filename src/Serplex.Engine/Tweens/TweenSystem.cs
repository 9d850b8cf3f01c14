namespace Serplex.Engine;

// STUB: tweens are filled in by the UI work.
public sealed class TweenSystem
{
    private readonly World world;
    internal TweenSystem(World world) => this.world = world;
    internal void Update() { _ = world; }
}
