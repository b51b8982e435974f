using Sandrift.Core;
using Sandrift.Engine;
using Sandrift.Engine.Assets;

namespace Sandrift.UI;

/// <summary>The game-over screen: the crash message and the continues of this run.</summary>
public class GuiGameOver : Singleton<GuiGameOver>
{
    /// <summary>One message group: an id and its localisation keys.</summary>
    [Serializable]
    public class MessageGroup
    {
        public string id = "";
        public string[] messages = Array.Empty<string>();
    }

    /// <summary>Crash message groups (designer data).</summary>
    public MessageGroup[] messageGroups = Array.Empty<MessageGroup>();
    /// <summary>The crash message shown.</summary>
    public string crashMessage = "";
    /// <summary>Continues used this run; reset on every scene load.</summary>
    public int usedContinuesThisRun;

    protected override void OnEnable() => SceneManager.sceneLoaded += OnSceneLoaded;
    protected override void OnDisable() => SceneManager.sceneLoaded -= OnSceneLoaded;

    void OnSceneLoaded(Scene scene) => usedContinuesThisRun = 0;

    /// <summary>Sets the crash message to a random text of the group with that id.</summary>
    public void SetMessage(string id)
    {
        for (int i = 0; i < messageGroups.Length; i++)
        {
            var g = messageGroups[i];
            if (g == null || g.id != id || g.messages.Length == 0) continue;
            crashMessage = g.messages[Rng.Range(0, g.messages.Length)];
            return;
        }
        Log.Warning($"[GuiGameOver] No crash messages for \"{id}\"", this);
    }
}
