using System.Numerics;
using Sandrift.Core;
using Sandrift.Engine;
using Sandrift.Engine.Assets;
using Sandrift.Engine.UI;

namespace Sandrift.UI;

/// <summary>
/// A pool of popups: a request takes the first free one (growing the pool when none is free).
/// There is no queue: any number of popups may be open at once and none waits for another.
/// </summary>
public class PopupNotificationManager : Singleton<PopupNotificationManager>
{
    /// <summary>Template of one popup.</summary>
    public GameObject? popupPrefab;
    /// <summary>Object the pool lives under.</summary>
    public Transform? poolParent;
    /// <summary>Popups made when the manager wakes.</summary>
    public int initialPoolSize = 4;
    /// <summary>The popups' own panel, found when the manager wakes.</summary>
    [NonSerialized] public UIPanel? popupPanel;
    /// <summary>The pooled popups.</summary>
    [NonSerialized] public readonly List<PopupNotification> popupInstances = new();
    /// <summary>Popups made so far.</summary>
    [NonSerialized] public int currentPoolSize;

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
        for (int i = 0; i < initialPoolSize; i++) CreatePopup(false);
        Init();
        popupPanel = GetComponentInChildren<UIPanel>(true);
    }

    protected override void OnEnable() => SceneManager.sceneLoaded += OnSceneLoaded;
    protected override void OnDisable() => SceneManager.sceneLoaded -= OnSceneLoaded;

    void OnSceneLoaded(Scene scene) => Init();

    /// <summary>Every pooled popup is deactivated and hidden at once, whatever it was doing, and left reset.</summary>
    public void Init()
    {
        for (int i = 0; i < popupInstances.Count; i++)
        {
            var popup = popupInstances[i];
            if (!popup) continue;
            popup.gameObject.SetActive(false);
            popup.HideImmediately();
        }
    }

    protected override void Update()
    {
        if (!popupPanel) return;
        var state = GameStateManager.currentGameState;
        float target = state is GameState.TitleScreen or GameState.Gameplay ? 1f : 0f;
        var gui = GUIManager.Instance;
        float speed = gui && gui!.defaultTransitionSpeed > 0f ? gui.defaultTransitionSpeed : 0.5f;
        popupPanel!.alpha = Mathx.MoveTowards(popupPanel.alpha, target, Time.UnscaledDeltaTime / speed);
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
        if (!popup) popup = CreatePopup(true);
        if (!popup) return null;
        popup!.settings = settings;
        // A popup never shown yet has the template's full scale: held hidden, it would draw an empty
        // box at the screen's centre until its caller shows it (a distance marker waits for the ground).
        if (spawnHidden) popup.transform.LocalScale = Vector3.Zero;
        popup.gameObject.SetActive(true);
        if (!spawnHidden) popup.Show();
        return popup;
    }

    /// <summary>Builds a request from the usual fields (picture off) and spawns it.</summary>
    public PopupNotification? SpawnPopup(string message, string dismissText, Transform? followTrans, int width, int distanceFromObject, Vector3 offset,
        PopupNotification.AnchorEdge anchorEdge, PopupNotification.AnchorType anchorType, PopupNotification.ScreenAnchor screenAnchorPosition, bool spawnHidden)
    {
        var settings = new PopupNotification.Settings
        {
            message = message,
            dismissText = dismissText,
            followObject = followTrans,
            width = width,
            distanceFromObject = distanceFromObject,
            offset = offset,
            anchorEdge = anchorEdge,
            anchorType = anchorType,
            screenAnchorPosition = screenAnchorPosition,
            showImage = false,
        };
        return SpawnPopup(settings, spawnHidden);
    }

    PopupNotification? CreatePopup(bool active)
    {
        var parent = poolParent ? poolParent! : transform;
        GameObject go;
        // Made under its parent, so that its widgets join the popup panel as they wake.
        if (popupPrefab) go = EngineObject.Instantiate(popupPrefab!, parent);
        else
        {
            Log.Warning("[PopupNotificationManager] No popup template; the popup is an empty object", this);
            go = new GameObject("Popup");
            go.transform.SetParent(parent, false);
        }
        go.transform.LocalPosition = Vector3.Zero;
        go.transform.LocalRotation = Quaternion.Identity;
        go.transform.LocalScale = Vector3.One;
        go.name = "Popup_" + currentPoolSize;
        AtlasSwitcher.UseAtlas(go, "Menu");
        LocalisationManager.PrepareLabels(go);
        var popup = go.GetComponent<PopupNotification>() ?? go.AddComponent<PopupNotification>();
        popupInstances.Add(popup);
        currentPoolSize++;
        go.SetActive(active);
        return popup;
    }
}
