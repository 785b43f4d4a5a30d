/*
 * Checks that Reachability answers from its last known result while a new probe runs in the
 * background. A gate holds the probe open and a counter shows how many were started, so the test
 * decides when the answer can change.
 */
using Range.Platform;
using Xunit;

namespace Range.Tests.Platform;

public class ReachabilityTests
{
    [Fact]
    public async Task The_first_answer_is_the_machines_and_a_slow_probe_after_it_never_holds_up_the_reader()
    {
        using var gate = new ManualResetEventSlim(true);
        bool up = true;
        int probes = 0;
        var net = new Reachability(() => { Interlocked.Increment(ref probes); gate.Wait(); return Volatile.Read(ref up); });
        Assert.True(net.IsReachable);

        // The machine goes offline and asking it now takes as long as the gate stays shut.
        gate.Reset();
        Volatile.Write(ref up, false);
        // Waits past the interval, so the next read finds the answer old and starts a probe.
        await Task.Delay(Reachability.ProbeInterval + TimeSpan.FromMilliseconds(50));
        var read = Task.Run(() => net.IsReachable);
        Assert.Same(read, await Task.WhenAny(read, Task.Delay(TimeSpan.FromSeconds(5))));
        // Still true, the earlier answer, because the probe is held at the gate.
        Assert.True(await read);
        // Reads while that probe is still out start no other.
        for (int i = 0; i < 10; i++) _ = net.IsReachable;
        Assert.True(SpinWait.SpinUntil(() => Volatile.Read(ref probes) == 2, TimeSpan.FromSeconds(5)));

        gate.Set();
        Assert.True(SpinWait.SpinUntil(() => !net.IsReachable, TimeSpan.FromSeconds(5)), "the new answer never arrived");
        Assert.Equal(2, Volatile.Read(ref probes));
    }

    [Fact]
    public void A_probe_that_throws_reads_as_unreachable_and_an_override_wins_over_the_probe()
    {
        var net = new Reachability(() => throw new InvalidOperationException("no interfaces"));
        Assert.False(net.IsReachable);
        net.Override(true);
        Assert.True(net.IsReachable);
        // Null lifts the override, and the failing probe's answer shows again.
        net.Override(null);
        Assert.False(net.IsReachable);
    }
}
