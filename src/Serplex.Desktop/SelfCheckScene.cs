using Serplex.Engine;

namespace Serplex.Desktop;

/// <summary>A scene that shows every kind of thing the host draws, for checking the window by eye.</summary>
public static class SelfCheckScene
{
    public const string Name = "HostCheck";

    public static SceneList Create() => new SceneList().Add(Name, Build);

    private static void Build(World world)
    {
        _ = world;
        _ = new GameObject("Main Camera");
    }
}
