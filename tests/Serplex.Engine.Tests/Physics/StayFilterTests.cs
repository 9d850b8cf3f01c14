using System.Numerics;
using static Serplex.Engine.Tests.PhysicsKit;

namespace Serplex.Engine.Tests;

public class StayFilterTests
{
    // Hears every enter and exit, but stays only of food under another top object.
    private sealed class FoodSeeker : Behaviour
    {
        public readonly List<string> Stays = new();
        public readonly List<string> Others = new();

        [HearsStayOf("Food", OtherRootsOnly = true)]
        protected override void OnTriggerStay(Collider other) => Stays.Add(other.Name);

        protected override void OnTriggerEnter(Collider other) => Others.Add("+" + other.Name);
        protected override void OnTriggerExit(Collider other) => Others.Add("-" + other.Name);
    }

    // Overrides the narrowed stay without saying what it hears: it hears everything.
    private sealed class Unnarrowed : Behaviour
    {
        public readonly List<string> Stays = new();

        protected override void OnTriggerStay(Collider other) => Stays.Add(other.Name);
    }

    private static GameObject Tagged(GameObject go, string tag)
    {
        go.Tag = tag;
        return go;
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]   // a second, unnarrowed listener on the same object: the contacts are all sent, the seeker still picks
    public void A_narrowed_stay_hears_only_its_tags_from_other_top_objects(bool alsoUnnarrowed)
    {
        using var host = TestKit.EmptyHost();
        var snake = new GameObject("snake");
        var sensor = new GameObject("sensor");
        sensor.Transform.SetParent(snake.Transform, false);
        sensor.AddComponent<Rigidbody>();
        sensor.AddComponent<SphereCollider>().Radius = 5;
        var seeker = sensor.AddComponent(new FoodSeeker());
        var all = alsoUnnarrowed ? sensor.AddComponent(new Unnarrowed()) : null;

        var own = Tagged(Sphere("own", 1, 0, 0.5f, moving: false).GameObject, "Food");
        own.Transform.SetParent(snake.Transform, true);
        Tagged(Sphere("food", 2, 0, 0.5f, moving: false).GameObject, "Food");
        var rock = Tagged(Sphere("rock", 3, 0, 0.5f, moving: false).GameObject, "Rock");
        Tagged(Sphere("crumb", -2, 0, 0.5f, moving: true).GameObject, "Food");          // met in the movers' sweep
        Tagged(Box("band", 0, 4, new Vector3(400, 1, 1), 0, moving: false).GameObject, "Food"); // wide: met by every mover

        Step();
        Assert.Equal(["+own", "+food", "+rock", "+crumb", "+band"], seeker.Others);
        Assert.Empty(seeker.Stays);

        Step(2);
        Assert.Equal(["food", "crumb", "band", "food", "crumb", "band"], seeker.Stays);
        if (all != null) Assert.Equal(10, all.Stays.Count);

        // A tag or a parent changed between steps counts from the next step.
        seeker.Stays.Clear();
        rock.Tag = "Food";
        own.Transform.SetParent(null, true);
        var food = GameObject.Find("food")!;
        food.Transform.SetParent(snake.Transform, true);
        Step();
        Assert.Equal(["own", "rock", "crumb", "band"], seeker.Stays);

        // Enters and exits are never narrowed.
        seeker.Others.Clear();
        sensor.Transform.Position = new Vector3(0, 0, 100);
        Step();
        Assert.Equal(["-own", "-food", "-rock", "-crumb", "-band"], seeker.Others);
    }

    [Fact]
    public void A_tag_changed_in_a_callback_counts_for_the_rest_of_that_step()
    {
        using var host = TestKit.EmptyHost();
        var log = new List<string>();
        // Made first, so its contact's calls go out before the seeker's: it turns the rock into food.
        var first = Sphere("first", -1, 0, 0.5f, moving: false, log);
        var sensor = Sphere("sensor", 0, 0, 5, moving: true);
        var seeker = sensor.GameObject.AddComponent(new FoodSeeker());
        var rock = Tagged(Sphere("rock", 1, 0, 0.5f, moving: false).GameObject, "Rock");
        Step(2);
        Assert.Empty(seeker.Stays);

        first.GetComponent<Probe>()!.OnStay = _ => rock.Tag = "Food";
        Step();
        Assert.Equal(["rock"], seeker.Stays);
    }
}
