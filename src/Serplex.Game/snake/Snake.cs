/*
 * Turns a score into a body and pulls that body along the path its head has taken.
 * addPointsOnFoodForPlayer sets the wanted number of parts; LateUpdate then adds one path entry
 * and one segment per frame, records the head's place once it has moved far enough, and moves the
 * segments. Shrinking is done at once by removeMyPartsTillHere. Awake must put the head in
 * snakePieces[0] first, since segments start at index 1. Part list, cached Piece list, visibility
 * flags and path lists are matched by index, so they change together. DeathRoutine sets dieing,
 * which halts LateUpdate until delaydieing clears it.
 */
using System.Numerics;
using Serplex.Engine;

namespace Serplex.Game;

/// <summary>
/// One snake: its size in points, its body list (head first), the ring of recorded head points
/// and the two ways of pulling the body along it.
/// </summary>
public class Snake : Behaviour
{
    public float speed = 5f;
    public float rotatingSpeed = 1f;
    public int points;
    public int speedMultiplier = 1;
    /// <summary>
    /// The factor used while sprinting. Start copies it from speedMultiplier, which ControlSprint
    /// afterwards switches between this value and 1.
    /// </summary>
    public int originalSpeedMultiplier = 1;
    public int startingPoints = 250;
    /// <summary>
    /// Points that pay for one part. It is an integer divisor in addPointsOnFoodForPlayer, so it
    /// must not be zero.
    /// </summary>
    public int pieceForPoints = 25;
    public Template? snakePartPrefab;
    public Template? snakePartPlayerPrefab;
    public Template? snakeFirstPiecePrefab;
    public SnakeHead? SnakeHead;
    /// <summary>
    /// Index 0 is the head and the tail is last; InitializePiece finds the part ahead of a segment
    /// at index - 1.
    /// </summary>
    public List<Transform> snakePieces = new();
    // Each part's segment behaviour beside snakePieces (none for the head): a rescale of the whole body
    // then reaches each segment without searching its object's components.
    private readonly List<Piece?> pieceOfPart = new();
    public int MaterialIndex;
    public AI? aiModule;
    public static Snake? player;
    public bool isPlayer;
    public bool dieing;
    public float referenceScale = 1f;
    /// <summary>
    /// How many segments taper at either end; AddNewPart works it out again from the body length.
    /// </summary>
    public int scalablePiecesCount = 5;
    public float scaleAdjustOffset;
    public bool isEnableMovement;
    public bool isCollideWithObstacle;
    public float sprintScaleValue = 0.2f;
    public string playerName = "";
    public TextLabel3D? playerDetails;
    public GameObject? DirectionArrowObj;
    /// <summary>
    /// The size resetMe brings the snake back at: the first non-zero amount added while points
    /// stood at 0.
    /// </summary>
    public int myPreviousPointsWhenInited;
    public bool isAttackingPlayerObj;
    public static bool all_AIs_Mine;
    public bool thisSnakeIsPhotonAI;
    public Transform? randomSpawnCircle;
    public bool immediateDieForTesting;
    public int tempLastPos;
    public Vector3 myHeadLastPos;
    public Transform? myHeadTrans;
    /// <summary>
    /// Distance the head must cover before its place is recorded again, and so the gap between
    /// neighbouring segments.
    /// </summary>
    public float pieceDistance;
    /// <summary>
    /// Slot of the path ring that the next head point goes into; the newest point lies one slot
    /// before it.
    /// </summary>
    public int currentIndex;
    /// <summary>
    /// Ring of head places in local coordinates. Segments copy them into their own LocalPosition,
    /// so head and segments must hang under the same parent.
    /// </summary>
    public List<Vector3> myPointsPos = new();
    public List<Quaternion> myPointsRot = new();
    public float myHeadSpeedForOneFrame;
    public float speedf = 1f;
    public Vector3 lastSetPos;
    /// <summary>
    /// The segment that jumps next in moveSpeedlyToArray; it runs from 1 to the tail and back,
    /// skipping the head.
    /// </summary>
    public int currentPieceForMove = 1;
    /// <summary>
    /// Must follow snakePieces.Count: RemovePart does nothing when this is below 2, and its callers
    /// loop until the list has shrunk.
    /// </summary>
    public int cacheCountPieces;
    public float spintFillerCount;
    /// <summary>
    /// Wanted number of parts, derived from points. The ring has this many entries once growth has
    /// caught up, with one segment for each entry.
    /// </summary>
    public int snakePartsBasedOnFood = 1;
    public List<GameObject> freePieces = new();
    public int tempTotalPoints;
    /// <summary>
    /// One flag per part, head first; a tracker's myPieceIndex is its position in this list.
    /// </summary>
    public List<bool> myVisiblePointsMover = new();
    public bool isSnakeInCame;
    public int foodValue = 1;

    /// <summary>Visibility slot given by the population.</summary>
    public int mySnakeRenderIndexInAllSnakes;

    static Snake()
    {
        // Hands the engine one callback that clears the static state of a match, PlayerDied
        // listeners included. pieceNames can stay, since a name depends on its index alone.
        EngineStatics.Register(() => { player = null; all_AIs_Mine = false; PlayerDied = null; });
    }

    /// <summary>The player's snake has just died, with its head's place (the death effects listen).</summary>
    public static event Action<Vector3>? PlayerDied;

    // Part names are asked for every time a segment is added or reused; build each text once.
    private static readonly List<string> pieceNames = new();

    // Removed segments wait out of sight here until their snake grows again.
    private static readonly Vector3 parkedPosition = new(5000f, 0f, 0f);

    public int getPoints() => points;

    /// <summary>
    /// Builds the one-part body and joins the head's visibility tracker to flag 0. The lists are
    /// cleared first, so running it again would not leave a second head in them.
    /// </summary>
    protected override void Awake()
    {
        Transform head = SnakeHead != null ? SnakeHead.Transform : Transform;
        snakePieces.Clear();
        snakePieces.Add(head);
        pieceOfPart.Clear();
        pieceOfPart.Add(null);
        cacheCountPieces = 1;

        var gm = GameManagerSerplex.instance;
        if (isPlayer)
        {
            spintFillerCount = 0f;
            if (gm != null)
            {
                if (gm.boosterFillBar != null) gm.boosterFillBar.FillAmount = 0f;
                if (gm.myPlayerSpawnPoses.Count > 0)
                {
                    randomSpawnCircle = gm.myPlayerSpawnPoses[Rand.Range(0, gm.myPlayerSpawnPoses.Count)];
                    Transform.Position = randomSpawnCircle.Position;
                }
            }
        }

        myHeadTrans = head;
        myVisiblePointsMover.Clear();
        myVisiblePointsMover.Add(false);
        var headTracker = HeadTracker();
        if (headTracker != null)
        {
            headTracker.mySnake = this;
            headTracker.myPieceIndex = 0;
        }

        // Adding 0 applies the lower limit without being remembered as a respawn size: with 0
        // points and a start of 250 the snake wants 250 / 25 = 10 parts.
        addPointsOnFoodForPlayer(0);
        HideDirectionArrowObj();
    }

    /// <summary>
    /// Finishes the set-up that needs the game manager; without one it returns before movement is
    /// enabled or the snake is listed.
    /// </summary>
    protected override void Start()
    {
        var gm = GameManagerSerplex.instance;
        if (gm == null) return;

        if (isPlayer && GameManagerSerplex.startWithBigSize)
        {
            GameManagerSerplex.startWithBigSize = false;
            // From 250 points this gives 750, so 30 parts wanted. The flag is cleared beforehand,
            // so the next match starts at normal size unless it is set again.
            addPointsOnFoodForPlayer(500);
            gm.captureEnableAtMassValue = 600;
        }

        // Spacing starts at a third of the head's length until the first size update.
        var headObj = SnakeHead?.snakeHeadObj;
        var headRenderer = headObj?.GetComponent<Renderer>();
        if (headRenderer != null)
        {
            float d = headRenderer.Bounds.Size.Z;
            pieceDistance = d - d / 1.5f;
        }

        int layer = GameObject.Layer;
        if (headObj != null)
        {
            ExtensionsKelvo.SetLayer(headObj, layer, true);
            var visualParent = headObj.Transform.Parent;
            if (visualParent != null) ExtensionsKelvo.SetLayer(visualParent.GameObject, layer, true);
        }
        if (SnakeHead != null)
        {
            ExtensionsKelvo.SetLayer(SnakeHead.GameObject, layer, true);
            // The player's head marker keeps to layer 5, apart from the rest of the player's snake.
            if (isPlayer && SnakeHead.Transform.ChildCount > 2) SnakeHead.Transform.GetChild(2).GameObject.Layer = 5;
        }

        // Has to be read before ControlSprint runs, because that overwrites speedMultiplier with 1
        // whenever the snake is not sprinting.
        originalSpeedMultiplier = speedMultiplier;
        isEnableMovement = true;
        isCollideWithObstacle = false;
        if (SnakeHead != null) isPlayer = SnakeHead.IsPlayer;

        if (isPlayer)
        {
            // A snake left over from the previous match was destroyed with its scene and does not count.
            if (player != null && !player.GameObject.IsDestroyed) Debug.LogError("Already Player set...?");
            player = this;
            isSnakeInCame = true;
        }

        gm.playersListLB.Add(GameObject);
        if (GameManagerSerplex.isBattleMode) gm.SetSnakesListBattleMode();

        GameObject.Name = isPlayer ? "MyPlayer" : playerName;

        bool attacks = false;
        var pop = Population.instance;
        if (pop != null)
        {
            pop.snakesIndex++;
            int pct = pop.attackingPercentage;
            // Turns a percentage into "one snake in q" by whole division: 25 gives every fourth,
            // 30 gives 100 / 30 = 3 and so every third, and anything above 50 gives every one.
            // Zero or values out of range give q = 0 and no attackers. The player takes up a
            // number in the count but is never chosen.
            int q = pct > 0 && pct <= 100 ? 100 / pct : 0;
            attacks = !isPlayer && q > 0 && pop.snakesIndex % q == 0;
        }
        if (aiModule != null) aiModule.isAttackingPlayer = attacks;
        isAttackingPlayerObj = attacks;
    }

    /// <summary>
    /// The order matters: the ring grows before the head's place is stored, and the slot index
    /// wraps before the segments read the ring.
    /// </summary>
    protected override void LateUpdate()
    {
        if (dieing) return;
        ControlSprint();

        if (immediateDieForTesting)
        {
            immediateDieForTesting = false;
            Debug.LogDebug(LogCategory.Match, "ImmediateDieFortesting");
            DeathRoutine();
            return;
        }

        var head = myHeadTrans!;
        // Growth is spread out at one entry and one segment per frame, so a jump from 10 to 30
        // parts takes 20 frames. A new entry repeats the last one, which gives it a real place on
        // the path until the head overwrites it. Both lists grow together because one index serves
        // both.
        if (myPointsPos.Count < snakePartsBasedOnFood)
        {
            if (myPointsPos.Count == 0)
            {
                myPointsPos.Add(head.LocalPosition);
                myPointsRot.Add(head.Rotation);
            }
            else
            {
                myPointsPos.Add(myPointsPos[^1]);
                myPointsRot.Add(myPointsRot[^1]);
            }
            AddNewPart();
        }

        // After a shrink the index may lie past the end of the ring. Nothing is recorded in that
        // frame, and the wrap below brings it back to 0.
        if (currentIndex < myPointsPos.Count)
        {
            // Measured against entry 0 at the start of the ring, so the first point after a wrap lands at once.
            tempLastPos = currentIndex == 0 ? 0 : currentIndex - 1;
            Vector3 hp = head.LocalPosition;
            // The limit is squared to match a squared distance: a spacing of 3.05 is compared as
            // about 9.3, which spares a square root per snake and frame.
            if (ExtensionsKelvo.DistanceKelvoSuperFast(hp, myPointsPos[tempLastPos]) > pieceDistance * pieceDistance)
            {
                myPointsPos[currentIndex] = hp;
                myPointsRot[currentIndex] = head.Rotation;
                myHeadLastPos = hp;
                currentIndex++;
            }
        }

        if (currentIndex >= snakePartsBasedOnFood) currentIndex = 0;

        // On screen the whole chain glides; off screen one segment at most is moved per recorded
        // point, which is far cheaper.
        if (isSnakeInCame) moveSmoothlyToArray();
        else moveSpeedlyToArray();
    }

    /// <summary>
    /// Lengthens the tail by one, taking a waiting segment before making a new one, and then
    /// derives taper, width, spacing and turn rate from the new size.
    /// </summary>
    public void AddNewPart()
    {
        int partsBefore = snakePieces.Count;
        Transform last = snakePieces[partsBefore - 1];
        GameObject seg;
        if (freePieces.Count > 0)
        {
            seg = freePieces[0];
            freePieces.RemoveAt(0);
        }
        else
        {
            // partsBefore counts the head, so 1 means the segment right behind it, which has its
            // own template for players and computer snakes alike.
            Template? t = partsBefore == 1 ? snakeFirstPiecePrefab : (isPlayer ? snakePartPlayerPrefab : snakePartPrefab);
            if (t == null)
            {
                Debug.LogError("No segment template on " + GameObject.Name);
                return;
            }
            seg = Instantiate(t, last.Position, Quaternion.Identity);
            // Room for every segment made so far to wait in the free list: shrinking after a death
            // then never grows it in the middle of play.
            freePieces.EnsureCapacity(partsBefore);
        }

        if (isPlayer && points > 4000 && QualitySettings.GetQualityLevel() == 1) QualitySettings.SetQualityLevel(2);

        // A reused segment is still at the parking place, so it is moved to the tail before it is
        // switched on.
        seg.Transform.Position = last.Position;
        seg.SetActive(true);
        ExtensionsKelvo.SetLayer(seg, GameObject.Layer, true);

        // Longer bodies taper over more segments. With 10 parts before the addition this gives 10
        // / 5 + 3 = 5 segments and 0.35 / 5 = 0.07 per step, so segment 1 is 4 * 0.07 = 0.28
        // narrower than full width.
        scalablePiecesCount = partsBefore / 5 + 3;
        scaleAdjustOffset = 0.35f / scalablePiecesCount;

        var piece = seg.GetComponent<Piece>();
        // The segment must be in the list before InitializePiece runs, and a missing Piece is
        // stored as null so that both lists stay equally long.
        snakePieces.Add(seg.Transform);
        pieceOfPart.Add(piece);
        int index = snakePieces.Count - 1;
        seg.Name = PieceName(index);

        piece?.InitializePiece(index, this);

        cacheCountPieces = snakePieces.Count;
        // The tail taper is counted from the end of the list, so one more part shifts it for
        // segments already there.
        ScaleAllPieces();

        var tracker = piece?.mySnakeVisible;
        myVisiblePointsMover.Add(false);
        if (tracker != null)
        {
            tracker.mySnake = this;
            tracker.myPieceIndex = myVisiblePointsMover.Count - 1;
        }

        tempTotalPoints = points;
        // Past this size a snake keeps its width, spacing and turn rate.
        if (points > 2500) return;
        // Gives 0.975 at 250 points and 2.55 at 2500. The head takes it at once; the segments pick
        // it up at their next rescale.
        referenceScale = points * 0.0007f + 0.8f;
        if (SnakeHead != null) SnakeHead.Transform.LocalScale = new Vector3(referenceScale, referenceScale, referenceScale);
        // Whole division makes the spacing jump in steps: 3.05 below 800 points, 4.05 from 800,
        // 5.05 from 1600 and 6.05 from 2400.
        pieceDistance = points / 800 + 3.05f;
        // Bigger snakes turn more slowly. The player gets about 4.29 at 250 points and 3.25 at
        // 1499, then drops to 2.05 at 1500; a computer snake of 250 points gets about 2.99.
        if (isPlayer) rotatingSpeed = points <= 1499 ? 4.5f - points / 1200f : 3.3f - points / 1200f;
        else rotatingSpeed = 3.2f - points / 1200f;
    }

    /// <summary>
    /// Fills the shared list up to the wanted index, so asking for 3 on an empty list makes piece0
    /// to piece3 and later calls only look them up.
    /// </summary>
    private static string PieceName(int index)
    {
        while (pieceNames.Count <= index) pieceNames.Add("piece" + pieceNames.Count.ToString(System.Globalization.CultureInfo.InvariantCulture));
        return pieceNames[index];
    }

    private void ScaleAllPieces()
    {
        for (int i = 1; i < snakePieces.Count; i++) PieceAt(i)?.scalePiece();
    }

    /// <summary>
    /// snakePieces is public and can be changed elsewhere. If the two lists differ in length the
    /// cached index can't be relied on, so the component is looked up instead.
    /// </summary>
    private Piece? PieceAt(int i)
        => pieceOfPart.Count == snakePieces.Count ? pieceOfPart[i] : snakePieces[i].GameObject.GetComponent<Piece>();

    private SnakeVisibleCodeMover? HeadTracker() => SnakeHead?.snakeHeadObj?.GetComponent<SnakeVisibleCodeMover>();

    /// <summary>
    /// With 10 entries and currentIndex 3 this is 2; with currentIndex 0 it wraps to 9. An empty
    /// ring gives -1, so callers check for that.
    /// </summary>
    private int NewestEntry()
    {
        int a = currentIndex - 1;
        return a < 0 ? myPointsPos.Count - 1 : a;
    }

    /// <summary>
    /// Segment 1 heads for the newest entry, segment 2 for the one before it, and so on. With 10
    /// entries and currentIndex 3 the targets are 2, 1, 0, 9, 8.
    /// </summary>
    public void moveSmoothlyToArray()
    {
        int count = myPointsPos.Count;
        int a = NewestEntry();
        myHeadSpeedForOneFrame = speed * Time.DeltaTime;
        if (snakePieces.Count < 2 || count == 0) return;
        // Contains the same speed and sprint factor as the head's own move, so the body keeps up
        // when the snake sprints.
        float step = myHeadSpeedForOneFrame * speedf * speedMultiplier;
        // Each segment looks at the one ahead, which has just moved: carry its place down the chain.
        Vector3 ahead = snakePieces[0].Position;
        // Moving a segment leaves its parent where it is, so the parent's turn is worked out once.
        Transform? lastParent = null;
        Quaternion parentInverse = Quaternion.Identity;
        Vector3 parentOffset = Vector3.Zero;
        bool parentPlain = false;
        for (int i = 1; i < snakePieces.Count; i++)
        {
            // The ring may have been cut shorter than currentIndex; start from its last entry
            // then.
            if ((uint)a >= (uint)count) a = count - 1;
            Transform seg = snakePieces[i];
            Vector3 local = Vec3.MoveTowards(seg.LocalPosition, myPointsPos[a], step);
            Transform? parent = seg.Parent;
            Vector3 here = local;
            if (parent != null)
            {
                if (parent != lastParent)
                {
                    lastParent = parent;
                    Quaternion pr = parent.Rotation;
                    parentInverse = Quaternion.Inverse(pr);
                    // The snake's root normally stands unturned at scale one: its segments' world places are a shift away.
                    parentPlain = pr == Quaternion.Identity && parent.LossyScale == Vector3.One;
                    parentOffset = parent.Position;
                }
                here = parentPlain ? parentOffset + local : parent.TransformPoint(local);
            }
            Quaternion rot = seg.LocalRotation;
            // Two parts on the same spot give no direction, so the segment keeps the turn it had.
            if (ahead != here)
            {
                rot = FaceAlongGround(ahead - here);
                // The heading was worked out in world space but is stored as a local rotation, so
                // the parent's turn is taken out first. An unturned parent needs no correction.
                if (parent != null && !parentPlain) rot = parentInverse * rot;
            }
            seg.SetLocalPositionAndRotation(local, rot);
            // Has to be the world place after the move, as the next segment faces it.
            ahead = here;
            a--;
            if (a < 0) a = count - 1;
        }
    }

    // Segments lie flat and only their heading is drawn: a turn about the vertical axis alone,
    // without the general look rotation's matrix.
    private static Quaternion FaceAlongGround(Vector3 d)
    {
        float flat = d.X * d.X + d.Z * d.Z;
        // With almost no ground distance, such as one part straight above the other, there is no
        // heading to take, so the general look rotation decides.
        if (flat < 1e-12f) return Quat.LookRotation(d, Vector3.UnitY);
        float len = MathF.Sqrt(flat);
        // Half-way between straight ahead (+Z) and the heading: (0, dx, 0, len + dz), normalised.
        float w = len + d.Z;
        // Facing straight back makes both dx and len + dz nearly zero and the division below would
        // blow up; a half turn about the vertical axis is the answer there.
        if (w < 1e-6f * len) return new Quaternion(0f, 1f, 0f, 0f);
        float n = 1f / MathF.Sqrt(d.X * d.X + w * w);
        // For d = (3, 0, 4): len is 5, w is 9 and n is 1 / sqrt(90), giving y = 0.316 and w =
        // 0.949, a turn of about 36.9 degrees.
        return new Quaternion(0f, d.X * n, 0f, w * n);
    }

    /// <summary>
    /// Puts one segment on the latest recorded head point and passes the turn to the next. The body
    /// covers the recent path this way, but its segments no longer lie in chain order.
    /// </summary>
    public void moveSpeedlyToArray()
    {
        if (dieing || currentPieceForMove >= snakePieces.Count || myHeadLastPos == lastSetPos) return;
        lastSetPos = myHeadLastPos;
        snakePieces[currentPieceForMove].LocalPosition = lastSetPos;
        currentPieceForMove++;
        if (currentPieceForMove >= snakePieces.Count) currentPieceForMove = 1;
    }

    /// <summary>
    /// Lays the segments straight onto their ring entries, newest first, with no step limit. This
    /// restores the chain order that moveSpeedlyToArray gives up, so that gliding can start from a
    /// proper body.
    /// </summary>
    public void resetBeforeSmooth()
    {
        int count = myPointsPos.Count;
        if (count == 0) return;
        int a = NewestEntry();
        for (int i = 1; i < snakePieces.Count; i++)
        {
            if ((uint)a >= (uint)count) a = count - 1;
            Transform seg = snakePieces[i];
            seg.LocalPosition = myPointsPos[a];
            seg.Rotation = myPointsRot[a];
            seg.GameObject.SetActive(true);
            a--;
            if (a < 0) a = count - 1;
        }
    }

    public void GetARandomTemplate()
    {
        if (isPlayer) return;
        var gm = GameManagerSerplex.instance;
        if (gm == null) return;
        // Only stores the choice; the skin shows once SetColorBasedOnTemplate runs on the head and
        // the segments.
        MaterialIndex = Rand.Range(0, gm.snakeMaterials.Length);
    }

    public void ShowPlayerName()
    {
        if (!isPlayer) return;
        // The stored name is the player's, as long as the name box lets it be; a longer one is cut.
        string stored = Scenes.ShownText.Cap(PrefKeys.myName.Get(), Scenes.MenuScene.NameLimit);
        if (playerDetails != null) playerDetails.Text = stored;
        playerName = stored;
        GameManagerSerplex.myPlayerMass = 0;
        var gm = GameManagerSerplex.instance;
        if (gm == null) return;
        gm.myPlayerName = stored;
        gm.myPlayerRank = 20;
    }

    public void ShowDirectionArrowObj()
    {
        if (DirectionArrowObj == null) return;
        if (myHeadTrans != null) DirectionArrowObj.Transform.Position = myHeadTrans.Position;
        DirectionArrowObj.SetActive(true);
    }

    public void HideDirectionArrowObj() => DirectionArrowObj?.SetActive(false);

    /// <summary>Adds points (negative to shrink); never below startingPoints.</summary>
    public void addPointsOnFoodForPlayer(int p)
    {
        if (p != 0 && points == 0) myPreviousPointsWhenInited = p;
        // 750 points minus 600 would be 150, so the snake stops at 250 and 10 parts. Growth is
        // left to LateUpdate, while a loss is carried out right below.
        points = Math.Max(points + p, startingPoints);
        snakePartsBasedOnFood = points / pieceForPoints;
        if (p < 0) removeMyPartsTillHere();
    }

    public void removeMyPartsTillHere()
    {
        while (snakePieces.Count > snakePartsBasedOnFood && snakePieces.Count > 1) RemovePart();
        // Runs after the removals, because flags and taper depend on the final number of parts.
        RebindTrackers(false, Vector3.Zero);
        TrimPath();
        cacheCountPieces = snakePieces.Count;
    }

    // Visibility flags follow the body again after it lost segments: head first, then one per segment.
    private void RebindTrackers(bool moveToHead, Vector3 headWorld)
    {
        myVisiblePointsMover.Clear();
        myVisiblePointsMover.Add(false);
        for (int i = 1; i < snakePieces.Count; i++)
        {
            // Added before the check for a missing Piece, so flag i belongs to part i even where a
            // segment has none.
            myVisiblePointsMover.Add(false);
            var seg = snakePieces[i];
            var piece = PieceAt(i);
            if (moveToHead) seg.Position = headWorld;
            if (piece == null) continue;
            piece.scalePiece();
            if (piece.mySnakeVisible != null)
            {
                piece.mySnakeVisible.mySnake = this;
                piece.mySnakeVisible.myPieceIndex = i;
            }
        }
    }

    private void TrimPath()
    {
        // N parts with the head need N - 1 entries. That is one below the wanted count, so the
        // next LateUpdate adds an entry and a segment, which also refreshes width, spacing and
        // turn rate.
        int keep = Math.Max(0, snakePartsBasedOnFood - 1);
        if (myPointsPos.Count > keep) myPointsPos.RemoveRange(keep, myPointsPos.Count - keep);
        if (myPointsRot.Count > keep) myPointsRot.RemoveRange(keep, myPointsRot.Count - keep);
    }

    /// <summary>
    /// Takes the tail off and keeps it for reuse; the head stays in the list whatever the caller
    /// asks.
    /// </summary>
    public void RemovePart()
    {
        if (cacheCountPieces < 2 || snakePieces.Count < 2) return;
        int last = snakePieces.Count - 1;
        Transform seg = snakePieces[last];
        snakePieces.RemoveAt(last);
        if (pieceOfPart.Count == last + 1) pieceOfPart.RemoveAt(last);
        freePieces.Add(seg.GameObject);
        cacheCountPieces = snakePieces.Count;
        // Detached before it is parked, so the parking place is a world position and the segment
        // does not travel with the snake. InitializePiece attaches it and puts the skin on again.
        seg.SetParent(null);
        seg.GameObject.SetActive(false);
        seg.Position = parkedPosition;
        var r = seg.GameObject.GetComponentInChildren<Renderer>(true);
        if (r != null) r.SharedMaterial = null;
    }

    /// <summary>
    /// Sets the speed factor for this frame. The player's gauge loses 0.002 per call and regains
    /// 0.001, so a full one lasts about 500 frames and takes about 1000 to refill. It does not
    /// refill while the button is held. Computer snakes sprint without a gauge.
    /// </summary>
    public void ControlSprint()
    {
        if (isPlayer)
        {
            var gm = GameManagerSerplex.instance;
            var sound = gm?.playerBoosterSound;
            if (CrossPlatformInput.GetButton("Jump"))
            {
                if (spintFillerCount > 0f)
                {
                    speedMultiplier = originalSpeedMultiplier;
                    spintFillerCount -= 0.002f;
                    if (sound != null && !sound.IsPlaying) sound.Play();
                    ShowGauge(gm);
                }
                else
                {
                    speedMultiplier = 1;
                    if (sound != null && sound.IsPlaying) sound.Stop();
                }
            }
            else
            {
                speedMultiplier = 1;
                if (spintFillerCount < 1f)
                {
                    spintFillerCount += 0.001f;
                    ShowGauge(gm);
                    if (sound != null && sound.IsPlaying) sound.Stop();
                }
            }
            return;
        }
        speedMultiplier = aiModule != null && aiModule.sprint ? originalSpeedMultiplier : 1;
    }

    private void ShowGauge(GameManagerSerplex? gm)
    {
        if (gm?.boosterFillBar != null) gm.boosterFillBar.FillAmount = spintFillerCount;
    }

    public void DeathRoutine()
    {
        var gm = GameManagerSerplex.instance;
        if (dieing || (isPlayer && gm != null && gm.IwontDie)) return;
        // Set before anything else so that a second contact can't drop food or end the match
        // again.
        dieing = true;

        // Reads the segments' places, so it comes before the snake is switched off or handed back
        // for respawning.
        DropDeathFood();

        if (isPlayer)
        {
            if (gm == null) return;
            if (SnakeHead != null) PlayerDied?.Invoke(SnakeHead.Transform.Position);
            if (gm.playerBoosterSound != null && gm.playerBoosterSound.IsPlaying) gm.playerBoosterSound.Stop();
            BGSoundManager.Instance?.StopPlaying();
            AudioClipManager.Instance?.Play(InGameSounds.ResultPage);
            gm.isBattleModeWin = false;
            // A match without a resume page ends as if no continue were offered.
            var resume = gm.IsEnableWatchVideoToResume && !gm.IsPauseYesClicked ? ResumePage.instance : null;
            if (resume == null)
            {
                gm.Invoke("openResultPage", 1f);
                GameObject.SetActive(false);
            }
            else
            {
                gm.isPlayerBlasted = true;
                resume.Open();
                // The offer is used up: another death goes straight to the result page unless the
                // flag is set again.
                gm.IsEnableWatchVideoToResume = false;
            }
            return;
        }

        if (!GameManagerSerplex.isBattleMode)
        {
            var pop = Population.instance;
            if (pop == null) return;
            // The snake joins the free list before the spawn request, so it is already available
            // when a replacement is wanted.
            pop.freeSnakesToSpawn.Add(this);
            pop.SpawnSnake(Rand.Range(250, 500));
            return;
        }

        if (gm == null) return;
        // Taken off the list first, so that the battle counters and the win check see the match
        // without this snake.
        gm.playersListLB.Remove(GameObject);
        gm.SetSnakesListBattleMode();
        GameObject.SetActive(false);
        gm.checkBattleWin();
    }

    // Only deaths near the camera are worth feeding: far away nobody would see or reach the food.
    private void DropDeathFood()
    {
        var fm = FoodManager.instance;
        var cam = Camera.Main;
        if (fm == null || cam == null || myHeadTrans == null) return;
        // The limit is a squared distance: 62500 is 250 * 250.
        if (ExtensionsKelvo.DistanceKelvoSuperFast(myHeadTrans.Position, cam.Transform.Position) > 62500f) return;
        var colours = fm.foodColorRandomList;
        int n = snakePieces.Count;
        for (int i = 0; i < n; i++)
        {
            Vector3 p = snakePieces[i].Position;
            Vector3 r = Rand.InsideUnitSphere;
            fm.SpawnFood(foodValue, PickColour(colours), new Vector3(p.X + 5f * r.X, p.Y, p.Z + 5f * r.Z), false, true);
            // Short snakes drop a second piece per part: 99 parts leave 198 pieces, 100 parts
            // leave 100.
            if (n < 100)
                fm.SpawnFood(foodValue, PickColour(colours), p + 5f * Rand.InsideUnitSphere, false, true);
        }
    }

    private static Color PickColour(List<Color> colours) => colours.Count == 0 ? Color.White : colours[Rand.Range(0, colours.Count)];

    /// <summary>Brings a dead computer snake back at its respawn size; it stays still for one second.</summary>
    public void resetMe()
    {
        int p = myPreviousPointsWhenInited;
        // Cleared so that the next addition sets the size instead of adding to the old one: a
        // stored 300 gives 300 points and 12 parts. A gain removes no parts, hence the loop
        // further down.
        points = 0;
        currentIndex = 0;
        addPointsOnFoodForPlayer(p);
        Invoke("delaydieing", 1f);

        while (snakePieces.Count > snakePartsBasedOnFood && snakePieces.Count > 1) RemovePart();

        var head = myHeadTrans!;
        // The head goes home before RebindTrackers, which gathers the segments at its new place.
        head.LocalPosition = Vector3.Zero;
        RebindTrackers(true, head.Position);

        TrimPath();
        Vector3 hp = head.LocalPosition;
        Quaternion hr = head.Rotation;
        // The old entries describe the path of the previous life, and the segments would be pulled
        // back along it. With one shared point the body unfolds from the head.
        for (int i = 0; i < myPointsPos.Count; i++)
        {
            myPointsPos[i] = hp;
            myPointsRot[i] = hr;
        }
        cacheCountPieces = snakePieces.Count;
    }

    /// <summary>
    /// Called by name from resetMe, so the text there must change with this name.
    /// </summary>
    public void delaydieing() => dieing = false;
}
