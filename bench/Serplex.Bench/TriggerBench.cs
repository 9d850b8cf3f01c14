using System.Diagnostics;

namespace Serplex.Bench;

/// <summary>
/// Figures of one trigger side at one scale; for the engine also the part of a step spent writing the
/// moved transforms (their move notices included), the transforms written and the contacts begun per step.
/// </summary>
public sealed record TriggerFigure(string Side, int Scale, double MeanMicroseconds, double AllocatedBytesPerStep, double ContactsPerStep, double TestsPerStep, double MovesMicroseconds = double.NaN, double MovedPerStep = double.NaN, double BeginsPerStep = double.NaN);

/// <summary>Checks that every side sees the same contacts, then times each on its own.</summary>
public static class TriggerBench
{
    /// <summary>
    /// Steps every side in lockstep on one workload and compares their contacts with the floor's exact
    /// pairs: the engine must match them step for step; the peer finds a new contact one step late, so
    /// its count lies between the pairs that also touched the step before and this step's pairs (give or take a grazing pair), and its
    /// begin and end events stay within that lag of the floor's.
    /// </summary>
    public static void Verify(int scale, int steps, TextWriter log, bool allMove = false)
    {
        var w = new TriggerWorkload(scale, allMove: allMove);
        var naive = new NaiveTriggers(w);
        using var engine = new EngineTriggers(w);
        var peers = new[] { new AetherTriggers(w, sensors: true), new AetherTriggers(w, sensors: false) };
        for (int s = 0; s < steps; s++)
        {
            w.Advance();
            naive.Step();
            engine.Step();
            foreach (var p in peers) p.Step();
            int exact = naive.Contacts;
            if (engine.Contacts != exact)
                throw new InvalidOperationException($"{scale}x step {s}: engine has {engine.Contacts} contacts, the exact count is {exact}");
            int kept = 0;
            foreach (long k in naive.Pairs) if (naive.PreviousPairs.Contains(k)) kept++;
            foreach (var p in peers)
            {
                int c = p.Contacts;
                // Metres round differently from game units: a pair just grazing may fall either way.
                int graze = Math.Max(2, exact / 1000);
                if (c < kept - graze || c > exact + graze)
                    throw new InvalidOperationException($"{scale}x step {s}: {p.Name} has {c} contacts, outside {kept}..{exact}");
            }
        }
        if (engine.Enters != naive.Enters || engine.Exits != naive.Exits)
            throw new InvalidOperationException($"{scale}x: engine told {engine.Enters} / {engine.Exits} begins / ends, the exact counts are {naive.Enters} / {naive.Exits}");
        foreach (var p in peers)
        {
            // Lag only: what began in the last step may not have been told yet.
            long slack = 2L * naive.Contacts + naive.Enters / 1000;
            if (p.Enters > naive.Enters + slack || p.Enters < naive.Enters - slack || p.Exits > naive.Exits + slack || p.Exits < naive.Exits - slack)
                throw new InvalidOperationException($"{scale}x: {p.Name} told {p.Enters} / {p.Exits} begins / ends, the exact counts are {naive.Enters} / {naive.Exits}");
        }
        log.WriteLine($"triggers {scale}x{(allMove ? " all moving" : "")}: {w.Count} circles ({w.SnakeCount * 2} moving), {steps} steps agree; " +
                      $"{naive.Contacts} contacts at the end, {naive.Enters} begins, {naive.Exits} ends");
    }

    public static TriggerFigure Time(string side, int scale, int warmup, int steps, bool allMove = false)
    {
        // Every side is timed once the runtime has finished compiling it.
        {
            var ww = new TriggerWorkload(scale, allMove: allMove);
            using var ws = Side(side, ww);
            JitSettle.Warm(() => { ww.Advance(); ws.Step(); }, warmup);
        }
        var w = new TriggerWorkload(scale, allMove: allMove);
        using ITriggerSide s = Side(side, w);
        for (int i = 0; i < warmup; i++) { w.Advance(); s.Step(); }
        long ticks = 0, bytes = 0, contacts = 0, tests = 0;
        long moved0 = 0, enters0 = s.Enters;
        if (s is EngineTriggers es) { es.MoveTicks = 0; moved0 = es.Moved; }
        for (int i = 0; i < steps; i++)
        {
            w.Advance();
            long a0 = GC.GetAllocatedBytesForCurrentThread();
            long t0 = Stopwatch.GetTimestamp();
            s.Step();
            ticks += Stopwatch.GetTimestamp() - t0;
            bytes += GC.GetAllocatedBytesForCurrentThread() - a0;
            contacts += s.Contacts;
            if (s is EngineTriggers e) tests += e.Tests;
        }
        double moves = double.NaN, movedPerStep = double.NaN;
        if (s is EngineTriggers em)
        {
            moves = em.MoveTicks * 1e6 / Stopwatch.Frequency / steps;
            movedPerStep = (double)(em.Moved - moved0) / steps;
        }
        return new TriggerFigure(side, scale, ticks * 1e6 / Stopwatch.Frequency / steps, (double)bytes / steps, (double)contacts / steps, (double)tests / steps,
            moves, movedPerStep, (double)(s.Enters - enters0) / steps);
    }

    /// <summary>
    /// The engine on <paramref name="copies"/> separate 1x worlds (seeds 1, 2, ...) stepped in turn: the
    /// work of a <paramref name="copies"/>x workload spread over as much memory as it takes, but with each
    /// world's step finding no more than a 1x one does. Set beside the 16x figure, it tells the cost of the
    /// bigger world's memory apart from the cost of the work.
    /// </summary>
    public static TriggerFigure TimeApart(int copies, int warmup, int steps, bool allMove = false)
    {
        {
            var ww = new TriggerWorkload(1, allMove: allMove);
            using var ws = new EngineTriggers(ww);
            JitSettle.Warm(() => { ww.Advance(); ws.Step(); }, warmup);
        }
        var worlds = new TriggerWorkload[copies];
        var sides = new EngineTriggers[copies];
        for (int c = 0; c < copies; c++)
        {
            worlds[c] = new TriggerWorkload(1, (uint)(c + 1), allMove);
            sides[c] = new EngineTriggers(worlds[c]);
        }
        try
        {
            for (int i = 0; i < warmup; i++)
                for (int c = 0; c < copies; c++) { worlds[c].Advance(); sides[c].Step(); }
            long ticks = 0, bytes = 0, contacts = 0, tests = 0;
            foreach (var side in sides) side.MoveTicks = 0;
            for (int i = 0; i < steps; i++)
                for (int c = 0; c < copies; c++)
                {
                    worlds[c].Advance();
                    long a0 = GC.GetAllocatedBytesForCurrentThread();
                    long t0 = Stopwatch.GetTimestamp();
                    sides[c].Step();
                    ticks += Stopwatch.GetTimestamp() - t0;
                    bytes += GC.GetAllocatedBytesForCurrentThread() - a0;
                    contacts += sides[c].Contacts;
                    tests += sides[c].Tests;
                }
            long moveTicks = 0;
            foreach (var side in sides) moveTicks += side.MoveTicks;
            return new TriggerFigure($"engine x{copies} apart", copies, ticks * 1e6 / Stopwatch.Frequency / steps, (double)bytes / steps, (double)contacts / steps, (double)tests / steps, moveTicks * 1e6 / Stopwatch.Frequency / steps);
        }
        finally
        {
            foreach (var s in sides) s.Dispose();
        }
    }

    private static ITriggerSide Side(string side, TriggerWorkload w) => side switch
    {
        "engine" => new EngineTriggers(w),
        "aether-sensors" => new AetherTriggers(w, sensors: true),
        "aether-solid-presolve" => new AetherTriggers(w, sensors: false),
        "naive" => new NaiveTriggers(w),
        _ => throw new ArgumentException($"unknown trigger side {side}"),
    };
}
