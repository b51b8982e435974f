using System.Numerics;
using Sandrift.Core;
using Sandrift.Engine;
using Sandrift.Engine.Rendering;
using Sandrift.Engine.Tweening;
using Sandrift.Engine.UI;
using Sandrift.Platforms;
using Sandrift.Rider;
using Sandrift.Terrain;

namespace Sandrift.UI;

/// <summary>
/// A speech-bubble popup anchored to a screen side or a world object. It follows its object every
/// frame, keeps its box inside the screen by sliding it and turning or shrinking the arrow, fades
/// as its object leaves the view, and closes by a tap, a timer, a button or by code. A popup whose
/// scale is zero is not on screen.
/// </summary>
// Laid out after the camera (and whatever follows the rider) has moved, so the arrow meets its object in the same frame.
[ExecutionOrder(CameraScript.LateOrder + 2)]
public class PopupNotification : ScriptBehaviour
{
    public enum InteractionType { None = 0, Dismiss = 1, Timer = 2, Select = 3 }
    public enum AnchorType { AnchorToScreen = 0, AnchorToObject = 1 }
    public enum AnchorEdge { left = 0, right = 1, top = 2, bottom = 3 }
    public enum ScreenAnchor { BottomLeft = 0, Left = 1, TopLeft = 2, Top = 3, TopRight = 4, Right = 5, BottomRight = 6, Bottom = 7, Center = 8 }
    public enum DismissType { Nothing = 0, SendClick = 1, NextStep = 2 }

    /// <summary>The UI layer: objects on it are anchored through the UI camera.</summary>
    public const int UILayer = 20;

    /// <summary>What one popup shows and how it behaves.</summary>
    [Serializable]
    public class Settings
    {
        /// <summary>Text, or a text key (looked up when the key exists).</summary>
        public string message = "";
        public InteractionType interaction = InteractionType.None;
        /// <summary>Small line under the text, text or key.</summary>
        public string dismissText = "";
        /// <summary>Seconds of a <see cref="InteractionType.Timer"/> popup.</summary>
        public float autoDismissTime;
        public CallbackList confirmEvent = new();
        public CallbackList cancelEvent = new();
        public AnchorType anchorType = AnchorType.AnchorToScreen;
        public ScreenAnchor screenAnchorPosition = ScreenAnchor.BottomLeft;
        /// <summary>Follow the rider's smoothed position.</summary>
        public bool followPlayer;
        /// <summary>Find the object to follow by <see cref="nameString"/> when shown.</summary>
        public bool findByName;
        public string nameString = "";
        public Transform? followObject;
        /// <summary>Which edge of the box touches the anchor.</summary>
        public AnchorEdge anchorEdge = AnchorEdge.left;
        /// <summary>Added in UI units to an object anchor.</summary>
        public Vector3 offset;
        /// <summary>Added in world units to the followed object's position.</summary>
        public Vector3 worldOffset;
        /// <summary>Gap between anchor and box, whole UI units.</summary>
        public float distanceFromObject;
        /// <summary>Not consulted: the width is always <see cref="width"/>.</summary>
        public bool autoWidth;
        /// <summary>Box width in UI units, clamped to the screen (the clamped value is kept).</summary>
        public int width = 200;
        public Vector2 paddingOffset;
        public Vector2 screenPaddingOffset;
        /// <summary>Re-place every frame while time runs.</summary>
        public bool objectMoves = true;
        /// <summary>Anchor point and half screen on whole units.</summary>
        public bool snapToPixels = true;
        /// <summary>Fade as the object leaves the view.</summary>
        public bool fadeWithDistance = true;
        /// <summary>Seconds before the scale-in.</summary>
        public float showDelay;
        /// <summary>Taps are ignored this long (unscaled seconds) after the popup has scaled in.</summary>
        public float preventDismissTime = 0.5f;
        /// <summary>Show the picture left of the text.</summary>
        public bool showImage;
        /// <summary>Not consulted: callers set the picture on the popup.</summary>
        public Texture2D? imageTexture;
        /// <summary>Slow the game down while the popup is open.</summary>
        public bool slowsTime;
        public CallbackList onShowDelegates = new();
        public CallbackList onDismissDelegates = new();
        /// <summary>Post the open and close sounds.</summary>
        public bool audio;
        /// <summary>Play a selection haptic when shown.</summary>
        public bool haptics;
    }

    // ---- designer values (from the popup template) and run-time state ----

    /// <summary>Opened and not yet hidden by its scale-out.</summary>
    public bool shown;
    /// <summary>The popup's own object.</summary>
    public GameObject? obj;
    /// <summary>Current settings; none once the popup is reset.</summary>
    public Settings? settings;
    /// <summary>Deactivate the popup when its object has left the view.</summary>
    public bool disableIfHidden = true;
    /// <summary>Inner padding of the box.</summary>
    public Vector2 _padding = new(20f, 20f);
    /// <summary>Margin kept from the screen edges.</summary>
    public Vector2 _screenPadding = new(30f, 30f);
    /// <summary>Scale-in and scale-out seconds.</summary>
    public float animationTime = 0.2f;
    public EaseType tweenTypeShow = EaseType.BackOut;
    public EaseType tweenTypeHide = EaseType.BackIn;
    /// <summary>Time scale of a popup that slows the game.</summary>
    public float timeScale = 0.003f;
    [NonSerialized] public TimeRequest? timeRequest;
    /// <summary>The chain this popup belongs to.</summary>
    [NonSerialized] public PopupTrigger? tutorialEvent;
    /// <summary>Chain step to start when dismissed.</summary>
    public int nextStep;
    /// <summary>
    /// Action when dismissed. A popup whose tap is passed on as a jump lets a tap on a button under
    /// it through to the button: such a tap would not have been a jump without the popup either.
    /// </summary>
    public DismissType dismissType
    {
        get => mDismissType;
        set
        {
            mDismissType = value;
            if (boxCollider) boxCollider!.yieldsToButtons = value == DismissType.SendClick;
        }
    }
    DismissType mDismissType = DismissType.Nothing;
    public UISprite? box;
    public UILabel? messageLabel;
    /// <summary>The pointer; its template width is the arrow size.</summary>
    public UISprite? arrow;
    public UILabel? dismissLabel;
    public Transform? uiTextureTrans;
    public UITexture? uiTexture;
    /// <summary>The confirm and cancel buttons.</summary>
    public GameObject? buttons;
    public bool sizeNeedsUpdate, positionNeedsUpdate;
    /// <summary>Opacity of box and arrow at full.</summary>
    public float maxAlpha = 0.9f;
    public float mAlpha = 1f;
    public float mDistanceFade = 1f;
    [NonSerialized] public bool animating;
    [NonSerialized] public float autoDismissTimer;
    [NonSerialized] public float preventDismissTimer;
    [NonSerialized] public int arrowSize;
    [NonSerialized] public Vector3 previousPosition;
    [NonSerialized] public Vector2 halfScreenArea;
    [NonSerialized] public Vector2 allowedArea;

    Transform? root;
    UIBoxCollider? boxCollider;
    Camera? objectCamera;
    Vector2 boxSize;
    Action? showComplete, hideComplete;

    /// <summary>Inner padding with the request's offset.</summary>
    public Vector2 padding => _padding + (settings != null ? settings.paddingOffset : Vector2.Zero);
    /// <summary>Screen margin with the request's offset.</summary>
    public Vector2 screenPadding => _screenPadding + (settings != null ? settings.screenPaddingOffset : Vector2.Zero);

    /// <summary>The popup is drawn (its scale is not zero).</summary>
    public bool onScreen => Root.LocalScale.X > 0f;

    /// <summary>
    /// Jumping is refused while a tap popup is open, except a popup that presses jump itself once
    /// its protection time has run out (its tap is the jump).
    /// </summary>
    public bool preventJump
    {
        get
        {
            if (!gameObject.ActiveSelf || settings == null || settings.interaction != InteractionType.Dismiss) return false;
            return !(dismissType == DismissType.SendClick && !animating && preventDismissTimer <= 0f);
        }
    }

    /// <summary>Opacity set by callers; the distance fade multiplies it.</summary>
    public float alpha
    {
        get => mAlpha;
        set
        {
            mAlpha = value;
            float v = mDistanceFade * value;
            SetAlpha(box, v * maxAlpha);
            SetAlpha(messageLabel, v);
            SetAlpha(arrow, v * maxAlpha);
            SetAlpha(dismissLabel, v * maxAlpha * 0.5f);
            SetAlpha(uiTexture, v);
        }
    }

    /// <summary>Fade by distance outside the view, 0..1.</summary>
    public float distanceFade
    {
        get => mDistanceFade;
        set
        {
            mDistanceFade = value;
            alpha = mAlpha;
        }
    }

    /// <summary>The text: the localised text when the key exists, else the string itself.</summary>
    public string message
    {
        set
        {
            if (messageLabel) messageLabel!.text = Localised(value);
            sizeNeedsUpdate = true;
        }
    }

    /// <summary>The small line under the text, localised like <see cref="message"/>.</summary>
    public string dismissText
    {
        set
        {
            if (dismissLabel) dismissLabel!.text = Localised(value);
            sizeNeedsUpdate = true;
        }
    }

    Transform Root => root ??= transform;

    protected override void Awake()
    {
        if (!obj) obj = gameObject;
        root = transform;
        arrowSize = arrow ? arrow!.width : 0;
        boxCollider = box ? box!.GetComponent<UIBoxCollider>() : null;
        dismissType = mDismissType;
        showComplete = () => AnimationComplete(false);
        hideComplete = () => AnimationComplete(true);
    }

    // A popup deactivated while it slows the game (its object left the view) lets the game run again.
    protected override void OnDisable() => ReleaseTimeRequest();

    /// <summary>Opens the popup with a scale-in.</summary>
    public void Show()
    {
        shown = true;
        var s = settings ??= new Settings();
        if (s.audio) PlatformServices.Audio.PostEvent("gameplay_tutorial_text_open", gameObject);
        if (s.haptics) HapticPlugin.Play(HapticPlugin.Type.Selection);
        if (s.slowsTime)
        {
            var tm = TimeManager.Instance;
            timeRequest = tm ? tm!.MakeRequest(gameObject) : null;
            timeRequest?.Lerp(Time.TimeScale, timeScale, 5f);
        }
        var gui = GUIManager.Instance;
        halfScreenArea = (gui ? gui!.screenSizeUI : FallbackScreenSize()) * 0.5f;
        if (s.snapToPixels) halfScreenArea = new Vector2(MathF.Truncate(halfScreenArea.X), MathF.Truncate(halfScreenArea.Y));
        message = s.message;
        dismissText = s.dismissText;
        bool collider = false, showButtons = false;
        switch (s.interaction)
        {
            case InteractionType.Dismiss:
                if (gui) gui!.RegisterAnimation(gameObject);
                collider = true;
                break;
            case InteractionType.Timer:
                autoDismissTimer = s.autoDismissTime;
                break;
            case InteractionType.Select:
                showButtons = true;
                break;
        }
        if (boxCollider) boxCollider!.enabled = collider;
        if (buttons) buttons!.SetActive(showButtons);
        if (dismissLabel) dismissLabel!.gameObject.SetActive(!string.IsNullOrEmpty(s.dismissText));
        if (Application.IsPlaying)
        {
            s.onShowDelegates.Invoke();
            animating = true;
            Tween.Cancel(Root);
            Root.LocalScale = Vector3.Zero;
            Tween.Scale(Root, Vector3.One, animationTime).SetDelay(s.showDelay).SetEase(tweenTypeShow)
                .SetClock(TweenClock.Manual).OnComplete(showComplete!);
        }
        else Root.LocalScale = Vector3.One;
        if (s.anchorType == AnchorType.AnchorToObject)
        {
            if (s.followPlayer)
            {
                // The rider's smoothed follower when it has one; the rider itself otherwise, rather than the screen centre.
                var player = Player.Instance;
                s.followObject = !player ? null : player!.smoothBufferTransform ? player.smoothBufferTransform : player.transform;
            }
            else if (s.findByName)
            {
                var found = GameObject.Find(s.nameString);
                s.followObject = found ? found!.transform : null;
            }
        }
        objectCamera = GetCamera();
        sizeNeedsUpdate = true;
        positionNeedsUpdate = true;
    }

    /// <summary>The UI camera for an object on the UI layer, else the main camera.</summary>
    public Camera? GetCamera()
    {
        var follow = settings?.followObject;
        var gui = GUIManager.Instance;
        if (follow && follow!.gameObject.layer == UILayer && gui && gui!.uiCamera) return gui.uiCamera;
        return Camera.main;
    }

    /// <summary>Closes the popup (animated or at once), then runs its dismiss action. Ignored while it animates, in the pause and within a tap popup's protection time.</summary>
    public void Hide(bool animate)
    {
        if (animating || GameStateManager.currentGameState == GameState.Pause) return;
        if (settings != null && settings.interaction == InteractionType.Dismiss && preventDismissTimer > 0f) return;
        Close(animate);
    }

    /// <summary>Hides with animation (for designer callbacks, which pass no argument).</summary>
    public void HideDebug() => Hide(true);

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

    /// <summary>
    /// Hides at once whatever the popup is doing (scaling in or out, protected, paused): a reload
    /// must leave every popup free and reset, or a reused one would carry its old dismiss action.
    /// </summary>
    public void HideImmediately()
    {
        Tween.Cancel(Root);
        var gui = GUIManager.Instance;
        if (gui) gui!.UnregisterAnimation(gameObject);
        animating = false;
        preventDismissTimer = 0f;
        Close(false);
        shown = false;
    }

    void Close(bool animate)
    {
        var s = settings;
        if (s == null)
        {
            gameObject.SetActive(false);
            return;
        }
        // Read before the reset, so that a hide without animation still acts and calls back.
        var action = dismissType;
        var chain = tutorialEvent;
        int step = nextStep;
        if (s.audio) PlatformServices.Audio.PostEvent("gameplay_tutorial_text_close", gameObject);
        animating = true;
        if (s.slowsTime) ReleaseTimeRequest();
        if (Application.IsPlaying && animate)
        {
            Tween.Scale(Root, Vector3.Zero, animationTime).SetEase(tweenTypeHide).SetClock(TweenClock.Manual).OnComplete(hideComplete!);
        }
        else
        {
            Root.LocalScale = Vector3.Zero;
            gameObject.SetActive(false);
            ResetPopup();
            shown = false;
            animating = false;
        }
        if (action == DismissType.SendClick)
        {
            var input = InputManager.Instance;
            if (input) input!.SimulateJumpInput();
        }
        else if (action == DismissType.NextStep && chain != null) chain.TriggerStep(step);
        if (s.interaction == InteractionType.Dismiss) PlatformServices.Audio.PostEvent("ui_button_generic", gameObject);
        s.onDismissDelegates.Invoke();
    }

    void ReleaseTimeRequest()
    {
        var request = timeRequest;
        if (request == null) return;
        timeRequest = null;
        if (request.obj != gameObject) return;
        request.Lerp(request.scale, 1f, 10f);
        request.obj = null;
    }

    void AnimationComplete(bool disable)
    {
        animating = false;
        if (disable)
        {
            gameObject.SetActive(false);
            ResetPopup();
            shown = false;
        }
        if (settings != null && settings.interaction == InteractionType.Dismiss)
        {
            var gui = GUIManager.Instance;
            if (gui) gui!.UnregisterAnimation(gameObject);
            preventDismissTimer = settings.preventDismissTime;
        }
    }

    /// <summary>Forgets the settings and the chain; full opacity.</summary>
    public void ResetPopup()
    {
        settings = null;
        tutorialEvent = null;
        nextStep = 0;
        mDistanceFade = 1f;
        alpha = 1f;
        dismissType = DismissType.Nothing;
        disableIfHidden = true;
    }

    protected override void LateUpdate()
    {
        var s = settings;
        if (!shown || s == null) return;
        allowedArea = halfScreenArea - screenPadding;
        if (sizeNeedsUpdate) UpdateBoxSize();
        if ((Time.TimeScale > 0f && s.objectMoves) || positionNeedsUpdate)
        {
            var p = GetScreenPosition();
            if (!gameObject.ActiveSelf) return; // faded out of the view
            var pad = padding + screenPadding;
            var k = p + s.worldOffset + new Vector3(pad, 0f);
            if ((mDistanceFade > 0f && k != previousPosition) || positionNeedsUpdate)
            {
                PositionBoxElements(p);
                previousPosition = k;
            }
        }
        if (s.interaction == InteractionType.Timer)
        {
            // Physics steps shrink with slow motion, so a slowed game hardly advances the timer.
            autoDismissTimer -= Time.FixedDeltaTime;
            if (autoDismissTimer <= 0f) Hide(true);
        }
        else if (s.interaction == InteractionType.Dismiss)
        {
            if (boxCollider && box)
            {
                var local = box!.transform.LocalPosition + Root.LocalPosition;
                boxCollider!.center = new Vector2(-local.X, -local.Y);
                boxCollider.size = halfScreenArea * 2.1f;
            }
            if (preventDismissTimer > 0f) preventDismissTimer -= Time.UnscaledDeltaTime;
        }
    }

    /// <summary>The anchor point in UI units from the screen centre.</summary>
    public Vector3 GetScreenPosition()
    {
        var s = settings;
        if (s == null) return Vector3.Zero;
        Vector3 result;
        if (s.anchorType == AnchorType.AnchorToScreen)
        {
            var (sx, sy) = ScreenSide(s.screenAnchorPosition);
            result = new Vector3(sx * halfScreenArea.X, sy * halfScreenArea.Y, 0f);
        }
        else if (s.anchorType == AnchorType.AnchorToObject)
        {
            var follow = s.followObject;
            if (!follow) return Vector3.Zero;
            var w = follow!.Position + s.worldOffset;
            if (!objectCamera) objectCamera = GetCamera();
            var cam = objectCamera;
            if (!cam) return Vector3.Zero;
            var gui = GUIManager.Instance;
            bool uiCam = gui && cam == gui!.uiCamera;
            float factor = gui ? gui!.screenScaleFactor : 1f;
            var sp = cam!.WorldToScreenPoint(w);
            result = new Vector3(sp.X * factor - halfScreenArea.X + s.offset.X, sp.Y * factor - halfScreenArea.Y + s.offset.Y, s.offset.Z);
            if (uiCam)
            {
                var overscan = OverscanManager.Instance;
                float o = overscan ? overscan!.overscan : 1f;
                if (o > 0f) result /= o;
            }
            if (s.fadeWithDistance && !uiCam && Application.IsPlaying)
            {
                var terrain = TerrainManager.Instance;
                float chunk = terrain ? terrain!.meshWidth : 0f;
                float outside = CameraScript.DistanceOutsideOfView(w.X, false);
                mDistanceFade = chunk > 0f ? 1f - outside / chunk : outside > 0f ? 0f : 1f;
                alpha = mAlpha;
                if (mDistanceFade <= 0f && disableIfHidden) gameObject.SetActive(false);
            }
            else
            {
                mDistanceFade = 1f;
                alpha = mAlpha;
            }
        }
        else result = Vector3.Zero;
        if (s.snapToPixels) result = new Vector3(MathF.Truncate(result.X), MathF.Truncate(result.Y), MathF.Truncate(result.Z));
        return result;
    }

    /// <summary>Sizes the box to the text, the picture, the dismiss line or the buttons.</summary>
    public void UpdateBoxSize()
    {
        var s = settings;
        if (s == null) return;
        var edge = s.anchorEdge;
        if (box) box!.pivot = EdgePivot(edge);
        s.width = PopupLayout.ClampWidth(s.width, allowedArea.X);
        var pad = padding;
        int textWidth = PopupLayout.TextWidth(s.width, pad);
        float textHeight = 0f, dismissHeight = 0f;
        if (messageLabel)
        {
            messageLabel!.width = Math.Max(1, textWidth);
            textHeight = messageLabel.printedSize.Y;
        }
        bool hasDismiss = !string.IsNullOrEmpty(s.dismissText);
        if (hasDismiss && dismissLabel)
        {
            dismissLabel!.width = Math.Max(1, textWidth);
            dismissHeight = dismissLabel.printedSize.Y;
        }
        var picture = uiTexture ? new Vector2(uiTexture!.width, uiTexture.height) : Vector2.Zero;
        var input = new PopupLayout.SizeInput
        {
            anchorEdge = edge, width = s.width, padding = pad, showImage = s.showImage, pictureSize = picture,
            textHeight = textHeight, hasDismissText = hasDismiss, dismissTextHeight = dismissHeight,
            select = s.interaction == InteractionType.Select,
        };
        boxSize = PopupLayout.BoxSize(input);
        if (box)
        {
            box!.width = (int)boxSize.X;
            box.height = (int)boxSize.Y;
        }
        sizeNeedsUpdate = false;
    }

    /// <summary>Lays out root, box, arrow, texts and picture for the anchor point <paramref name="p"/>.</summary>
    public void PositionBoxElements(Vector3 p)
    {
        var s = settings;
        if (s == null) return;
        var gui = GUIManager.Instance;
        var pad = padding;
        bool hasDismiss = !string.IsNullOrEmpty(s.dismissText);
        var input = new PopupLayout.PlaceInput
        {
            anchor = p, anchorEdge = s.anchorEdge, distanceFromObject = s.distanceFromObject,
            halfScreenArea = halfScreenArea, allowedArea = allowedArea, arrowSize = arrowSize,
            animating = animating, pixelPerfect = gui && gui!.isPixelPerfect, boxSize = boxSize, padding = pad,
            textWidth = messageLabel ? messageLabel!.width : 0f, textHeight = messageLabel ? messageLabel!.printedSize.Y : 0f,
            hasDismissText = hasDismiss, dismissTextHeight = hasDismiss && dismissLabel ? dismissLabel!.printedSize.Y : 0f,
            select = s.interaction == InteractionType.Select, showImage = s.showImage,
            pictureWidth = uiTexture ? uiTexture!.width : 0f,
        };
        var at = PopupLayout.Place(input);
        Root.LocalPosition = at.root;
        if (box) box!.transform.LocalPosition = at.box;
        if (arrow)
        {
            var t = arrow!.transform;
            t.LocalPosition = at.arrow;
            t.LocalRotation = Quat.Euler(0f, 0f, at.arrowAngle);
            t.LocalScale = new Vector3(at.arrowScale, at.arrowScale, at.arrowScale);
        }
        var align = s.showImage ? UILabelAlignment.Left : UILabelAlignment.Center;
        if (messageLabel)
        {
            messageLabel!.pivot = UIPivot.TopLeft;
            messageLabel.alignment = align;
            messageLabel.transform.LocalPosition = at.text;
        }
        if (dismissLabel)
        {
            dismissLabel!.pivot = s.showImage ? UIPivot.TopLeft : UIPivot.Bottom;
            dismissLabel.alignment = align;
            dismissLabel.transform.LocalPosition = at.dismissText;
        }
        if (buttons && !hasDismiss && s.interaction == InteractionType.Select) buttons!.transform.LocalPosition = at.buttons;
        if (uiTextureTrans)
        {
            uiTextureTrans!.gameObject.SetActive(s.showImage);
            if (s.showImage) uiTextureTrans.LocalPosition = at.picture;
        }
        positionNeedsUpdate = false;
    }

    /// <summary>The screen side's signs: −1 left or bottom, +1 right or top, 0 centre.</summary>
    public static (int x, int y) ScreenSide(ScreenAnchor side) => side switch
    {
        ScreenAnchor.BottomLeft => (-1, -1),
        ScreenAnchor.Left => (-1, 0),
        ScreenAnchor.TopLeft => (-1, 1),
        ScreenAnchor.Top => (0, 1),
        ScreenAnchor.TopRight => (1, 1),
        ScreenAnchor.Right => (1, 0),
        ScreenAnchor.BottomRight => (1, -1),
        ScreenAnchor.Bottom => (0, -1),
        _ => (0, 0),
    };

    /// <summary>The box's pivot: the middle of the edge that touches the anchor.</summary>
    public static UIPivot EdgePivot(AnchorEdge edge) => edge switch
    {
        AnchorEdge.right => UIPivot.Right,
        AnchorEdge.top => UIPivot.Top,
        AnchorEdge.bottom => UIPivot.Bottom,
        _ => UIPivot.Left,
    };

    static string Localised(string? text)
    {
        if (string.IsNullOrEmpty(text)) return "";
        return LocalisationManager.HasKey(text) ? LocalisationManager.Localise(text) : text!;
    }

    static void SetAlpha(UIWidget? widget, float a)
    {
        if (!widget) return;
        var c = widget!.color;
        c.a = a;
        widget.color = c;
    }

    static Vector2 FallbackScreenSize()
    {
        var ui = UIRoot.Instance;
        return ui != null ? ui.UISize : new Vector2(1280f, 720f);
    }
}
