/*
 * Copies the parameters into a dictionary as each event arrives, so a repeated key throws there,
 * and Named returns the copies for an exactly matching name in sending order.
 */
using Core;

namespace Bakery.Tests.DayNight;

/// <summary>An analytics adapter that keeps every event it is sent.</summary>
public sealed class RecordingAnalytics : IEventAnalyticsAdapter
{
    public List<(string Name, Dictionary<string, string> Parameters)> Events { get; } = new();

    public void LogEvent(string name, IReadOnlyList<KeyValuePair<string, string>> parameters) =>
        Events.Add((name, parameters.ToDictionary(p => p.Key, p => p.Value)));

    public List<Dictionary<string, string>> Named(string name) => Events.Where(e => e.Name == name).Select(e => e.Parameters).ToList();
}
