namespace Serplex.Engine;

/// <summary>Coarse draw order of world renderers, back to front.</summary>
public enum DrawLayer
{
    Floor = 0,
    Food = 1,
    Bodies = 2,
    Heads = 3,
    Labels = 4,
    Effects = 5,
}

/// <summary>What a camera clears its viewport to before drawing.</summary>
public enum CameraClearFlags
{
    /// <summary>Fill the viewport with <see cref="Camera.BackgroundColor"/>.</summary>
    SolidColor,
    /// <summary>Keep what is there (an overlay camera such as the minimap over the match view).</summary>
    Nothing,
}
