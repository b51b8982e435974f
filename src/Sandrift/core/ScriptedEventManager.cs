namespace Sandrift.Core;

/// <summary>The scene's keeper of scripted timelines, kept in the manager list; the timelines run themselves.</summary>
public class ScriptedEventManager : Singleton<ScriptedEventManager>
{
}
