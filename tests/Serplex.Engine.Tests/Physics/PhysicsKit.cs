/*
 * Gives the physics tests their scene pieces and a way to watch trigger calls. PhysicsKit builds
 * spheres and boxes on the plane y = 0, moves them and ticks the current world one fixed step at a
 * time. When a log is passed, the object also gets a Probe, which writes each trigger call to it.
 * Objects sharing one list leave a single ordered record that a test can compare.
 */
using System.Numerics;

namespace Serplex.Engine.Tests;

/// <summary>Writes the trigger calls it gets ("label+other", "label=other", "label-other") into a shared log.</summary>
internal sealed class Probe : Behaviour
{
    /// <summary>
    /// May stay null: the calls are then only counted and passed on.
    /// </summary>
    public List<string> Log = null!;
    public string Label = "";
    public Action<Collider>? OnEnter;
    public Action<Collider>? OnStay;
    public Action<Collider>? OnExit;
    public readonly HashSet<Collider> Touching = new();
    /// <summary>Enter and stay calls so far: one per contact per step.</summary>
    public int Calls;
    /// <summary>Enters of a contact already open and exits of one never opened.</summary>
    public int Faults;

    protected override void OnTriggerEnter(Collider other)
    {
        Log?.Add($"{Label}+{other.Name}");
        Calls++;
        // Add returns false for a collider already in the set, which means a second enter without
        // an exit between.
        if (!Touching.Add(other)) Faults++;
        // Runs last, so a callback that looks at Touching or Calls sees this contact already
        // counted.
        OnEnter?.Invoke(other);
    }

    protected override void OnTriggerStay(Collider other)
    {
        Log?.Add($"{Label}={other.Name}");
        Calls++;
        OnStay?.Invoke(other);
    }

    protected override void OnTriggerExit(Collider other)
    {
        Log?.Add($"{Label}-{other.Name}");
        if (!Touching.Remove(other)) Faults++;
        OnExit?.Invoke(other);
    }
}

internal static class PhysicsKit
{
    public static SphereCollider Sphere(string name, float x, float z, float radius, bool moving, List<string>? log = null)
    {
        var go = new GameObject(name);
        go.Transform.Position = new Vector3(x, 0, z);
        // Without a Rigidbody the collider is a fixed one.
        if (moving) go.AddComponent<Rigidbody>();
        var c = go.AddComponent<SphereCollider>();
        c.Radius = radius;
        // Log and Label are set before the probe joins the object, so no call can reach it
        // unlabelled.
        if (log != null) go.AddComponent(new Probe { Log = log, Label = name });
        return c;
    }

    public static BoxCollider Box(string name, float x, float z, Vector3 size, float yaw, bool moving, List<string>? log = null)
    {
        var go = new GameObject(name);
        go.Transform.Position = new Vector3(x, 0, z);
        go.Transform.Rotation = Quat.Euler(0, yaw, 0);
        if (moving) go.AddComponent<Rigidbody>();
        var c = go.AddComponent<BoxCollider>();
        c.Size = size;
        if (log != null) go.AddComponent(new Probe { Log = log, Label = name });
        return c;
    }

    public static void MoveTo(Component c, float x, float z) => c.Transform.Position = new Vector3(x, 0, z);

    /// <summary>Frames of exactly one fixed step each.</summary>
    public static void Step(int steps = 1)
    {
        for (int i = 0; i < steps; i++) World.Current.Tick(0.02f);
    }
}
