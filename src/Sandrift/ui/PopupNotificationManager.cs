using Sandrift.Core;
using Sandrift.Engine;

namespace Sandrift.UI;

/// <summary>A pool of popups: a request takes the first free one (growing the pool when none is free).</summary>
public class PopupNotificationManager : Singleton<PopupNotificationManager>
{
    /// <summary>Template of one popup.</summary>
    public GameObject? popupPrefab;
    /// <summary>Object the pool lives under.</summary>
    public Transform? poolParent;
    /// <summary>Popups made when the manager wakes.</summary>
    public int initialPoolSize = 4;
    /// <summary>The pooled popups.</summary>
    public readonly List<PopupNotification> popupInstances = new();

    /// <summary>Some open popup forbids jumping.</summary>
    public bool preventJump
    {
        get
        {
            for (int i = 0; i < popupInstances.Count; i++)
                if (popupInstances[i] && popupInstances[i].preventJump) return true;
            return false;
        }
    }

    protected override void Awake()
    {
        base.Awake();
        for (int i = 0; i < initialPoolSize; i++)
        {
            var p = Create();
            if (p) p!.gameObject.SetActive(false);
        }
    }

    /// <summary>Reuses an inactive popup or makes one, gives it the settings, activates it and shows it unless <paramref name="spawnHidden"/>.</summary>
    public PopupNotification? SpawnPopup(PopupNotification.Settings settings, bool spawnHidden)
    {
        PopupNotification? popup = null;
        for (int i = 0; i < popupInstances.Count; i++)
        {
            if (popupInstances[i] && !popupInstances[i].gameObject.ActiveSelf)
            {
                popup = popupInstances[i];
                break;
            }
        }
        popup ??= Create();
        if (!popup) return null;
        popup!.settings = settings;
        popup.gameObject.SetActive(true);
        if (!spawnHidden) popup.Show();
        return popup;
    }

    PopupNotification? Create()
    {
        var parent = poolParent ? poolParent : transform;
        GameObject go;
        if (popupPrefab) go = EngineObject.Instantiate(popupPrefab!, parent);
        else
        {
            go = new GameObject("Popup");
            go.transform.SetParent(parent, false);
        }
        var popup = go.GetComponent<PopupNotification>() ?? go.AddComponent<PopupNotification>();
        popupInstances.Add(popup);
        return popup;
    }
}
