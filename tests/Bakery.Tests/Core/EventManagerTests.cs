/*
 * Drives the name-keyed event bus and the async lock directly and checks their exact behaviour.
 * The bus tests build a GameTestWorld first and only then read EventManager.Instance, and the
 * world is disposed when the test ends. A Listener keeps what it hears, so a delivery shows as a
 * new entry and silence as an unchanged list. The lock test needs no world, because it only
 * follows the state of the tasks that WaitAsync returns.
 */
using Core;
using Tinlark.Scripts.EventSystem;

namespace Bakery.Tests.Core;

public class EventManagerTests
{
    private sealed class Listener : IEventListener
    {
        public List<(string, object?)> Heard = new();
        public void OnEvent(string eventType, object? eventData) => Heard.Add((eventType, eventData));
    }

    [Fact]
    public void One_listener_per_name_with_the_fixed_messages()
    {
        using var t = new GameTestWorld();
        var bus = EventManager.Instance;
        var first = new Listener();
        bus.AddListener("OnMachineOpen", first);

        var taken = Assert.Throws<ExistEventException>(() => bus.AddListener("OnMachineOpen", new Listener()));
        Assert.Equal("Event <OnMachineOpen> is already holding in event listener", taken.Message);

        bus.TriggerEvent("OnMachineOpen", 5);
        Assert.Equal(("OnMachineOpen", (object?)5), Assert.Single(first.Heard));

        // Removing with another listener object still removes the registered one.
        bus.RemoveListener("OnMachineOpen", new Listener());
        bus.TriggerEvent("OnMachineOpen", 6);
        Assert.Single(first.Heard);

        // The removal above already freed the name, so even the listener first registered under it
        // cannot be removed again.
        var missing = Assert.Throws<NotExistEventException>(() => bus.RemoveListener("OnMachineOpen", first));
        Assert.Equal("Event <OnMachineOpen> is not found to remove", missing.Message);
        // Assert.Throws matches the exact type, so the inheritance needs its own check: a catch of
        // ExistEventException also takes a failed removal.
        Assert.IsAssignableFrom<ExistEventException>(missing);
    }

    [Fact]
    public void An_event_nobody_listens_to_is_ignored()
    {
        using var t = new GameTestWorld();
        var bus = EventManager.Instance;
        // Drops what building the world logged, so the empty checks below speak for the trigger
        // alone.
        t.Log.Clear();
        Assert.Null(Record.Exception(() => bus.TriggerEvent("Night Start", null)));
        // Nothing is kept for a listener that comes later, and nothing is logged.
        var late = new Listener();
        bus.AddListener("Night Start", late);
        Assert.Empty(late.Heard);
        Assert.Empty(t.Log.Messages(Microsoft.Extensions.Logging.LogLevel.Warning));
        Assert.Empty(t.Log.Messages(Microsoft.Extensions.Logging.LogLevel.Error));
    }

    [Fact]
    public async Task AsyncLock_admits_one_holder_and_cancels_a_waiter()
    {
        using var gate = new AsyncLock();
        Assert.True(gate.WaitAsync().IsCompletedSuccessfully);
        var second = gate.WaitAsync();
        Assert.False(second.IsCompleted);
        using var cts = new CancellationTokenSource();
        var third = gate.WaitAsync(cts.Token);
        cts.Cancel();
        await Assert.ThrowsAnyAsync<OperationCanceledException>(() => third);
        // With third cancelled, this release has to reach second; the five-second limit turns a
        // lost wake-up into a failure instead of a hang.
        gate.Release();
        await second.WaitAsync(TimeSpan.FromSeconds(5));
        // The release passed the gate to second, which still holds it, so one more wait must
        // queue.
        Assert.False(gate.WaitAsync().IsCompleted);
    }
}
