namespace Serplex.Engine;

public sealed partial class World
{
    private ObjectPool? pool;

    /// <summary>This world's object pool (made on first use).</summary>
    public ObjectPool Pool => pool ??= new ObjectPool(this);
}
