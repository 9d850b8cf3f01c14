namespace Serplex.Engine;

/// <summary>A scene of the build list: a name and the code that builds its objects.</summary>
public sealed record SceneDef(string Name, Action<World> Build);

/// <summary>The build list: scenes by index and by name.</summary>
public sealed class SceneList
{
    private readonly List<SceneDef> scenes = new();

    public SceneList Add(string name, Action<World> build)
    {
        if (IndexOf(name) >= 0) throw new ArgumentException($"scene \"{name}\" is already in the build list");
        scenes.Add(new SceneDef(name, build));
        return this;
    }

    public int Count => scenes.Count;
    public SceneDef this[int index] => scenes[index];
    public int IndexOf(string name) => scenes.FindIndex(s => s.Name == name);
    public IEnumerable<string> Names => scenes.Select(s => s.Name);
}

/// <summary>Facade over the current world's scene loading.</summary>
public static class SceneManager
{
    /// <summary>Loads a scene by name at the end of the current frame.</summary>
    public static void LoadScene(string name) => World.Current.LoadScene(name);
    public static void LoadScene(int index) => World.Current.LoadScene(index);
    public static string ActiveSceneName => World.Current.ActiveSceneName;
    public static int ActiveSceneIndex => World.Current.ActiveSceneIndex;

    /// <summary>Raised after a scene's objects have woken, with the scene's name and index.</summary>
    public static event Action<string, int> SceneLoaded
    {
        add => World.Current.SceneLoaded += value;
        remove => World.Current.SceneLoaded -= value;
    }
}

/// <summary>A named builder of an object tree (a "prefab"): each instantiation builds a fresh copy.</summary>
public sealed class Template(string name, Func<GameObject> build)
{
    public string Name { get; } = name;
    internal GameObject Build() => build();
    public override string ToString() => Name;
}
