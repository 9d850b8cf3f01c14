/*
 * Checks Physics.OverlapSphere and the LayerMask names it is filtered by. Each test makes a fresh
 * host, places colliders with PhysicsKit and queries without stepping, so results reflect the
 * objects' present state. The expected arrays are ordered, because hits must come in creation
 * order.
 */
using System.Numerics;
using static Serplex.Engine.Tests.PhysicsKit;

namespace Serplex.Engine.Tests;

public class QueryTests
{
    [Fact]
    public void OverlapSphere_filters_by_layer_and_state_and_fills_in_creation_order()
    {
        using var host = TestKit.EmptyHost();
        LayerMask.SetLayerName(8, "snake1");
        var near = Sphere("near", 5, 0, 1, moving: false);
        var player = Sphere("player", 0, 8, 1, moving: true);
        player.GameObject.Layer = 8;
        var hidden = Sphere("hidden", 1, 1, 1, moving: false);
        hidden.GameObject.SetActive(false);
        var off = Sphere("off", 1, 1, 1, moving: false);
        off.Enabled = false;
        // Its centre lies 10 away, outside the 9.5 radius, but its near face is at x = -9, so it
        // counts as a hit: shapes are tested, not centres.
        var wall = Box("wall", -10, 0, new Vector3(2, 1, 40), 0, moving: false);
        var high = Sphere("high", 0, -3, 1, moving: false);
        high.Transform.Position = new Vector3(0, 500, -3); // height ignored
        Sphere("far", 0, 30, 1, moving: false);

        var buf = new Collider?[8];
        int n = Physics.OverlapSphere(Vector3.Zero, 9.5f, buf);
        Assert.Equal([near, player, wall, high], buf.Take(n));

        n = Physics.OverlapSphere(Vector3.Zero, 9.5f, buf, LayerMask.GetMask("snake1"));
        Assert.Equal([player], buf.Take(n));
        // An unknown name adds no bit, so the mask is 0 and matches nothing.
        Assert.Empty(Physics.OverlapSphere(Vector3.Zero, 9.5f, LayerMask.GetMask("nobody")));
        Assert.Equal([near, wall, high], Physics.OverlapSphere(Vector3.Zero, 9.5f, ~(1 << 8)));
    }

    [Fact]
    public void A_search_on_one_layer_follows_objects_moving_between_layers_and_keeps_creation_order()
    {
        using var host = TestKit.EmptyHost();
        var a = Sphere("a", 0, 0, 1, moving: false);
        var b = Sphere("b", 1, 0, 1, moving: true);
        var c = Sphere("c", 2, 0, 1, moving: false);
        a.GameObject.Layer = c.GameObject.Layer = 8;
        var d = Sphere("d", 3, 0, 1, moving: false);
        d.GameObject.Layer = 8;
        var buf = new Collider?[8];
        // The query runs before Take, so its count trims the shared buffer and leftovers from an
        // earlier, longer result are not compared.
        Collider?[] On8() => buf.Take(Physics.OverlapSphere(Vector3.Zero, 9, buf, 1 << 8)).ToArray();

        Assert.Equal([a, c, d], On8());
        b.GameObject.Layer = 8;   // joins in its place by age, not at the end
        c.GameObject.Layer = 3;
        Assert.Equal([a, b, d], On8());
        Assert.Equal([c], Physics.OverlapSphere(Vector3.Zero, 9, 1 << 3));
        host.World.DestroyNow(a.GameObject);
        Assert.Equal([b, d], On8());
        Assert.Empty(Physics.OverlapSphere(Vector3.Zero, 9, 1 << 20));
    }

    [Fact]
    public void OverlapSphere_stops_at_the_end_of_the_buffer()
    {
        using var host = TestKit.EmptyHost();
        var first = Sphere("a", 0, 0, 1, moving: false);
        Sphere("b", 1, 0, 1, moving: false);
        Sphere("c", 2, 0, 1, moving: false);

        var one = new Collider?[1];
        Assert.Equal(1, Physics.OverlapSphere(Vector3.Zero, 5, one));
        Assert.Same(first, one[0]);
        // A buffer without room gives 0 rather than an exception.
        Assert.Equal(0, Physics.OverlapSphere(Vector3.Zero, 5, Array.Empty<Collider?>()));

        // Sees where objects are now, not where the last step left them.
        MoveTo(first, 100, 0);
        Assert.Equal(2, Physics.OverlapSphere(Vector3.Zero, 5, new Collider?[4]));
    }

    [Fact]
    public void Layer_names_are_set_looked_up_and_reset_by_a_new_host()
    {
        using (TestKit.EmptyHost())
        {
            LayerMask.SetLayerName(9, "snake2");
            Assert.Equal(9, LayerMask.NameToLayer("snake2"));
            Assert.Equal("snake2", LayerMask.LayerToName(9));
            // Default is layer 0 and adds 1, "snake2" adds 1 << 9 = 512, and the missing name adds
            // nothing: 513.
            Assert.Equal((1 << 9) | 1, LayerMask.GetMask("snake2", "Default", "missing"));
            // Reading a name beyond the last layer, 31, gives an empty string, while setting one
            // throws.
            Assert.Equal("", LayerMask.LayerToName(40));
            Assert.Equal(-1, LayerMask.NameToLayer(""));
            Assert.Throws<ArgumentOutOfRangeException>(() => LayerMask.SetLayerName(32, "x"));
        }
        // A second host forgets the name given under the first but still knows the built-in ones.
        using (TestKit.EmptyHost())
        {
            Assert.Equal(-1, LayerMask.NameToLayer("snake2"));
            Assert.Equal(5, LayerMask.NameToLayer("UI"));
        }
    }
}
