namespace Serplex.Bench;

/// <summary>
/// The arena's contact load with no game rules: snakes wander the arena with their bodies following
/// the head's trail, food lies still. As in a match, a snake near the player's view lays its whole
/// body along its trail every step, one out of view moves a single segment to its newest point
/// per step. With <c>allMove</c> every snake lays its whole body every step, as if the whole arena were
/// in view: the heaviest move load a step can see. Every trigger side of the comparison moves exactly these circles, step by step, so their
/// contacts can be compared pair for pair.
/// </summary>
public sealed class TriggerWorkload
{
    // Near the counts of the default match (36 snakes with 1,623 segments between them, 1,500 food):
    // the body pattern below lays 1,750 segments per 36 snakes.
    public const int SnakesPerScale = 36, SegmentsPerScale = 1750, FoodPerScale = 1500;
    public const float HalfX = 600f, HalfZ = 295f;
    private const float Speed = 1.5f;           // units per step
    private const int StepsPerSegment = 3;      // spacing of 4.5 units along the trail

    public readonly int Scale;
    public readonly bool AllMove;
    public readonly float ArenaX, ArenaZ;
    public readonly int SnakeCount, FoodCount, SegmentCount;

    // Circles in a fixed order: per snake its head, its sensor, then its segments; the food last.
    public readonly float[] X, Z, R;
    public readonly int[] SnakeOf;              // -1 for food
    public readonly bool[] Moves;               // head or sensor: a moving body
    public readonly int[] HeadOf, SensorOf, FirstSegmentOf, SegmentsOf;

    private readonly float[] heading;
    private readonly float[][] trailX, trailZ;
    private readonly int[] trailAt, nextToMove;
    private uint rng;

    // The player's view (about 500 x 280 units) follows the first snake; bodies near it move whole.
    private const float ViewHalfX = 250f + 100f, ViewHalfZ = 140f + 100f;

    public int Count => X.Length;

    public TriggerWorkload(int scale, uint seed = 1, bool allMove = false)
    {
        Scale = scale;
        AllMove = allMove;
        rng = seed * 2654435761u + 7u;
        float side = MathF.Sqrt(scale);
        ArenaX = HalfX * side; ArenaZ = HalfZ * side;
        SnakeCount = SnakesPerScale * scale;
        FoodCount = FoodPerScale * scale;
        SegmentsOf = new int[SnakeCount];
        // Mostly small snakes, a few long ones: SegmentsPerScale per 36.
        int[] pattern = [20, 22, 24, 26, 28, 30, 32, 34, 36, 38, 18, 20, 22, 24, 26, 28, 30, 32, 34, 36,
                         50, 55, 60, 65, 70, 40, 45, 50, 55, 60, 140, 150, 160, 80, 63, 47];
        for (int s = 0; s < SnakeCount; s++) SegmentsOf[s] = pattern[s % pattern.Length];
        SegmentCount = 0;
        foreach (int n in SegmentsOf) SegmentCount += n;

        int total = SnakeCount * 2 + SegmentCount + FoodCount;
        X = new float[total]; Z = new float[total]; R = new float[total];
        SnakeOf = new int[total]; Moves = new bool[total];
        HeadOf = new int[SnakeCount]; SensorOf = new int[SnakeCount]; FirstSegmentOf = new int[SnakeCount];
        heading = new float[SnakeCount];
        trailX = new float[SnakeCount][]; trailZ = new float[SnakeCount][];
        trailAt = new int[SnakeCount];
        nextToMove = new int[SnakeCount];

        int k = 0;
        for (int s = 0; s < SnakeCount; s++)
        {
            float size = 1f + Next01() * 1.5f;
            float hx = (Next01() * 2f - 1f) * ArenaX * 0.9f, hz = (Next01() * 2f - 1f) * ArenaZ * 0.9f;
            heading[s] = Next01() * MathF.Tau;
            int ring = SegmentsOf[s] * StepsPerSegment + 1;
            trailX[s] = new float[ring]; trailZ[s] = new float[ring];
            // Laid out behind the head along its first heading, as if it had come from there.
            for (int i = 0; i < ring; i++)
            {
                int at = (ring - i) % ring;
                trailX[s][at] = hx - MathF.Sin(heading[s]) * Speed * i;
                trailZ[s][at] = hz - MathF.Cos(heading[s]) * Speed * i;
            }
            HeadOf[s] = k; Put(k++, s, hx, hz, 4.5f * size, true);
            SensorOf[s] = k; Put(k++, s, hx, hz, 24f * size, true);
            FirstSegmentOf[s] = k;
            for (int i = 0; i < SegmentsOf[s]; i++) Put(k++, s, hx, hz, 4.05f * size, false);
        }
        for (int f = 0; f < FoodCount; f++)
            Put(k++, -1, (Next01() * 2f - 1f) * ArenaX, (Next01() * 2f - 1f) * ArenaZ, 6f + Next01() * 2f, false);
        for (int s = 0; s < SnakeCount; s++) PlaceBody(s);
    }

    private void Put(int i, int snake, float x, float z, float r, bool moves)
    {
        X[i] = x; Z[i] = z; R[i] = r; SnakeOf[i] = snake; Moves[i] = moves;
    }

    /// <summary>Moves every snake one step: the head turns a little and walks on, the body follows its trail.</summary>
    public void Advance()
    {
        for (int s = 0; s < SnakeCount; s++)
        {
            int h = HeadOf[s];
            heading[s] += (Next01() - 0.5f) * 0.12f;
            float nx = X[h] + MathF.Sin(heading[s]) * Speed, nz = Z[h] + MathF.Cos(heading[s]) * Speed;
            // Turn back at the edge, as the edge band makes every snake do.
            if (MathF.Abs(nx) > ArenaX || MathF.Abs(nz) > ArenaZ)
            {
                heading[s] += MathF.PI;
                nx = X[h]; nz = Z[h];
            }
            var tx = trailX[s]; var tz = trailZ[s];
            int at = (trailAt[s] + 1) % tx.Length;
            trailAt[s] = at;
            tx[at] = nx; tz[at] = nz;
            if (AllMove || (MathF.Abs(nx - X[HeadOf[0]]) <= ViewHalfX && MathF.Abs(nz - Z[HeadOf[0]]) <= ViewHalfZ)) PlaceBody(s);
            else MoveOne(s);
        }
    }

    // Out of view: the head and sensor move, and one segment jumps to the newest point.
    private void MoveOne(int s)
    {
        int h = HeadOf[s], at = trailAt[s];
        X[h] = X[SensorOf[s]] = trailX[s][at];
        Z[h] = Z[SensorOf[s]] = trailZ[s][at];
        int i = FirstSegmentOf[s] + nextToMove[s];
        X[i] = trailX[s][at];
        Z[i] = trailZ[s][at];
        nextToMove[s] = (nextToMove[s] + 1) % SegmentsOf[s];
    }

    private void PlaceBody(int s)
    {
        var tx = trailX[s]; var tz = trailZ[s];
        int at = trailAt[s], ring = tx.Length;
        int h = HeadOf[s];
        X[h] = X[SensorOf[s]] = tx[at];
        Z[h] = Z[SensorOf[s]] = tz[at];
        int first = FirstSegmentOf[s];
        for (int i = 0; i < SegmentsOf[s]; i++)
        {
            int back = ((at - (i + 1) * StepsPerSegment) % ring + ring) % ring;
            X[first + i] = tx[back];
            Z[first + i] = tz[back];
        }
    }

    private float Next01()
    {
        rng ^= rng << 13;
        rng ^= rng >> 17;
        rng ^= rng << 5;
        return (rng & 0xFFFFFF) / 16777216f;
    }
}
