/*
 * Places computer snakes in the arena, all at once in a normal match and in two stages in battle
 * mode. Start sets the battle grid's first corner and calls SpawnPopulation, which goes through
 * SpawnSnake to one of two place finders; both leave the place in randomSpawnCircle and end in
 * spawnSnakeWithNewPos. That method reuses a snake waiting in freeSnakesToSpawn before it
 * instantiates the prefab. Each new snake takes a visibility slot and a layer, and the static slot
 * counter must stay equal to the length of the static visibility list.
 */
using System.Collections;
using System.Numerics;
using Serplex.Engine;
using Serplex.Game.Scenes;

namespace Serplex.Game;

/// <summary>
/// Fills the arena with computer snakes and keeps it filled; holds the arena's half-extents.
/// Wakes before the session, which reads its counts.
/// </summary>
[ExecutionOrder(-100)]
public class Population : Behaviour
{
    public static Population? instance;
    /// <summary>Next visibility slot; slot 0 is the player's snake.</summary>
    public static int currentSnakeCountIndex = 1;
    public static List<bool> allSnakesVisibleValues = [true];

    // Match statistics for the simulator and the soak runs.
    public static int computerSnakesSpawned;
    public static int computerRespawns;

    /// <summary>
    /// Statics outlive a scene, so the registered callback puts back the same values the
    /// declarations give, including slot 0 for the player.
    /// </summary>
    static Population()
    {
        EngineStatics.Register(() =>
        {
            instance = null;
            currentSnakeCountIndex = 1;
            allSnakesVisibleValues = [true];
            computerSnakesSpawned = 0;
            computerRespawns = 0;
        });
    }

    public int small = 20;
    public int medium = 10;
    public int big = 5;
    public Template? snakePrefab;
    /// <summary>
    /// Skips only the initial fill in Start; SpawnSnake can still be called directly.
    /// </summary>
    public bool isStopPopulation;
    public float RangeX;
    public float RangeZ;
    public int snakesIndex;
    public int basicAttackingPercentage;
    public int attackingPercentage;
    public int snakeLayerIndex = 9;
    public List<int> freeLayerIndex = new();
    public List<Snake> freeSnakesToSpawn = new();
    public int posCheckCount;
    public int onlyPlayerMask;
    /// <summary>
    /// One entry is enough because generatePos only asks whether anything was hit, not how much.
    /// </summary>
    public Collider?[] Collider = new Collider?[1];
    public float posX, posZ;
    public float GapX = 150f, GapZ = 150f;
    public Vector3 randomSpawnCircle;
    public int snakeIndex = 1;

    private Transform? mainCamera;

    private const int RoutinesPerSnake = 2, MatchRoutines = 16, MatchTweens = 32;

    protected override void Awake()
    {
        instance = this;
        freeLayerIndex.Add(1);
        freeLayerIndex.Add(2);
        bool online = GameManagerSerplex.isOfflineMode && GameManagerSerplex.isForceOfflineMode;
        attackingPercentage = online ? basicAttackingPercentage : basicAttackingPercentage + 10;
        // Overwrites whatever RangeZ held, while RangeX keeps its configured value. Start derives
        // the grid origin from both, so this has to be done by then.
        RangeZ = GameManagerSerplex.isBattleMode ? 468f : 295f;
    }

    protected override void Start()
    {
        // Centre of the first battle place. In battle mode posZ starts at 30 - 468 = -438, and
        // generateBattlePos advances both values from here.
        posX = 100f - RangeX;
        posZ = 30f - RangeZ;
        // Must come before SpawnPopulation, which sizes its reservations from small and whose
        // battle coroutine splits it into stages.
        if (GameManagerSerplex.isBattleMode) small = 49;
        if (isStopPopulation) return;
        SpawnPopulation();
    }

    public void SpawnPopulation()
    {
        // Each computer snake steers with two routines, the second starting seconds into play; the
        // match's sounds, countdowns and pages run a few more, and tween its panels.
        var world = GameObject.World;
        // Room is added on top of what already runs: with the default counts of 20, 10 and 5 that
        // is 2 * 35 + 16 = 86 more routines.
        world.Routines.Reserve(world.Routines.Count + RoutinesPerSnake * (small + medium + big) + MatchRoutines);
        world.Tweens.Reserve(world.Tweens.Count + MatchTweens);
        if (GameManagerSerplex.isBattleMode)
        {
            StartCoroutine(SpawnSnakeBattleMode());
        }
        else
        {
            for (int i = 0; i < small; i++) SpawnSnake(Rand.Range(200, 500));
            for (int i = 0; i < medium; i++) SpawnSnake(Rand.Range(500, 700));
            for (int i = 0; i < big; i++) SpawnSnake(Rand.Range(3500, 5000));
        }
        // In battle mode this is set while the coroutine still has snakes to spawn, since
        // StartCoroutine does not wait for it to finish.
        Snake.all_AIs_Mine = true;
    }

    public void SpawnSnake(int points)
    {
        // Gives each spawn its full allowance of draws; a count left at 20 would make generatePos
        // accept its first draw unchecked.
        posCheckCount = 0;
        if (!GameManagerSerplex.isBattleMode)
        {
            generatePos(points);
        }
        else
        {
            generateBattlePos(points, snakeIndex);
            snakeIndex += 1;
        }
    }

    /// <summary>Draws places until one is clear of the player (or off camera, or 21 draws were made).</summary>
    public void generatePos(int points)
    {
        var cam = MainCameraPosition();
        while (true)
        {
            float x = Rand.Range(-RangeX, RangeX);
            float z = Rand.Range(-RangeZ, RangeZ);
            randomSpawnCircle = new Vector3(x, 0f, z);
            // The buffer is reused and the query's result is read only from slot 0, so an old hit
            // left here would make a clear place look taken.
            Collider[0] = null;
            Physics.OverlapSphere(randomSpawnCircle, 450f, Collider, onlyPlayerMask);
            // 202500 is 450 * 450, the overlap radius squared. When the draws run out, the last
            // place is used even if the player is near.
            if (Collider[0] == null
                || ExtensionsKelvo.DistanceKelvoSuperFast(randomSpawnCircle, cam) > 202500f
                || posCheckCount >= 20)
                break;
            posCheckCount += 1;
        }
        spawnSnakeWithNewPos(points);
    }

    /// <summary>Next place of the battle grid: rows of 8 (7 in the first), jittered.</summary>
    public void generateBattlePos(int points, int index)
    {
        // snakeIndex starts at 1, so indexes 1 to 7 fill the first row and index 8 opens the
        // second at posX = 30 - RangeX. With 49 snakes the last two, 48 and 49, fall in the
        // seventh row, centred on -438 + 6 * 150 = 462.
        if (index % 8 == 0)
        {
            posX = 30f - RangeX;
            posZ += GapZ;
        }
        float x = Rand.Range(posX - 20f, posX + 20f);
        float z = Rand.Range(posZ - 20f, posZ + 20f);
        randomSpawnCircle = new Vector3(x, 0f, z);
        posX += GapX;
        spawnSnakeWithNewPos(points);
    }

    /// <summary>
    /// Expects randomSpawnCircle to be set by the caller. The points go only to a newly made snake;
    /// a reused one keeps the size resetMe leaves it with.
    /// </summary>
    public void spawnSnakeWithNewPos(int points)
    {
        Snake? snake;
        if (freeSnakesToSpawn.Count == 0)
        {
            if (snakePrefab == null) return;
            var go = World.Current.Instantiate(snakePrefab, randomSpawnCircle, null, null);
            snake = go.GetComponent<Snake>();
            if (snake == null) return;
            setVisibleIndexesAndCurrentSnakeCountIndexes(snake);
            SetAvailbleLayerToMySnake(snake);
            snake.Transform.Position = randomSpawnCircle;
            snake.addPointsOnFoodForPlayer(points);
            snake.isPlayer = false;
            if (snake.SnakeHead != null) snake.SnakeHead.IsPlayer = false;
            snake.thisSnakeIsPhotonAI = true;
            computerSnakesSpawned++;
        }
        else
        {
            // A reused snake keeps the slot and layer from its first spawn, so neither the
            // visibility list nor the layer supply is touched.
            snake = freeSnakesToSpawn[0];
            snake.resetMe();
            freeSnakesToSpawn.RemoveAt(0);
            snake.Transform.Position = randomSpawnCircle;
            computerRespawns++;
        }

        if (currentSnakeCountIndex != allSnakesVisibleValues.Count)
            Debug.LogDebug(LogCategory.Match, "------ visible slots out of step: " + currentSnakeCountIndex + " / " + allSnakesVisibleValues.Count);

        // Runs for new and reused snakes alike, so a respawn draws a template again. The loop
        // below starts at 1, leaving out piece 0.
        snake.GetARandomTemplate();
        snake.SnakeHead?.SetColorBasedOnTemplate();
        for (int i = 1; i < snake.snakePieces.Count; i++)
            snake.snakePieces[i].GameObject.GetComponent<Piece>()?.InitializePiece(i, snake);

        var gm = GameManagerSerplex.instance;
        // Without a game manager the snake is still in the arena, but gets no name or label.
        if (gm == null) return;
        gm.AIPlayerNameIndex += 1;
        string name;
        if (GameManagerSerplex.isForceOfflineMode)
        {
            // The index has already moved on, so it wraps before the read: with 3 names, 2 becomes
            // 3 and then 0. An empty list gives an empty name.
            if (gm.AIPlayerNameIndex > gm.AIOnlinePlayrNames.Length - 1) gm.AIPlayerNameIndex = 0;
            name = gm.AIOnlinePlayrNames.Length > 0 ? gm.AIOnlinePlayrNames[gm.AIPlayerNameIndex] : "";
            // The name and the size, joined by the label itself: a respawn makes no string.
            snake.playerDetails?.SetText(name, "  ", UiFx.Number(snake.points));
        }
        else
        {
            if (gm.AIPlayerNameIndex > gm.AIOfflinePlayrNames.Length - 1) gm.AIPlayerNameIndex = 0;
            name = gm.AIOfflinePlayrNames.Length > 0 ? gm.AIOfflinePlayrNames[gm.AIPlayerNameIndex] : "";
            SetLabel(snake, name);
        }
        snake.playerName = name;
    }

    public static void setVisibleIndexesAndCurrentSnakeCountIndexes(Snake snake)
    {
        // The slot number is taken before the list grows, so it is the index of the false added
        // next. Adding to one without the other breaks that match.
        snake.mySnakeRenderIndexInAllSnakes = currentSnakeCountIndex;
        allSnakesVisibleValues.Add(false);
        var p = instance;
        if (p != null && p.small + p.medium + p.big < currentSnakeCountIndex)
            Debug.LogDebug(LogCategory.Match, "------ more snakes than the population counts: " + currentSnakeCountIndex);
        currentSnakeCountIndex += 1;
    }

    /// <summary>Own layer per snake while 9..31 last, then 1 and 2, then the shared layer 0.</summary>
    public void SetAvailbleLayerToMySnake(Snake snake)
    {
        // With 35 snakes, 23 get layers 9 to 31, two get 1 and 2, and ten share layer 0. Only this
        // branch also moves the head and the AI module.
        if (snakeLayerIndex < 32)
        {
            snake.GameObject.Layer = snakeLayerIndex;
            if (snake.SnakeHead != null) snake.SnakeHead.GameObject.Layer = snakeLayerIndex;
            if (snake.aiModule != null) snake.aiModule.GameObject.Layer = snakeLayerIndex;
            snakeLayerIndex += 1;
        }
        else if (freeLayerIndex.Count > 0)
        {
            snake.GameObject.Layer = freeLayerIndex[0];
            freeLayerIndex.RemoveAt(0);
        }
        else
        {
            Debug.LogDebug(LogCategory.Match, "No Snake Layer..???");
            snake.GameObject.Layer = 0;
        }
    }

    /// <summary>
    /// Resets slot bookkeeping only; layers, waiting snakes and the battle grid position carry on.
    /// </summary>
    public void resetPopulationOnDie()
    {
        allSnakesVisibleValues = [true];
        currentSnakeCountIndex = 1;
        snakesIndex = 0;
    }

    /// <summary>Half the battle field at once, the rest over the waiting time.</summary>
    public IEnumerator SpawnSnakeBattleMode()
    {
        // For 49 snakes, 24 come at once and 49 / 2 + 1 = 25 follow one by one.
        int half = small / 2;
        for (int i = 0; i < half; i++) SpawnSnake(200);
        int w = Rand.Range(15, 30);
        int r = half + 1;
        BattleModeUI.instance?.waitingTimeSet(w);
        // One wait object serves the whole loop, so its Seconds must be set before each yield.
        var pause = new WaitForSeconds(0f);
        for (int i = 0; i < r; i++)
        {
            SpawnSnake(200);
            pause.Seconds = Rand.Range(0.3f, (float)(w / r));
            yield return pause;
        }
        Debug.LogDebug(LogCategory.Match, "-------------------------------- All snakes created");
        var ui = BattleModeUI.instance;
        // Only ever shortens the countdown; a value of 5 or less is left alone.
        if (ui != null && ui.waitingTimeValue > 5) ui.waitingTimeValue = 5;
    }

    private static void SetLabel(Snake snake, string text)
    {
        if (snake.playerDetails != null) snake.playerDetails.Text = text;
    }

    private Vector3 MainCameraPosition()
    {
        // Looked up again once the cached camera is destroyed. With no camera, generatePos
        // measures distance from the arena's origin.
        if (mainCamera == null || mainCamera.GameObject.IsDestroyed)
            mainCamera = GameObject.FindWithTag("MainCamera")?.Transform;
        return mainCamera?.Position ?? Vector3.Zero;
    }
}
