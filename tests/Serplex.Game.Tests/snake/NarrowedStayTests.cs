using System.Numerics;
using System.Reflection;
using System.Runtime.CompilerServices;
using System.Text;
using Serplex.Engine;
using Serplex.Game.Scenes;
using Serplex.Game.Tests.Match;

namespace Serplex.Game.Tests.Snakes;

/// <summary>
/// The trigger step leaves out the stays a behaviour's [HearsStayOf] drops, so each of those methods
/// must itself do nothing with such a contact: called with one anyway, nothing about its snake changes.
/// </summary>
public class NarrowedStayTests
{
    private const BindingFlags Members = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic;
    private static readonly string[] Tags = ["Food", "Untagged", "EndPath", "Obstacle", "Snake", "SnakeHead", "snakeHead", "Player"];

    [Fact]
    public void Every_narrowed_stay_ignores_what_its_attribute_leaves_out()
    {
        var narrowed = typeof(Snake).Assembly.GetTypes()
            .Where(t => typeof(Behaviour).IsAssignableFrom(t) && Stay(t)?.GetCustomAttribute<HearsStayOfAttribute>(inherit: false) != null)
            .ToList();
        Assert.NotEmpty(narrowed);

        using var host = MatchHost.Start("ai");
        host.Step(120);
        // The menu's demo snakes, in the same world.
        DemoSnakes.Build("demo", new Vector3(40, 0, 40), 30f, 6, 8f, 1f, 5f, 0.7f);
        host.Step(2);
        var all = new List<Behaviour>();
        host.World.FindObjectsOfType(all);

        foreach (var type in narrowed)
        {
            var stay = Stay(type)!;
            var only = stay.GetCustomAttribute<HearsStayOfAttribute>(inherit: false)!;
            var live = all.Where(b => b.GetType() == type).Take(3).ToList();
            Assert.True(live.Count > 0, $"no {type.Name} in the match or the demo: give this test one");
            foreach (var b in live)
            {
                var root = b.Transform.Root;
                // Other objects with every tag it does not name, and, when it hears only other snakes, its own parts with the tags it does.
                var dropped = Tags.Where(t => !only.Tags.Contains(t)).Select(t => Other(t, b.Transform.Position, null)).ToList();
                if (only.OtherRootsOnly) dropped.AddRange(only.Tags.Select(t => Other(t, b.Transform.Position, root)));
                foreach (var other in dropped)
                {
                    string before = State(host.World, root);
                    stay.Invoke(b, [other]);
                    Assert.True(before == State(host.World, root), $"{type.Name}.OnTriggerStay changed its snake on a contact with \"{other.Tag}\"{(other.Transform.Root == root ? " of its own" : "")}");
                }
                foreach (var other in dropped) host.World.DestroyNow(other.GameObject);
            }
        }
    }

    private static MethodInfo? Stay(Type t) => t.GetMethod("OnTriggerStay", Members, [typeof(Collider)]) is { } m && m.DeclaringType != typeof(Behaviour) ? m : null;

    private static Collider Other(string tag, Vector3 near, Transform? under)
    {
        var go = new GameObject("other " + tag) { Tag = tag };
        if (under != null) go.Transform.SetParent(under);
        go.Transform.Position = near + new Vector3(1.5f, 0, 0.5f);
        var c = go.AddComponent<SphereCollider>();
        c.Radius = 2f;
        return c;
    }

    // The snake as its own code sees it: every field of the game's components under its top object,
    // every transform's place, and the world's random numbers.
    private static string State(World world, Transform root)
    {
        var o = new StringBuilder();
        Fields(o, world.Random);
        var parts = new List<Component>();
        root.GameObject.GetComponentsInChildren(parts, includeInactive: true);
        foreach (var c in parts)
        {
            if (c is Transform t)
            {
                o.Append(t.Name).Append(' ');
                Value(o, t.LocalPosition);
                Value(o, t.LocalRotation);
                continue;
            }
            if (c.GetType().Assembly != typeof(Snake).Assembly) continue;
            o.Append(c.GetType().Name).Append(':');
            Fields(o, c);
        }
        return o.ToString();
    }

    private static void Fields(StringBuilder o, object x)
    {
        for (var t = x.GetType(); t != null && t != typeof(object); t = t.BaseType)
            foreach (var f in t.GetFields(Members | BindingFlags.DeclaredOnly))
            {
                o.Append(f.Name).Append('=');
                Value(o, f.GetValue(x));
            }
        o.Append('\n');
    }

    // Exact: a float by its bits, an object by who it is.
    private static void Value(StringBuilder o, object? v)
    {
        switch (v)
        {
            case null: o.Append("null"); break;
            case float f: o.Append(BitConverter.SingleToInt32Bits(f)); break;
            case Vector3 p: o.Append(BitConverter.SingleToInt32Bits(p.X)).Append(',').Append(BitConverter.SingleToInt32Bits(p.Y)).Append(',').Append(BitConverter.SingleToInt32Bits(p.Z)); break;
            case Quaternion q: o.Append(q.X).Append(',').Append(q.Y).Append(',').Append(q.Z).Append(',').Append(q.W); break;
            case string s: o.Append(s); break;
            case ValueType: o.Append(v); break;
            default: o.Append(RuntimeHelpers.GetHashCode(v)); break;
        }
        o.Append(';');
    }
}
