using System.Numerics;
using Serplex.Engine.Hosting;

namespace Serplex.Engine.Tests;

/// <summary>
/// Random arenas played twice, once through the world's trigger step and once through the plain
/// reference beside it: every enter, stay and exit must come in the same order, with the same scene
/// changes made between steps and inside the callbacks themselves.
/// </summary>
public class TriggerEventLogTests
{
    [Theory]
    [InlineData(1, 28f)]
    [InlineData(2, 28f)]
    [InlineData(3, 8f)]
    [InlineData(4, 60f)]
    [InlineData(5, 28f)]
    [InlineData(6, 3f)]
    public void The_step_tells_what_the_reference_tells_in_the_same_order(int seed, float cellSize)
    {
        var engine = Play(seed, cellSize, reference: false);
        var plain = Play(seed, cellSize, reference: true);

        int at = 0;
        while (at < engine.Log.Count && at < plain.Log.Count && engine.Log[at] == plain.Log[at]) at++;
        if (at < engine.Log.Count || at < plain.Log.Count)
        {
            string Around(List<string> log) => string.Join("\n  ", log.Skip(Math.Max(0, at - 6)).Take(12));
            Assert.Fail($"first difference at line {at} of {plain.Log.Count}\nreference:\n  {Around(plain.Log)}\nstep:\n  {Around(engine.Log)}");
        }
        // The scene must have been a hard one: every kind of call, changes made inside callbacks, narrowed stays.
        Assert.Contains(plain.Log, l => l.Contains('+'));
        Assert.Contains(plain.Log, l => l.Contains('-'));
        Assert.Contains(plain.Log, l => l.Contains("~="));
        Assert.True(plain.ChangesInCallbacks > 20, $"only {plain.ChangesInCallbacks} changes inside callbacks");
    }

    private static Scene Play(int seed, float cellSize, bool reference)
    {
        var scene = new Scene(seed, reference);
        using (scene.Host)
        {
            scene.Host.World.Physics.CellSize = cellSize;
            scene.Build();
            for (int step = 0; step < 120; step++)
            {
                scene.StepNo = step;
                scene.Between();
                if (reference)
                {
                    scene.Reference.Step();
                    scene.Host.World.Tick(0f);
                }
                else scene.Host.World.Tick(0.02f);
                int contacts = reference ? scene.Reference.ContactCount : scene.Host.World.Physics.ContactCount;
                scene.Log.Add($"{step}: {contacts} contacts");
            }
        }
        return scene;
    }

    /// <summary>One arena; every change goes through here so the reference knows who left.</summary>
    private sealed class Scene
    {
        public readonly List<string> Log = new();
        public readonly ReferenceTriggers Reference = new();
        public readonly HeadlessHost Host;
        public readonly bool UsesReference;
        private readonly System.Random rnd;
        private readonly List<Transform> snakeRoots = new();
        public int StepNo, ChangesInCallbacks;
        private int made;
        private static readonly string[] Tags = ["Food", "Snake", "SnakeHead", "Untagged"];

        public Scene(int seed, bool reference)
        {
            rnd = new System.Random(seed);
            UsesReference = reference;
            Host = TestKit.EmptyHost(seed);
        }

        private float R(float span) => (float)(rnd.NextDouble() * 2 - 1) * span;

        public void Build()
        {
            for (int i = 0; i < 30; i++) Food();
            for (int s = 0; s < 6; s++) Snake(s);
            for (int i = 0; i < 4; i++)
            {
                var box = Collider(new GameObject("box" + i), box: true, R(40), R(40));
                box.IsTrigger = i % 2 == 0;
                if (i == 3) box.Transform.LocalScale = new Vector3(20, 1, 2);
                Listen<Actor>(box.GameObject);
            }
            for (int i = 0; i < 2; i++)
            {
                var go = new GameObject("mbox" + i);
                go.AddComponent<Rigidbody>();
                var box = Collider(go, box: true, R(40), R(40));
                box.IsTrigger = i == 0;
                Listen<Actor>(go);
            }
        }

        private Collider Food()
        {
            var go = new GameObject("f" + made) { Tag = "Food" };
            var c = Collider(go, box: false, R(45), R(45), 1f + (float)rnd.NextDouble() * 2f);
            if (rnd.Next(3) == 0) Listen<Actor>(go);
            return c;
        }

        // A top object holding a moving head with a sensor under it, and a trail of still segments.
        private void Snake(int s)
        {
            var root = new GameObject("s" + s);
            snakeRoots.Add(root.Transform);
            float x = R(40), z = R(40);
            var head = new GameObject($"s{s}h") { Tag = "SnakeHead" };
            head.Transform.SetParent(root.Transform);
            head.AddComponent<Rigidbody>();
            Collider(head, box: false, x, z, 2f);
            Listen<Actor>(head);
            var sensor = new GameObject($"s{s}s");
            sensor.Transform.SetParent(head.Transform);
            Collider(sensor, box: false, x, z, 7f);
            Listen<Narrowed>(sensor);
            if (s % 2 == 0) Listen<EnterExit>(sensor);
            for (int k = 0; k < 8; k++)
            {
                var seg = new GameObject($"s{s}b{k}") { Tag = "Snake" };
                seg.Transform.SetParent(root.Transform);
                Collider(seg, box: false, x - k * 2.5f, z, 1.8f);
                if (k % 3 == 0) Listen<Actor>(seg);
            }
        }

        private Collider Collider(GameObject go, bool box, float x, float z, float radius = 1f)
        {
            made++;
            go.Transform.Position = new Vector3(x, 0, z);
            if (box)
            {
                go.Transform.Rotation = Quat.Euler(0, R(180), 0);
                var b = go.AddComponent<BoxCollider>();
                b.Size = new Vector3(2 + (float)rnd.NextDouble() * 6, 1, 1 + (float)rnd.NextDouble() * 3);
            }
            else go.AddComponent<SphereCollider>().Radius = radius;
            var c = go.GetComponent<Collider>()!;
            Reference.Made.Add(c);
            return c;
        }

        private void Listen<T>(GameObject go) where T : Listener, new() => go.AddComponent(new T { Scene = this });

        private List<Collider> Present() => Reference.Made.Where(c => !c.GameObject.IsDestroyed).ToList();

        // The moves of a step: heads walk, segments follow now and then, a few other changes.
        public void Between()
        {
            foreach (var c in Present())
            {
                if (c.AttachedRigidbody != null && c.GetComponent<Rigidbody>() != null)
                    c.Transform.Position += new Vector3(R(2.5f), 0, R(2.5f));
                else if (c.Tag == "Snake" && rnd.Next(2) == 0)
                    c.Transform.Position += new Vector3(R(2f), 0, R(2f));
            }
            for (int i = 0; i < 4; i++) Change();
        }

        /// <summary>One random change to the given collider (a random one when null) or its object.</summary>
        public void Change(Collider? pick = null)
        {
            var present = Present();
            if (present.Count == 0) return;
            var c = pick != null && !pick.GameObject.IsDestroyed ? pick : present[rnd.Next(present.Count)];
            var go = c.GameObject;
            int what = rnd.Next(17);
            // The changes go into the log too: a difference then shows what came before it.
            Log.Add($"{StepNo}: change {what} of {c.Name}");
            switch (what)
            {
                case 0: c.Transform.Position += new Vector3(R(4), 0, R(4)); break;
                case 1: c.Transform.Position = new Vector3(R(50), 0, R(50)); break;   // a jump
                case 2:
                    if (c.Enabled) Reference.NoteLeft(c);
                    c.Enabled = !c.Enabled;
                    break;
                case 3:
                    if (go.ActiveSelf) LeaveAll(go);
                    go.SetActive(!go.ActiveSelf);
                    break;
                case 4:
                    LeaveAll(go);
                    Host.World.DestroyNow(go);
                    break;
                case 5: Behaviour.Destroy(go); break;                                  // at the frame's end
                case 6: go.Layer = rnd.Next(32); break;
                case 7: go.Tag = Tags[rnd.Next(Tags.Length)]; break;
                case 8: c.IsTrigger = !c.IsTrigger; break;
                case 9:
                    if (rnd.Next(2) == 0) Food();
                    else
                    {
                        var m = new GameObject("m" + made);
                        m.AddComponent<Rigidbody>();
                        Collider(m, box: rnd.Next(2) == 0, R(40), R(40), 3f);
                        Listen<Actor>(m);
                    }
                    break;
                case 10: Listen<Actor>(go); break;
                case 11: c.Transform.LocalScale = Vector3.One * (0.5f + (float)rnd.NextDouble() * 2f); break;
                case 12:
                    var actor = go.GetComponent<Actor>();
                    if (actor != null) actor.Enabled = !actor.Enabled;
                    break;
                case 13:
                    // A segment passes to another snake (another top object) or out on its own.
                    if (go.Tag == "Snake" && c.AttachedRigidbody == null)
                    {
                        var to = rnd.Next(snakeRoots.Count + 1);
                        var parent = to < snakeRoots.Count && !snakeRoots[to].GameObject.IsDestroyed ? snakeRoots[to] : null;
                        go.Transform.SetParent(parent);
                    }
                    break;
                case 14:
                    if (c is SphereCollider s) s.Radius = 0.5f + (float)rnd.NextDouble() * 5f;
                    break;
                case 15:
                    // The object above moves, turns, grows, goes under another snake or out on its own:
                    // the places below follow without a move of their own.
                    var up = c.Transform.Parent;
                    if (up == null) break;
                    switch (rnd.Next(4))
                    {
                        case 0: up.Position += new Vector3(R(3), 0, R(3)); break;
                        case 1: up.Rotation = Quat.Euler(0, R(180), 0); break;
                        case 2: up.LocalScale = Vector3.One * (0.5f + (float)rnd.NextDouble() * 1.5f); break;
                        default:
                            var other = snakeRoots[rnd.Next(snakeRoots.Count)];
                            bool below = false;
                            for (var t = other; t != null; t = t.Parent) below |= t == up;
                            if (!other.GameObject.IsDestroyed && !below) up.SetParent(rnd.Next(2) == 0 ? other : null);
                            break;
                    }
                    break;
                case 16:
                    // A second circle on the same object: a move must reach both.
                    var extra = go.AddComponent<SphereCollider>();
                    extra.Radius = 0.5f + (float)rnd.NextDouble() * 4f;
                    extra.IsTrigger = rnd.Next(2) == 0;
                    Reference.Made.Add(extra);
                    break;
            }
        }

        // Deactivating or destroying an object ends the contacts of every collider under it that takes part.
        private void LeaveAll(GameObject go)
        {
            var under = new List<Collider>();
            go.GetComponentsInChildren(under, includeInactive: true);
            foreach (var c in under)
                if (c.Enabled && c.GameObject.ActiveInHierarchy) Reference.NoteLeft(c);
        }

        public void Heard(Listener who, char kind, Collider other)
        {
            Log.Add($"{StepNo}:{who.Name}{who.Mark}{kind}{other.Name}");
            // Now and then the callback changes the scene itself.
            if (rnd.Next(25) != 0) return;
            ChangesInCallbacks++;
            // Mostly to one side of the very contact being told, which the rest of its calls must then see.
            Change(rnd.Next(3) switch { 0 => who.GetComponent<Collider>(), 1 => other, _ => null });
        }
    }

    private abstract class Listener : Behaviour
    {
        public Scene Scene = null!;
        public virtual string Mark => "";
    }

    private class Actor : Listener
    {
        protected override void OnTriggerEnter(Collider other) => Scene.Heard(this, '+', other);
        protected override void OnTriggerStay(Collider other) => Scene.Heard(this, '=', other);
        protected override void OnTriggerExit(Collider other) => Scene.Heard(this, '-', other);
    }

    // Hears stays of other snakes' parts only, as a computer snake's sensor does.
    private sealed class Narrowed : Actor
    {
        public override string Mark => "~";
        [HearsStayOf("Snake", "SnakeHead", OtherRootsOnly = true)]
        protected override void OnTriggerStay(Collider other) => Scene.Heard(this, '=', other);
    }

    // No stays at all.
    private sealed class EnterExit : Listener
    {
        public override string Mark => "!";
        protected override void OnTriggerEnter(Collider other) => Scene.Heard(this, '+', other);
        protected override void OnTriggerExit(Collider other) => Scene.Heard(this, '-', other);
    }
}
