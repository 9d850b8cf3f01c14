/*
 * Makes child objects and sprites for the scenes, with Sprite taking its material from Mat, which
 * other builders also call directly.
 */
using Serplex.Engine;

namespace Serplex.Game.Scenes;

/// <summary>Small helpers for the world objects the scenes are made of.</summary>
internal static class SceneParts
{
    public static GameObject Child(GameObject parent, string name)
    {
        var go = new GameObject(name);
        go.Transform.SetParent(parent.Transform, false);
        return go;
    }

    public static SpriteRenderer Sprite(GameObject go, string key, Color color, DrawLayer layer)
    {
        var r = go.AddComponent<SpriteRenderer>();
        r.Material = Mat(key, color);
        r.DrawLayer = layer;
        return r;
    }

    /// <summary>
    /// A new material each time, so MakeSkins can set the pattern of one skin without changing
    /// another.
    /// </summary>
    public static Material Mat(string textureKey, Color color) => new(textureKey, color, textureKey);
}
