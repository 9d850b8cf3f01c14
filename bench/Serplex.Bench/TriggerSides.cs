using System.Diagnostics;
using System.Numerics;
using System.Reflection;
using nkast.Aether.Physics2D.Dynamics;
using nkast.Aether.Physics2D.Dynamics.Contacts;
using Serplex.Engine;
using Serplex.Engine.Hosting;
using AVector2 = nkast.Aether.Physics2D.Common.Vector2;
using AWorld = nkast.Aether.Physics2D.Dynamics.World;

namespace Serplex.Bench;

/// <summary>One way of finding the workload's contacts, stepped after every move.</summary>
public interface ITriggerSide : IDisposable
{
    string Name { get; }
    /// <summary>Copies the workload's places in and runs one step of contacts and events.</summary>
    void Step();
    /// <summary>Touching pairs after the last step.</summary>
    int Contacts { get; }
    /// <summary>Begin and end events so far, counted once per moving side told.</summary>
    long Enters { get; }
    long Exits { get; }
}

/// <summary>The game engine's trigger system on the workload's circles.</summary>
public sealed class EngineTriggers : ITriggerSide
{
    private readonly TriggerWorkload w;
    private readonly HeadlessHost host;
    private readonly Transform[] transforms;
    private readonly MovedSince moved;
    private readonly Action step;

    public string Name => "engine";

    public EngineTriggers(TriggerWorkload workload)
    {
        w = workload;
        transforms = new Transform[w.Count];
        var scenes = new SceneList().Add("Triggers", _ =>
        {
            for (int i = 0; i < w.Count; i++)
            {
                var go = new GameObject("c" + i);
                go.Transform.Position = new Vector3(w.X[i], 0f, w.Z[i]);
                var col = go.AddComponent<SphereCollider>();
                col.IsTrigger = true;
                col.Radius = w.R[i];
                if (w.Moves[i])
                {
                    go.AddComponent<Rigidbody>();
                    go.AddComponent<ContactCounter>();
                }
                transforms[i] = go.Transform;
            }
        });
        host = new HeadlessHost(scenes, new HostOptions { Seed = 1 });
        moved = new MovedSince(w);
        ContactCounter.Enters = ContactCounter.Exits = 0;
        var m = typeof(PhysicsWorld).GetMethod("Step", BindingFlags.Instance | BindingFlags.NonPublic)
            ?? throw new InvalidOperationException("the trigger step is not where it was");
        step = m.CreateDelegate<Action>(host.World.Physics);
    }

    public void Step()
    {
        var x = w.X; var z = w.Z;
        long t0 = Stopwatch.GetTimestamp();
        for (int i = moved.Next(0); i >= 0; i = moved.Next(i + 1))
        {
            transforms[i].LocalPosition = new Vector3(x[i], 0f, z[i]);
            Moved++;
        }
        MoveTicks += Stopwatch.GetTimestamp() - t0;
        step();
    }

    /// <summary>Time spent writing the moved circles' transforms (with their move notices) so far.</summary>
    public long MoveTicks;
    /// <summary>Transforms written so far.</summary>
    public long Moved;

    public int Contacts => host.World.Physics.ContactCount;
    public int Tests => host.World.Physics.LastStepPairTests;
    public long Enters => ContactCounter.Enters;
    public long Exits => ContactCounter.Exits;

    public void Dispose() => host.Dispose();

    private sealed class ContactCounter : Behaviour
    {
        public static long Enters, Exits;
        protected override void OnTriggerEnter(Collider other) => Enters++;
        protected override void OnTriggerExit(Collider other) => Exits++;
    }
}

/// <summary>
/// The peer engine on the same circles, given its best showing: the world in metres, categories so
/// that still-still pairs are never made, moves that leave the contact search to the step.
/// </summary>
public sealed class AetherTriggers : ITriggerSide
{
    private const float Metres = 0.1f;
    private readonly TriggerWorkload w;
    private readonly AWorld world;
    private readonly Body[] bodies;
    private readonly MovedSince moved;
    private readonly bool sensors;
    private long enters, exits;

    public string Name => sensors ? "aether-sensors" : "aether-solid-presolve";

    public AetherTriggers(TriggerWorkload workload, bool sensors)
    {
        w = workload;
        this.sensors = sensors;
        world = new AWorld(AVector2.Zero);
        bodies = new Body[w.Count];
        for (int i = 0; i < w.Count; i++)
        {
            var pos = new AVector2(w.X[i] * Metres, w.Z[i] * Metres);
            var b = world.CreateBody(pos, 0f, w.Moves[i] ? BodyType.Dynamic : BodyType.Static);
            b.IgnoreGravity = true;
            b.SleepingAllowed = false;
            var f = b.CreateCircle(w.R[i] * Metres, 1f);
            f.IsSensor = sensors;
            f.CollisionCategories = w.Moves[i] ? Category.Cat2 : Category.Cat1;
            f.CollidesWith = w.Moves[i] ? Category.Cat1 | Category.Cat2 : Category.Cat2;
            bodies[i] = b;
        }
        moved = new MovedSince(w);
        world.ContactManager.BeginContact += c => { enters += Sides(c); return true; };
        world.ContactManager.EndContact += c => exits += Sides(c);
        if (!sensors) world.ContactManager.PreSolve += (Contact c, ref nkast.Aether.Physics2D.Collision.Manifold m) => c.Enabled = false;
    }

    private static int Sides(Contact c) =>
        (c.FixtureA.Body.BodyType == BodyType.Dynamic ? 1 : 0) + (c.FixtureB.Body.BodyType == BodyType.Dynamic ? 1 : 0);

    public void Step()
    {
        var x = w.X; var z = w.Z;
        for (int i = moved.Next(0); i >= 0; i = moved.Next(i + 1))
        {
            var p = new AVector2(x[i] * Metres, z[i] * Metres);
            bodies[i].SetTransformIgnoreContacts(ref p, 0f);
        }
        world.Step(0.02f);
    }

    public int Contacts
    {
        get
        {
            int n = 0;
            foreach (var c in world.ContactList) if (c.IsTouching) n++;
            return n;
        }
    }

    public long Enters => enters;
    public long Exits => exits;
    public void Dispose() { }
}

/// <summary>
/// Finds the circles the workload moved since a side last copied them in, from a copy of the places
/// it was given, so a side's step touches only the bodies that moved (as a game moves only those)
/// rather than reading every one of them back.
/// </summary>
public sealed class MovedSince(TriggerWorkload w)
{
    private readonly float[] x = (float[])w.X.Clone(), z = (float[])w.Z.Clone();

    /// <summary>The first circle from <paramref name="from"/> on that moved (its copy is brought up to date), or -1.</summary>
    public int Next(int from)
    {
        var wx = w.X; var wz = w.Z;
        for (int i = from; i < wx.Length; i++)
        {
            if (wx[i] == x[i] && wz[i] == z[i]) continue;
            x[i] = wx[i];
            z[i] = wz[i];
            return i;
        }
        return -1;
    }
}

/// <summary>The floor: every moving circle against every other circle, no broad phase at all.</summary>
public sealed class NaiveTriggers : ITriggerSide
{
    private readonly TriggerWorkload w;
    private readonly int[] movers;
    private HashSet<long> now = new(), before = new();
    private long enters, exits;

    public string Name => "naive";

    public NaiveTriggers(TriggerWorkload workload)
    {
        w = workload;
        var m = new List<int>();
        for (int i = 0; i < w.Count; i++) if (w.Moves[i]) m.Add(i);
        movers = m.ToArray();
    }

    public void Step()
    {
        (now, before) = (before, now);
        now.Clear();
        var x = w.X; var z = w.Z; var r = w.R; var moves = w.Moves;
        int n = w.Count;
        foreach (int a in movers)
        {
            float ax = x[a], az = z[a], ar = r[a];
            for (int b = 0; b < n; b++)
            {
                // A pair of two movers is looked at from its first side only.
                if (b == a || (moves[b] && b < a)) continue;
                float dx = ax - x[b], dz = az - z[b], rr = ar + r[b];
                if (dx * dx + dz * dz > rr * rr) continue;
                long key = a < b ? ((long)a << 32) | (uint)b : ((long)b << 32) | (uint)a;
                if (now.Add(key) && !before.Contains(key)) enters += moves[b] ? 2 : 1;
            }
        }
        foreach (long key in before)
            if (!now.Contains(key)) exits += w.Moves[(int)(key >> 32)] && w.Moves[(int)(uint)key] ? 2 : 1;
    }

    /// <summary>This step's touching pairs (a key per pair: lower index high).</summary>
    public IReadOnlySet<long> Pairs => now;
    public IReadOnlySet<long> PreviousPairs => before;

    public int Contacts => now.Count;
    public long Enters => enters;
    public long Exits => exits;
    public void Dispose() { }
}
