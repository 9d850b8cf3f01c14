using Serplex.Engine;
using Serplex.Engine.Hosting;

namespace Serplex.Engine.Tests;

/// <summary>A host with one empty scene, for tests that build their objects by hand.</summary>
internal static class TestKit
{
    public static HeadlessHost EmptyHost(int seed = 1)
        => new(new SceneList().Add("Empty", _ => { }), new HostOptions { Seed = seed });
}

/// <summary>Writes every lifecycle call it gets into a shared journal.</summary>
internal class Recorder : Behaviour
{
    public List<string> Journal = null!;
    public string Label = "";
    public bool Log(string what) { Journal?.Add($"{Label}.{what}"); return true; }
    protected override void Awake() => Log("Awake");
    protected override void OnEnable() => Log("OnEnable");
    protected override void Start() => Log("Start");
    protected override void Update() => Log("Update");
    protected override void LateUpdate() => Log("LateUpdate");
    protected override void OnDisable() => Log("OnDisable");
    protected override void OnDestroy() => Log("OnDestroy");
}
