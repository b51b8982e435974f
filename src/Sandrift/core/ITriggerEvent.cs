using Sandrift.Engine;

namespace Sandrift.Core;

/// <summary>Listener of an <see cref="EventTrigger"/>; the argument is the trigger's object, or none.</summary>
public interface ITriggerEvent
{
    void OnTriggerEnterEvent(GameObject? obj);
    void OnTriggerStayEvent(GameObject? obj);
    void OnTriggerExitEvent(GameObject? obj);
}
