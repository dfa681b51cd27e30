using Core;

namespace Bakery.Tests.Areas;

/// <summary>Keeps every event it is sent, as "name(value, value, ...)" and in full.</summary>
public sealed class RecordingAnalytics : IEventAnalyticsAdapter
{
    public List<(string Name, IReadOnlyList<KeyValuePair<string, string>> Parameters)> Events { get; } = new();

    // The values' characters are the sender's to reuse, so each is kept as a string of its own.
    public void LogEvent(string name, IReadOnlyList<EventParameter> parameters) =>
        Events.Add((name, parameters.Select(p => new KeyValuePair<string, string>(p.Key, p.Value.ToString())).ToArray()));

    /// <summary>Each event as "name key=value key=value".</summary>
    public IEnumerable<string> Lines() => Events.Select(e => e.Name + string.Concat(e.Parameters.Select(p => $" {p.Key}={p.Value}")));
}
