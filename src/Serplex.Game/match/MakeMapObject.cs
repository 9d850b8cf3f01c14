using System.Numerics;
using Serplex.Engine;

namespace Serplex.Game;

/// <summary>Registers its object on the minimap once, and takes it off when disabled or destroyed.</summary>
public class MakeMapObject : Behaviour
{
    public Template? image;

    protected override void Start() => MiniMapController.RegisterMapObject(GameObject, image);
    protected override void OnDisable() => MiniMapController.RemoveMapObject(GameObject);
    protected override void OnDestroy() => MiniMapController.RemoveMapObject(GameObject);
}
