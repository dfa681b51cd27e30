/*
 * Checks the ways to ask whether the internet can be reached. NetworkReachability judges the
 * machine's network interfaces, which tests replace with fakes through its constructor.
 * CachedReachability wraps another source and refreshes it in the background, and
 * FixedReachability returns the value it was given.
 */
using System.Net.NetworkInformation;
using Hearth.Platform;

namespace Hearth.Tests.Platform;

public class ReachabilityTests
{
    /// <summary>
    /// Public because the public theory and its data have it in their signatures.
    /// </summary>
    public sealed class FakeNic(OperationalStatus status, NetworkInterfaceType type) : NetworkInterface
    {
        public override OperationalStatus OperationalStatus => status;
        public override NetworkInterfaceType NetworkInterfaceType => type;
    }

    private static readonly FakeNic LoopbackUp = new(OperationalStatus.Up, NetworkInterfaceType.Loopback);
    private static readonly FakeNic WifiUp = new(OperationalStatus.Up, NetworkInterfaceType.Wireless80211);
    private static readonly FakeNic EthernetDown = new(OperationalStatus.Down, NetworkInterfaceType.Ethernet);
    /// <summary>
    /// Dormant is neither up nor down, so it shows that the check asks for Up and not merely for
    /// anything but Down.
    /// </summary>
    private static readonly FakeNic EthernetDormant = new(OperationalStatus.Dormant, NetworkInterfaceType.Ethernet);

    public static TheoryData<FakeNic[], bool> Cases() => new()
    {
        { [], false },
        { [LoopbackUp], false },
        { [LoopbackUp, EthernetDown, EthernetDormant], false },
        { [LoopbackUp, EthernetDown, WifiUp], true },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Reachable_only_with_an_operational_non_loopback_interface(FakeNic[] nics, bool expected) =>
        Assert.Equal(expected, new NetworkReachability(() => nics).IsInternetReachable);

    [Fact]
    public void An_os_that_will_not_answer_counts_as_offline() =>
        Assert.False(new NetworkReachability(() => throw new NetworkInformationException()).IsInternetReachable);

    [Fact]
    public void The_real_machine_can_be_asked_without_throwing()
    {
        IReachability real = new NetworkReachability();
        Assert.Null(Record.Exception(() => _ = real.IsInternetReachable));
    }

    private sealed class CountingReachability : IReachability
    {
        public int Reads;
        public bool Reachable;
        /// <summary>
        /// The refresh reads this from another thread, hence the interlocked count.
        /// </summary>
        public bool IsInternetReachable { get { Interlocked.Increment(ref Reads); return Reachable; } }
    }

    [Fact]
    public void The_cached_one_answers_at_once_and_rereads_off_thread_once_stale()
    {
        var time = new Hearth.Timing.GameTime();
        var inner = new CountingReachability { Reachable = true };
        var cached = new CachedReachability(inner, time, maxAgeSeconds: 30);
        // The constructor has already asked the inner source once, so the very first read has an
        // answer without waiting.
        Assert.Equal(1, inner.Reads);

        // Inside its age: nothing is asked of the OS, however often the game reads.
        inner.Reachable = false;
        time.Advance(10);
        for (var i = 0; i < 5; i++) Assert.True(cached.IsInternetReachable);
        Assert.Equal(1, inner.Reads);

        // Stale: the read still answers the last state, and one refresh picks up the change.
        time.Advance(25);
        // At 10 + 25 = 35 seconds the answer is past its 30. This read starts the refresh but
        // returns the old true, although the inner source has said false since the first step.
        Assert.True(cached.IsInternetReachable);
        Assert.True(SpinWait.SpinUntil(() => !cached.IsRefreshing, TimeSpan.FromSeconds(10)));
        Assert.False(cached.IsInternetReachable);
        // Two reads in all, the constructor's and one refresh: the read just above found a fresh
        // answer and started no other.
        Assert.Equal(2, inner.Reads);
    }

    [Fact]
    public void The_fixed_one_says_what_it_is_told()
    {
        var fixedOne = new FixedReachability(false);
        Assert.False(fixedOne.IsInternetReachable);
        fixedOne.IsInternetReachable = true;
        Assert.True(fixedOne.IsInternetReachable);
    }
}
