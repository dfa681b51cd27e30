/*
 * Hands a named event and its payload to the listener stored under that name, in one dictionary
 * that adding, removing and triggering share without a lock.
 */
using Tinlark.Scripts.Helper;

namespace Tinlark.Scripts.EventSystem;

/// <summary>The string-keyed event bus: exactly one listener per event name, called synchronously.</summary>
public sealed class EventManager : Singleton<EventManager>
{
    private Dictionary<string, IEventListener> _listeners = new(StringComparer.Ordinal);

    protected override void AwakeSingleton()
    {
        // The base class reads this flag just after this method returns, so it already applies to
        // this object.
        Persist = true;
        DestroyOthers = true;
        // Listeners added before the wake are dropped here.
        _listeners = new Dictionary<string, IEventListener>(StringComparer.Ordinal);
    }

    public void AddListener(string eventType, IEventListener listener)
    {
        // Adding the same listener again under its name throws too.
        if (_listeners.ContainsKey(eventType))
            throw new ExistEventException("Event <" + eventType + "> is already holding in event listener");
        _listeners.Add(eventType, listener);
    }

    /// <summary>Removes whatever listener holds the name; the listener argument is not compared.</summary>
    public void RemoveListener(string eventType, IEventListener listener)
    {
        if (!_listeners.Remove(eventType))
            throw new NotExistEventException("Event <" + eventType + "> is not found to remove");
    }

    public void TriggerEvent(string eventType, object? eventData)
    {
        // With no listener the event is silently dropped; a listener's exception reaches the
        // caller.
        if (_listeners.TryGetValue(eventType, out var listener)) listener.OnEvent(eventType, eventData);
    }

    public bool HasListener(string eventType) => _listeners.ContainsKey(eventType);
}
