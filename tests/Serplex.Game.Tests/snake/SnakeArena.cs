/*
 * Builds a small world for the snake tests: the constructor describes a scene with a population, a
 * game manager and a food manager, and hands it to a HeadlessHost, which runs the frames. Tests
 * then add snakes, a camera or a death-food pool as needed and move time on with Step, StepSeconds
 * or Grow. The game's managers are reached through static instances, so a test should hold one
 * arena at a time and dispose it at the end. Things the game looks up by name, tag or layer are
 * given those names here and must keep them.
 */
using System.Numerics;
using System.Reflection;
using Serplex.Engine;
using Serplex.Engine.Hosting;
using Serplex.Game;

namespace Serplex.Game.Tests.Snakes;

/// <summary>
/// A bare match: a session, a population that spawns nobody, a food manager without arena food,
/// and snakes built from small templates on demand.
/// </summary>
internal sealed class SnakeArena : IDisposable
{
    public const int PlayerLayer = 8;
    public readonly HeadlessHost Host;
    /// <summary>
    /// Each computer snake takes the next layer, 9, 10 and so on, so no two share one with each
    /// other or with the player. An int layer mask has bits for 0 to 31.
    /// </summary>
    private int nextLayer = 9;

    public GameManagerSerplex Gm => GameManagerSerplex.instance!;
    public Population Pop => Population.instance!;

    public SnakeArena(int seed = 1, int attackingPercentage = 20, int foodQuantity = 0, Action<GameManagerSerplex>? setup = null)
    {
        var scenes = new SceneList().Add("Arena", _ =>
        {
            LayerMask.SetLayerName(PlayerLayer, "snake1");
            var pop = new GameObject("Population").AddComponent<Population>();
            pop.isStopPopulation = true;
            pop.RangeX = 500f;
            // The parameter is 10 higher than the stored base value: the default 20 is kept as 10.
            pop.basicAttackingPercentage = attackingPercentage - 10;
            var gm = new GameObject("GameManager").AddComponent<GameManagerSerplex>();
            // Runs when the game manager exists but the food manager does not, and before any
            // frame, so modes set here are in force from the first step.
            setup?.Invoke(gm);
            var fm = new GameObject("FoodManager").AddComponent<FoodManager>();
            fm.foodQuantity = foodQuantity;
            fm.foodPrefab = FoodTemplate;
            fm.foodColorRandomList.Add(Color.Red);
        });
        Host = new HeadlessHost(scenes, new HostOptions { Seed = seed });
    }

    /// <summary>
    /// Leaves isDestroyable unset, which is how DeathFoodCount tells arena food from death food.
    /// </summary>
    public static readonly Template FoodTemplate = new("Food", () =>
    {
        var go = new GameObject("Food") { Tag = "Food" };
        go.AddComponent<SphereCollider>().Radius = 0.5f;
        go.AddComponent<Food>();
        return go;
    });

    /// <summary>
    /// The sprite sits on a child object and Piece points to it, so the visible body can be handled
    /// apart from the collider on the segment itself.
    /// </summary>
    public static readonly Template SegmentTemplate = new("Segment", () =>
    {
        var go = new GameObject("Segment") { Tag = "Snake" };
        go.AddComponent<SphereCollider>().Radius = 4f;
        var body = new GameObject("Body");
        body.Transform.SetParent(go.Transform);
        body.AddComponent<SpriteRenderer>().Size = new Vector2(9, 9);
        var piece = go.AddComponent<Piece>();
        piece.snakeBody = body;
        return go;
    });

    /// <summary>Makes a snake at a place; the player's goes on the "snake1" layer.</summary>
    public Snake MakeSnake(Vector3 at, bool player = false, int extraPoints = 0, int startingPoints = 250)
    {
        int layer = player ? PlayerLayer : nextLayer++;
        var t = new Template(player ? "Player" : "Bot", () => BuildSnake(player, startingPoints, layer));
        var root = Behaviour.Instantiate(t, at, Quaternion.Identity);
        var s = root.GetComponent<Snake>()!;
        // Extra points go in before the first frame, on top of the starting points: 300 extra on
        // 250 gives 550. The body catches up over later frames, which is what Grow waits for.
        if (extraPoints != 0) s.addPointsOnFoodForPlayer(extraPoints);
        if (!player) s.thisSnakeIsPhotonAI = true;
        return s;
    }

    /// <summary>
    /// Builds the objects first and the behaviours last. Head and arrow hang under the root; the
    /// visual, sensor, attack marker and name label hang under the head and so move with it.
    /// </summary>
    private static GameObject BuildSnake(bool player, int startingPoints, int layer)
    {
        var root = new GameObject("Snake") { Layer = layer };
        var head = new GameObject("Head") { Tag = "SnakeHead" };
        head.Transform.SetParent(root.Transform);
        head.AddComponent<SphereCollider>().Radius = 4.5f;
        head.AddComponent<Rigidbody>();
        var visual = new GameObject("HeadVisual");
        visual.Transform.SetParent(head.Transform);
        visual.AddComponent<SpriteRenderer>().Size = new Vector2(9, 10);
        visual.AddComponent<SnakeVisibleCodeMover>();
        var sensor = new GameObject("AISensor");
        sensor.Transform.SetParent(head.Transform);
        sensor.AddComponent<SphereCollider>().Radius = 40f;
        sensor.AddComponent<Rigidbody>();
        var marker = new GameObject("AttackMarker");
        marker.Transform.SetParent(head.Transform);
        marker.Transform.LocalPosition = new Vector3(0, 0, 6);
        var arrow = new GameObject("DirectionArrow");
        arrow.Transform.SetParent(root.Transform);
        var label = new GameObject("NameLabel");
        label.Transform.SetParent(head.Transform);

        var ai = sensor.AddComponent<AI>();
        var sh = head.AddComponent<SnakeHead>();
        var snake = root.AddComponent<Snake>();
        // Snake, SnakeHead and AI refer to one another, so the links can be set only once all
        // three exist.
        sh.snakeParameters = snake;
        sh.IsPlayer = player;
        sh.aimodule = ai;
        sh.snakeHeadObj = visual;
        sh.attackingObj = marker;
        ai.SnakeHead = sh;
        // A mask with just the player's bit, 1 << 8 = 256. It has to follow PlayerLayer if that
        // changes.
        ai.onlyPlayerMask = 1 << PlayerLayer;
        snake.SnakeHead = sh;
        snake.aiModule = ai;
        snake.isPlayer = player;
        snake.speed = 30f;
        // Starts at the sprint value, so a test that reads 1 knows the game code has set it.
        snake.speedMultiplier = 2;
        snake.startingPoints = startingPoints;
        snake.DirectionArrowObj = arrow;
        snake.playerDetails = label.AddComponent<TextLabel3D>();
        // One template serves all three prefab fields, so every segment has the same size whoever
        // owns it.
        snake.snakePartPrefab = SegmentTemplate;
        snake.snakePartPlayerPrefab = SegmentTemplate;
        snake.snakeFirstPiecePrefab = SegmentTemplate;
        return root;
    }

    /// <summary>
    /// isDestroyable marks the item as death food, and the value differs by variant.
    /// </summary>
    public static Template DeathFoodTemplate(float value) => new("DeathFood", () =>
    {
        var go = new GameObject("DeathFood") { Tag = "Food" };
        go.AddComponent<SphereCollider>().Radius = 0.5f;
        var f = go.AddComponent<Food>();
        f.isDestroyable = true;
        f.foodValue = value;
        return go;
    });

    /// <summary>Registers the four death-food variants, each with room for this many items.</summary>
    public void AddDeathFoodPool(int each)
    {
        // Registers SpintFood0 to SpintFood3 with values 1 to 4. The game finds the pools by these
        // names, so they must be registered before a death. Room for 2 each allows 8 items in all.
        for (int i = 0; i < 4; i++) ObjectPool.Shared.Register("SpintFood" + i, DeathFoodTemplate(1f + i), each, false);
    }

    /// <summary>Puts a main camera high above a ground point.</summary>
    public Camera PlaceCamera(Vector3 ground)
    {
        var go = new GameObject("Main Camera") { Tag = "MainCamera" };
        go.Transform.Position = ground + new Vector3(0, 300, 0);
        return go.AddComponent<Camera>();
    }

    /// <summary>Death food lying in the arena (shown, under the food manager).</summary>
    public int DeathFoodCount()
    {
        int n = 0;
        var fm = FoodManager.instance!.Transform;
        for (int i = 0; i < fm.ChildCount; i++)
        {
            var go = fm.GetChild(i).GameObject;
            // Items waiting in the pool are inactive and are skipped. Every active child of the
            // food manager must carry a Food, or this line throws.
            if (go.ActiveSelf && go.GetComponent<Food>()!.isDestroyable) n++;
        }
        return n;
    }

    /// <summary>Runs frames until every segment the snake wants is on its body.</summary>
    public void Grow(Snake s)
    {
        // The list also holds the first piece, hence the + 1: a snake wanting 10 segments is
        // complete at 11 pieces.
        Host.RunUntil(() => s.snakePieces.Count == s.snakePartsBasedOnFood + 1, 30, "body complete");
    }

    public void Step(int frames = 1) => Host.Step(frames);

    public void StepSeconds(double s) => Host.StepSeconds(s);

    public void Dispose() => Host.Dispose();

    /// <summary>Sends an engine callback (visibility) straight to a behaviour.</summary>
    public static void Send(Behaviour b, string callback)
        => b.GetType().GetMethod(callback, BindingFlags.Instance | BindingFlags.NonPublic)!.Invoke(b, null);
}
