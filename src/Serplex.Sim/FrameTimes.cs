namespace Serplex.Sim;

/// <summary>
/// Frame times of a run in one-microsecond steps: the same memory for a minute's run as for a
/// day's, and percentiles exact to the microsecond.
/// </summary>
public sealed class FrameTimes
{
    private const int Slots = 100_000; // up to 0.1 s; slower frames share the last slot
    private readonly int[] counts = new int[Slots];
    private long n;
    private double sum, slowest;

    public void Add(double microseconds)
    {
        n++;
        sum += microseconds;
        slowest = Math.Max(slowest, microseconds);
        counts[Math.Clamp((int)microseconds, 0, Slots - 1)]++;
    }

    public double Mean => n > 0 ? sum / n : 0;

    /// <summary>The time at or under which this share of the frames ran.</summary>
    public double Percentile(double share)
    {
        if (n == 0) return 0;
        long rank = Math.Min(n - 1, (long)(n * share));
        long seen = 0;
        for (int i = 0; i < Slots; i++)
        {
            seen += counts[i];
            if (seen > rank) return i == Slots - 1 ? slowest : i + 0.5;
        }
        return slowest;
    }
}
