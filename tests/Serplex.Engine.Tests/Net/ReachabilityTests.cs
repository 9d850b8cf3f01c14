/*
 * Checks how ReachabilityCache shares out the cost of asking the system about the network.
 * FakeSystem supplies both the clock and the probe, and records how often and on which thread it
 * was asked. The first read of Current probes on the caller's thread; a read after CacheMs returns
 * the old answer and starts a probe on another thread. Tests therefore wait for Answered and then
 * poll with AskUntil.
 */
using Serplex.Engine;

namespace Serplex.Engine.Tests;

public class ReachabilityTests
{
    private sealed class FakeSystem : IDisposable
    {
        /// <summary>
        /// Milliseconds, on the same scale as ReachabilityCache.CacheMs.
        /// </summary>
        public long Now;
        public NetworkReachability Answer = NetworkReachability.ReachableViaLocalAreaNetwork;
        public int Asked;
        public int AskedOnThread = -1;
        public bool Throw;
        /// <summary>
        /// Set in Probe's finally, so after a throw too, but before the cache can have stored the
        /// answer; a test that needs the new value must still poll.
        /// </summary>
        public readonly ManualResetEventSlim Answered = new();

        public NetworkReachability Probe()
        {
            Asked++;
            AskedOnThread = Environment.CurrentManagedThreadId;
            try
            {
                if (Throw) throw new InvalidOperationException("no interfaces");
                return Answer;
            }
            finally { Answered.Set(); }
        }

        public void Dispose() => Answered.Dispose();
    }

    // The worker's answer lands a moment later; the game keeps asking every frame meanwhile.
    private static NetworkReachability AskUntil(ReachabilityCache cache, NetworkReachability want)
    {
        // Gives up after 1000 sleeps of 5 ms, about five seconds, and returns whatever is there,
        // so the caller's assertion reports the mismatch.
        for (int i = 0; i < 1000 && cache.Current != want; i++) Thread.Sleep(5);
        return cache.Current;
    }

    [Fact]
    public void The_first_question_waits_for_the_system_and_later_ones_ask_again_off_the_callers_thread()
    {
        using var sys = new FakeSystem();
        var cache = new ReachabilityCache(() => sys.Now, sys.Probe);
        Assert.Equal(NetworkReachability.ReachableViaLocalAreaNetwork, cache.Current);
        Assert.Equal((1, Environment.CurrentManagedThreadId), (sys.Asked, sys.AskedOnThread));

        // Within the cache time nobody asks; once it is old the last answer comes at once.
        sys.Answer = NetworkReachability.NotReachable;
        sys.Now = ReachabilityCache.CacheMs - 1;
        Assert.Equal(NetworkReachability.ReachableViaLocalAreaNetwork, cache.Current);
        Assert.Equal(1, sys.Asked);
        // The first probe left the event set; without the reset the wait below would return before
        // the second probe ran.
        sys.Answered.Reset();
        // An age of exactly CacheMs counts as old, while CacheMs - 1 above does not.
        sys.Now = ReachabilityCache.CacheMs;
        Assert.Equal(NetworkReachability.ReachableViaLocalAreaNetwork, cache.Current);
        Assert.True(sys.Answered.Wait(TimeSpan.FromSeconds(10)));
        Assert.Equal(NetworkReachability.NotReachable, AskUntil(cache, NetworkReachability.NotReachable));
        Assert.Equal(2, sys.Asked);
        Assert.NotEqual(Environment.CurrentManagedThreadId, sys.AskedOnThread);
    }

    [Fact]
    public void A_failing_question_keeps_the_last_answer()
    {
        using var sys = new FakeSystem();
        var cache = new ReachabilityCache(() => sys.Now, sys.Probe);
        Assert.Equal(NetworkReachability.ReachableViaLocalAreaNetwork, cache.Current);
        sys.Throw = true;
        sys.Answered.Reset();
        sys.Now = ReachabilityCache.CacheMs;
        _ = cache.Current;
        Assert.True(sys.Answered.Wait(TimeSpan.FromSeconds(10)));
        // Asked again after the next cache time, as after an answer.
        sys.Throw = false;
        sys.Answer = NetworkReachability.NotReachable;
        sys.Now = 2 * ReachabilityCache.CacheMs;
        // Getting the new answer shows that the failed probe did not stop later ones.
        Assert.Equal(NetworkReachability.NotReachable, AskUntil(cache, NetworkReachability.NotReachable));
    }

    [Fact]
    public void Asking_every_frame_allocates_nothing_on_the_game_thread()
    {
        using var sys = new FakeSystem();
        var cache = new ReachabilityCache(() => sys.Now, sys.Probe);
        _ = cache.Current;
        // Warm the worker path once, then a minute of frames with a question each.
        sys.Now = ReachabilityCache.CacheMs;
        _ = cache.Current;
        Assert.True(sys.Answered.Wait(TimeSpan.FromSeconds(10)));
        // Counts this thread's allocations alone, so what the worker allocates for its probes does
        // not matter.
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int frame = 0; frame < 3600; frame++)
        {
            // 3600 frames at 60 a second: frame 0 adds 0 ms and frame 3599 adds 59983 ms, so the
            // answer can grow old along the way.
            sys.Now = ReachabilityCache.CacheMs + frame * 1000L / 60;
            _ = cache.Current;
        }
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }
}
