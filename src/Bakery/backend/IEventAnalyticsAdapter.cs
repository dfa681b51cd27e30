namespace Core;

/// <summary>
/// Where gameplay events go. The game only ever sends: delivery (a local outbox, a backend) is
/// the adapter's business and never reported back.
/// </summary>
public interface IEventAnalyticsAdapter
{
    /// <summary>Sends one event; <paramref name="parameters"/> are in the order they were added, values in their text form.
    /// The list and the values' characters are the caller's and are used again for later events: copy what is kept past the call.</summary>
    void LogEvent(string name, IReadOnlyList<EventParameter> parameters);
}
