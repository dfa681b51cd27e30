/*
 * Takes events by name, so one listener can serve several, as NightDayCycle does.
 */
namespace Tinlark.Scripts.EventSystem;

public interface IEventListener
{
    void OnEvent(string eventType, object? eventData);
}
