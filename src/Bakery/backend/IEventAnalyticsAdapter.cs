namespace Core;

/// <summary>
/// Where gameplay events go. The game only ever sends: delivery (a local outbox, a backend) is
/// the adapter's business and never reported back.
/// </summary>
public interface IEventAnalyticsAdapter
{
    /// <summary>Sends one event; <paramref name="parameters"/> are in the order they were added, values in their text form.</summary>
    void LogEvent(string name, IReadOnlyList<KeyValuePair<string, string>> parameters);
}
