/*
 * Pins down the small static helpers for distance, number text, position text and layers with
 * exact values. Only the layer test needs a host, because it builds a small object tree; the
 * others call the helper directly.
 */
using System.Numerics;
using Serplex.Engine;
using Serplex.Engine.Hosting;
using Serplex.Game;

namespace Serplex.Game.Tests.Snakes;

public class ExtensionsKelvoTests
{
    /// <summary>
    /// In the first row the offsets are 3 and 4, so 9 + 16 = 25, and the height of 7 adds nothing.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 0f, 3f, 7f, 4f, 25f)]
    [InlineData(1f, -5f, 2f, 1f, 90f, 2f, 0f)]
    [InlineData(-3f, 0f, -4f, 0f, 0f, 0f, 25f)]
    public void Ground_distance_is_squared_and_ignores_height(float ax, float ay, float az, float bx, float by, float bz, float expected)
    {
        Assert.Equal(expected, ExtensionsKelvo.DistanceKelvoSuperFast(new Vector3(ax, ay, az), new Vector3(bx, by, bz)));
    }

    [Fact]
    public void Space_distance_counts_height()
    {
        // The same offsets with height counted give 9 + 49 + 16 = 74.
        Assert.Equal(74f, ExtensionsKelvo.DistanceKelvoFast(Vector3.Zero, new Vector3(3f, 7f, 4f)));
    }

    [Theory]
    [InlineData(0, "0")]
    [InlineData(49, "49")]
    [InlineData(50, "50")]
    [InlineData(-1, "-1")]
    [InlineData(12345, "12345")]
    public void Small_counts_come_from_the_cache_and_others_are_converted(int value, string text)
    {
        string s = ExtensionsKelvo.ToStringKelvoFast(value);
        Assert.Equal(text, s);
        // Checks for the same string instance, not equal text, which shows that 0 to 49 are served
        // without a new allocation.
        if (value is >= 0 and <= 49) Assert.Same(ExtensionsKelvo._cache[value], s);
    }

    [Fact]
    public void Position_text_names_each_axis()
    {
        Assert.Equal("x=1.5 y=0 z=-2", ExtensionsKelvo.logMyPos(new Vector3(1.5f, 0f, -2f)));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void SetLayer_reaches_inactive_descendants_only_with_the_flag(bool includeChildren)
    {
        using var host = new HeadlessHost(new SceneList().Add("Empty", _ => { }));
        var root = new GameObject("root");
        var child = new GameObject("child");
        child.Transform.SetParent(root.Transform);
        var grandchild = new GameObject("grandchild");
        grandchild.Transform.SetParent(child.Transform);
        // Switching off the child also makes the grandchild inactive in the tree, so both levels
        // are covered.
        child.SetActive(false);

        ExtensionsKelvo.SetLayer(root, 12, includeChildren);

        Assert.Equal(12, root.Layer);
        // Without the flag the descendants keep layer 0, the value they were created with.
        Assert.Equal(includeChildren ? 12 : 0, child.Layer);
        Assert.Equal(includeChildren ? 12 : 0, grandchild.Layer);
    }
}
