/*
 * Draws nothing and reports zero cameras to the renderer's Draw.
 */
using Serplex.Engine;

namespace Serplex.Desktop;

public sealed partial class Renderer
{
    private partial int DrawWorld(World world) => 0;
}
