using System.Numerics;

namespace Serplex.Engine;

/// <summary>
/// The one seedable generator (xorshift128). Integer ranges exclude the upper bound, float ranges
/// include both ends whichever end comes first, and an empty or reversed integer range returns its first bound.
/// </summary>
public sealed class RandomSource
{
    private uint x, y, z, w;

    public RandomSource(int seed) => InitState(seed);

    public void InitState(int seed)
    {
        // Same seeding scheme as a Mersenne-style LCG chain so that nearby seeds differ at once.
        x = (uint)seed;
        y = x * 1812433253u + 1u;
        z = y * 1812433253u + 1u;
        w = z * 1812433253u + 1u;
        for (int i = 0; i < 8; i++) NextUInt();
    }

    /// <summary>The generator's whole state, to carry a run on elsewhere.</summary>
    public (uint X, uint Y, uint Z, uint W) State
    {
        get => (x, y, z, w);
        set => (x, y, z, w) = value;
    }

    public uint NextUInt()
    {
        uint t = x ^ (x << 11);
        x = y; y = z; z = w;
        w = w ^ (w >> 19) ^ t ^ (t >> 8);
        return w;
    }

    /// <summary>Uniform in [0, 1], both ends included.</summary>
    public float Value => (NextUInt() & 0x7FFFFF) / (float)0x7FFFFF;

    /// <summary>Integer in [min, max); min when the range is empty or reversed.</summary>
    public int Range(int min, int max)
    {
        if (max <= min) return min;
        return min + (int)(NextUInt() % (uint)(max - min));
    }

    /// <summary>Float between the two ends, both included, in either order (Range(0.3f, 0f) lies in [0, 0.3]).</summary>
    public float Range(float min, float max)
    {
        if (max == min) return min;
        return min + (max - min) * Value;
    }

    /// <summary>Uniform point in the unit ball.</summary>
    public Vector3 InsideUnitSphere
    {
        get
        {
            while (true)
            {
                var v = new Vector3(Range(-1f, 1f), Range(-1f, 1f), Range(-1f, 1f));
                if (v.LengthSquared() <= 1f) return v;
            }
        }
    }

    /// <summary>Uniform point in the unit disc (x, y).</summary>
    public Vector2 InsideUnitCircle
    {
        get
        {
            while (true)
            {
                var v = new Vector2(Range(-1f, 1f), Range(-1f, 1f));
                if (v.LengthSquared() <= 1f) return v;
            }
        }
    }
}

/// <summary>Facade over the current world's generator: every random draw of the game goes here.</summary>
public static class Rand
{
    private static RandomSource Src => World.Current.Random;
    public static void InitState(int seed) => Src.InitState(seed);
    public static int Range(int min, int max) => Src.Range(min, max);
    public static float Range(float min, float max) => Src.Range(min, max);
    public static float Value => Src.Value;
    public static Vector3 InsideUnitSphere => Src.InsideUnitSphere;
    public static Vector2 InsideUnitCircle => Src.InsideUnitCircle;
}
