/*
 * Checks the life of pooled copies: built inactive at registration, placed and activated by Spawn,
 * put back by Despawn, and destroyed with their scene. Templates come from Food, whose Woken
 * component counts wake-ups and enables, so a test can tell a reused copy from a new one. A host
 * has to exist before the pool is used, because the copies live in its world.
 */
using System.Numerics;
using Serplex.Engine;
using Serplex.Engine.Hosting;

namespace Serplex.Engine.Tests;

public class ObjectPoolTests
{
    /// <summary>
    /// Awake should run once in a copy's life and OnEnable on every spawn, so the two counts differ
    /// after reuse.
    /// </summary>
    private sealed class Woken : Behaviour
    {
        public int Awakes, Enables;
        protected override void Awake() => Awakes++;
        protected override void OnEnable() => Enables++;
    }

    /// <summary>
    /// The delegate builds a new object on each call, so copies share neither the object nor its
    /// counters.
    /// </summary>
    private static Template Food(string name) => new(name, () =>
    {
        var go = new GameObject(name);
        go.AddComponent<Woken>();
        return go;
    });

    [Fact]
    public void Copies_wait_asleep_spawn_in_place_and_are_reused()
    {
        using var host = TestKit.EmptyHost();
        var pool = ObjectPool.Shared;
        pool.Register("SpintFood0", Food("SpintFood0"), 2, mayGrow: false);
        // The pool's copies are found among the world's objects by name, so the name given to Food
        // must match this filter.
        var waiting = host.World.AllObjects.Where(o => o.Name == "SpintFood0").ToList();
        Assert.Equal(2, waiting.Count);
        Assert.All(waiting, o => Assert.False(o.ActiveSelf));
        Assert.All(waiting, o => Assert.Equal(0, o.GetComponent<Woken>()!.Awakes));

        var rot = Quat.Euler(0f, 45f, 0f);
        var a = pool.Spawn("SpintFood0", new Vector3(3f, 0f, 4f), rot)!;
        Assert.True(a.ActiveInHierarchy);
        Assert.Equal(new Vector3(3f, 0f, 4f), a.Transform.Position);
        Assert.Equal(rot, a.Transform.Rotation);
        Assert.Equal(1, a.GetComponent<Woken>()!.Awakes);
        // This takes the second and last copy, which sets up the refused spawn below.
        var b = pool.Spawn("SpintFood0", Vector3.Zero, Quaternion.Identity);
        Assert.NotNull(b);
        Assert.Null(pool.Spawn("SpintFood0", Vector3.Zero, Quaternion.Identity)); // all out, may not grow

        pool.Despawn(a);
        pool.Despawn(a); // twice is harmless
        Assert.False(a.ActiveSelf);
        // Only a is free, since b is still out. Had the second Despawn queued a again, the count
        // would be 2 and one object could be handed to two callers.
        Assert.Equal(1, pool.FreeCount("SpintFood0"));
        var again = pool.Spawn("SpintFood0", Vector3.One, Quaternion.Identity);
        Assert.Same(a, again);
        var w = again!.GetComponent<Woken>()!;
        Assert.Equal((1, 2), (w.Awakes, w.Enables)); // woken once, enabled per spawn
        // Both copies are out now, so the total counts copies in use as well as free ones.
        Assert.Equal(2, pool.TotalCount("SpintFood0"));
    }

    [Fact]
    public void Growing_pool_builds_more_and_unknown_names_are_logged()
    {
        using var host = TestKit.EmptyHost();
        var pool = host.World.Pool;
        pool.Register("SpintFood1", Food("SpintFood1"), 1, mayGrow: true);
        var a = pool.Spawn("SpintFood1", Vector3.Zero, Quaternion.Identity);
        // The single registered copy is already out, so this one has to be built on demand,
        // raising the total from 1 to 2.
        var b = pool.Spawn("SpintFood1", Vector3.Zero, Quaternion.Identity);
        Assert.NotNull(b);
        Assert.NotSame(a, b);
        Assert.Equal(2, pool.TotalCount("SpintFood1"));

        Assert.Null(pool.Spawn("nothing", Vector3.Zero, Quaternion.Identity));
        Assert.Contains(host.LogLines, l => l.Contains("\"nothing\""));

        // An object the pool did not build is still switched off, but the call is logged.
        var stranger = new GameObject("stranger");
        pool.Despawn(stranger);
        Assert.False(stranger.ActiveSelf);
        Assert.Contains(host.LogLines, l => l.Contains("stranger"));
    }

    [Fact]
    public void Copies_die_with_their_scene_and_the_next_scene_registers_afresh()
    {
        // The scenes register different counts under one name. After the change a total of 2
        // proves that B's registration replaced A's; copies left over from A would make it 5.
        var scenes = new SceneList()
            .Add("A", w => w.Pool.Register("SpintFood2", Food("SpintFood2"), 3, mayGrow: false))
            .Add("B", w => w.Pool.Register("SpintFood2", Food("SpintFood2"), 2, mayGrow: false));
        using var host = new HeadlessHost(scenes);
        var pool = host.World.Pool;
        // No scene is loaded explicitly before this, so the host has already started in A, the
        // first in the list.
        var out1 = pool.Spawn("SpintFood2", Vector3.Zero, Quaternion.Identity)!;
        host.LoadScene("B");
        host.Step();
        Assert.True(out1.IsDestroyed);
        Assert.Equal(2, pool.TotalCount("SpintFood2"));
        // Both new copies are free, so the copy that was out during the change is not held against
        // the new pool.
        Assert.Equal(2, pool.FreeCount("SpintFood2"));
        var fresh = pool.Spawn("SpintFood2", Vector3.Zero, Quaternion.Identity);
        Assert.NotNull(fresh);
        Assert.False(fresh!.IsDestroyed);
    }
}
