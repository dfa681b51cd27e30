using Core;

namespace Bakery.Tests.Areas;

/// <summary>Keeps every event it is sent, as "name(value, value, ...)" and in full.</summary>
public sealed class RecordingAnalytics : IEventAnalyticsAdapter
{
    public List<(string Name, IReadOnlyList<KeyValuePair<string, string>> Parameters)> Events { get; } = new();

    public void LogEvent(string name, IReadOnlyList<KeyValuePair<string, string>> parameters) => Events.Add((name, parameters.ToArray()));

    /// <summary>Each event as "name key=value key=value".</summary>
    public IEnumerable<string> Lines() => Events.Select(e => e.Name + string.Concat(e.Parameters.Select(p => $" {p.Key}={p.Value}")));
}
