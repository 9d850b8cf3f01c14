using System.Collections;
using Serplex.Engine;

namespace Serplex.Game;

/// <summary>
/// A sound player there is one of: the first made claims the place; asking for it when none is left
/// finds one or makes one, so a scene without its own player still sounds.
/// </summary>
public abstract class SoundPlayer<T> : Behaviour where T : SoundPlayer<T>, new()
{
    private static T? instance;

    static SoundPlayer()
    {
        EngineStatics.Register(() => instance = null);
    }

    [System.Diagnostics.CodeAnalysis.SuppressMessage("Design", "CA1000", Justification = "Each player type has its one instance, found by its own type.")]
    public static T Instance
    {
        get
        {
            if (instance == null || instance.GameObject.IsDestroyed)
                instance = FindObjectOfType<T>() ?? new GameObject(typeof(T).Name).AddComponent<T>();
            return instance;
        }
    }

    /// <summary>Takes the place unless a live player already holds it.</summary>
    protected void Claim()
    {
        if (instance == null || instance.GameObject.IsDestroyed) instance = (T)this;
    }
}
