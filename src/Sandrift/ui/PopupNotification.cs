using System.Numerics;
using Sandrift.Core;
using Sandrift.Engine;
using Sandrift.Engine.Tweening;
using Sandrift.Platforms;

namespace Sandrift.UI;

/// <summary>
/// A speech-bubble popup anchored to a screen side or a world object; it closes by a tap, a
/// timer, a button or by code. A popup whose scale is zero is not on screen.
/// </summary>
public class PopupNotification : ScriptBehaviour
{
    public enum InteractionType { None = 0, Dismiss = 1, Timer = 2, Select = 3 }
    public enum AnchorType { AnchorToScreen = 0, AnchorToObject = 1 }
    public enum AnchorEdge { left = 0, right = 1, top = 2, bottom = 3 }
    public enum ScreenAnchor { BottomLeft = 0, Left = 1, TopLeft = 2, Top = 3, TopRight = 4, Right = 5, BottomRight = 6, Bottom = 7, Center = 8 }
    public enum DismissType { Nothing = 0, SendClick = 1, NextStep = 2 }

    /// <summary>What one popup shows and how it behaves.</summary>
    [Serializable]
    public class Settings
    {
        public string message = "";
        public InteractionType interaction = InteractionType.None;
        public string dismissText = "";
        public float autoDismissTime;
        public CallbackList confirmEvent = new();
        public CallbackList cancelEvent = new();
        public AnchorType anchorType = AnchorType.AnchorToScreen;
        public ScreenAnchor screenAnchorPosition = ScreenAnchor.BottomLeft;
        public bool followPlayer;
        public bool findByName;
        public string nameString = "";
        public Transform? followObject;
        public AnchorEdge anchorEdge = AnchorEdge.left;
        public Vector3 offset;
        public Vector3 worldOffset;
        public float distanceFromObject;
        public int width = 200;
        public Vector2 paddingOffset;
        public Vector2 screenPaddingOffset;
        public bool objectMoves = true;
        public bool snapToPixels = true;
        public bool fadeWithDistance = true;
        public float showDelay;
        /// <summary>Taps are ignored this long after the popup has scaled in.</summary>
        public float preventDismissTime = 0.5f;
        public bool showImage;
        public bool slowsTime;
        public CallbackList onShowDelegates = new();
        public CallbackList onDismissDelegates = new();
        /// <summary>Post the open and close sounds.</summary>
        public bool audio;
        /// <summary>Play a selection haptic when shown.</summary>
        public bool haptics;
        /// <summary>Jumping is refused while this popup is open.</summary>
        public bool preventJump;
    }

    /// <summary>Opened and not yet hidden by its scale-out.</summary>
    public bool shown;
    /// <summary>Current settings; none once the popup is reset.</summary>
    public Settings? settings;
    /// <summary>Deactivate the popup when its object has left the view.</summary>
    public bool disableIfHidden = true;
    /// <summary>Scale-in and scale-out seconds.</summary>
    public float animationTime = 0.2f;
    /// <summary>Action when dismissed.</summary>
    public DismissType dismissType = DismissType.Nothing;
    /// <summary>Chain step to start when dismissed.</summary>
    public int nextStep;
    /// <summary>Raised when a <see cref="DismissType.SendClick"/> popup closes: the input simulates a jump press.</summary>
    public static Action? sendClick;

    bool animating;
    float autoDismissTimer;
    float preventDismissTimer;

    /// <summary>Jumping is refused while this popup is open.</summary>
    public bool preventJump => shown && settings != null && settings.preventJump;

    /// <summary>The popup is drawn (its scale is not zero).</summary>
    public bool onScreen => transform.LocalScale.X > 0f;

    /// <summary>Opens the popup with a scale-in.</summary>
    public void Show()
    {
        shown = true;
        var s = settings ??= new Settings();
        if (s.audio) PlatformServices.Audio.PostEvent("gameplay_tutorial_text_open", gameObject);
        if (s.haptics) HapticPlugin.Play(HapticPlugin.Type.Selection);
        if (s.interaction == InteractionType.Dismiss)
        {
            var gui = GUIManager.Instance;
            if (gui) gui!.RegisterAnimation(gameObject);
        }
        if (s.interaction == InteractionType.Timer) autoDismissTimer = s.autoDismissTime;
        if (s.anchorType == AnchorType.AnchorToObject && s.findByName)
        {
            var found = GameObject.Find(s.nameString);
            s.followObject = found ? found!.transform : null;
        }
        if (!Application.IsPlaying)
        {
            transform.LocalScale = Vector3.One;
            return;
        }
        s.onShowDelegates.Invoke();
        animating = true;
        transform.LocalScale = Vector3.Zero;
        Tween.Scale(transform, Vector3.One, animationTime).SetDelay(s.showDelay).SetEase(EaseType.BackOut)
            .SetClock(TweenClock.Manual).OnComplete(() => AnimationComplete(false));
    }

    /// <summary>Closes the popup (animated or at once), then runs its dismiss action.</summary>
    public void Hide(bool animate = true)
    {
        if (animating || GameStateManager.currentGameState == GameState.Pause) return;
        var s = settings;
        if (s == null)
        {
            gameObject.SetActive(false);
            return;
        }
        if (s.interaction == InteractionType.Dismiss && preventDismissTimer > 0f) return;
        if (s.audio) PlatformServices.Audio.PostEvent("gameplay_tutorial_text_close", gameObject);
        animating = true;
        var action = dismissType;
        if (Application.IsPlaying && animate)
        {
            Tween.Scale(transform, Vector3.Zero, animationTime).SetEase(EaseType.BackIn)
                .SetClock(TweenClock.Manual).OnComplete(() => AnimationComplete(true));
        }
        else
        {
            transform.LocalScale = Vector3.Zero;
            AnimationComplete(true);
        }
        if (action == DismissType.SendClick) sendClick?.Invoke();
        if (s.interaction == InteractionType.Dismiss) PlatformServices.Audio.PostEvent("ui_button_generic", gameObject);
        s.onDismissDelegates.Invoke();
    }

    /// <summary>Runs the confirm callbacks, then hides.</summary>
    public void Confirm()
    {
        settings?.confirmEvent.Invoke();
        Hide(true);
    }

    /// <summary>Runs the cancel callbacks, then hides.</summary>
    public void Cancel()
    {
        settings?.cancelEvent.Invoke();
        Hide(true);
    }

    void AnimationComplete(bool disable)
    {
        animating = false;
        var s = settings;
        if (disable)
        {
            gameObject.SetActive(false);
            ResetPopup();
            shown = false;
        }
        if (s != null && s.interaction == InteractionType.Dismiss)
        {
            var gui = GUIManager.Instance;
            if (gui) gui!.UnregisterAnimation(gameObject);
            preventDismissTimer = s.preventDismissTime;
        }
    }

    /// <summary>Forgets the settings and the chain.</summary>
    public void ResetPopup()
    {
        settings = null;
        nextStep = 0;
        dismissType = DismissType.Nothing;
        disableIfHidden = true;
    }

    protected override void LateUpdate()
    {
        if (!shown || settings == null) return;
        if (settings.interaction == InteractionType.Timer)
        {
            // The timer counts physics steps so that slow motion slows it as it slows the game.
            autoDismissTimer -= Time.FixedDeltaTime;
            if (autoDismissTimer <= 0f) Hide(true);
        }
        else if (settings.interaction == InteractionType.Dismiss && preventDismissTimer > 0f)
        {
            preventDismissTimer -= Time.UnscaledDeltaTime;
        }
    }
}
