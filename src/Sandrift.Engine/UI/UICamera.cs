using System.Numerics;
using Sandrift.Engine.Input;

namespace Sandrift.Engine.UI;

/// <summary>
/// The UI's input camera: turns the mouse, fingers, keys and the controller into notifications
/// sent by name to the topmost hit box (no receiver required): <c>OnHover(bool)</c>,
/// <c>OnPress(bool)</c>, <c>OnRelease</c>, <c>OnClick</c>, <c>OnDoubleClick</c>, <c>OnSelect(bool)</c>,
/// <c>OnDragStart</c>, <c>OnDrag(Vector2 pixels)</c>, <c>OnDragOver(GameObject)</c>,
/// <c>OnDragOut(GameObject)</c>, <c>OnDragEnd</c>, <c>OnDrop(GameObject)</c>, <c>OnMouseOver</c>,
/// <c>OnMouseOut</c>, <c>OnNavigate(int key)</c> (up 273, down 274, right 275, left 276),
/// <c>OnPan(Vector2)</c> and <c>OnScroll(float)</c>. On release the order is press false,
/// release, click, then double click. Runs before the game's scripts each frame.
/// </summary>
[ExecutionOrder(-300)]
public class UICamera : ScriptBehaviour
{
    public const int KeyUp = 273, KeyDown = 274, KeyRight = 275, KeyLeft = 276;

    /// <summary>Every enabled input camera; the first one processes input.</summary>
    public static readonly List<UICamera> list = new();

    public bool useMouse = true, useTouch = true, useKeyboard = true, useController = true;
    /// <summary>More than one finger may press widgets at once; otherwise only the first finger down counts.</summary>
    public bool allowMultiTouch = true;
    /// <summary>Pixels a pointer must move, pressed, before it drags; and the most it may move and still click.</summary>
    public float mouseDragThreshold = 4f, mouseClickThreshold = 10f, touchDragThreshold = 40f, touchClickThreshold = 40f;
    /// <summary>The first cancel key (the back action) and the submit key of keyboard navigation.</summary>
    public Key cancelKey0 = Key.Escape, submitKey0 = Key.Return;
    /// <summary>Seconds between two clicks of one object that make a double click.</summary>
    public float doubleClickSeconds = 0.25f;

    /// <summary>The scheme input came from last.</summary>
    public static UIControlScheme currentScheme = UIControlScheme.Mouse;
    /// <summary>Run every frame while the controller scheme is in force (the game's controller navigation).</summary>
    public static Action? onCustomInput;
    /// <summary>The object controller navigation starts from.</summary>
    public static GameObject? controllerNavigationObject;
    /// <summary>The object the controller points at (set by the game's navigation).</summary>
    public static GameObject? controllerTarget;
    /// <summary>The pointer of the notification being sent (the mouse, a finger or the controller).</summary>
    public static UITouch? currentTouch;
    /// <summary>Where the last pointer event happened, in pixels.</summary>
    public static Vector2 lastTouchPosition;
    /// <summary>Heard after every notification (the object, the method name, the argument, to be read during the call only): for sounds and tests.</summary>
    public static Action<GameObject, string, object?>? onNotify;

    public static readonly UITouch mouse = new() { id = -1 };
    public static readonly UITouch controller = new() { id = -2 };
    static readonly UITouch[] fingers = new UITouch[16];
    static readonly int[] fingerIds = new int[16];
    static int fingerCount;
    static int primaryFinger = int.MinValue;
    static GameObject? hovered, selected;
    static Vector2 lastMouse = new(float.NaN, float.NaN);
    static readonly object boxedTrue = true, boxedFalse = false;
    // A held finger sends its delta every frame: one box each, rewritten in place before each send
    // (receivers take the value, which is copied out as they are called), so a drag makes nothing.
    static readonly object boxedDrag = Vector2.Zero, boxedPan = Vector2.Zero, boxedScroll = 0f;
    static readonly object[] boxedKeys = { KeyUp, KeyDown, KeyRight, KeyLeft };
    static readonly Func<int, bool> pointerQuery = IsPointerOverUI;

    /// <summary>The processing camera.</summary>
    public static UICamera? Instance => list.Count > 0 ? list[0] : null;

    /// <summary>The hovered object; setting it sends <c>OnHover(false)</c> to the old one and <c>OnHover(true)</c> to the new.</summary>
    public static GameObject? hoveredObject
    {
        get => hovered is not null && hovered ? hovered : null;
        set
        {
            var old = hoveredObject;
            if (old == value && (old is not null || value is null)) return;
            hovered = value;
            if (old is not null) Notify(old, "OnHover", boxedFalse);
            if (value is not null) Notify(value, "OnHover", boxedTrue);
        }
    }

    /// <summary>The selected object (a text input being edited, the last pressed widget); setting it sends <c>OnSelect</c>.</summary>
    public static GameObject? selectedObject
    {
        get => selected is not null && selected ? selected : null;
        set
        {
            var old = selectedObject;
            if (old == value && (old is not null || value is null)) return;
            selected = value;
            if (old is not null) Notify(old, "OnSelect", boxedFalse);
            if (value is not null) Notify(value, "OnSelect", boxedTrue);
        }
    }

    /// <summary>A text input has keyboard focus.</summary>
    public static bool inputHasFocus
    {
        get
        {
            var s = selectedObject;
            return s is not null && s.GetComponent<UIInput>() is { } input && input && input.isSelected;
        }
    }

    /// <summary>The drag threshold of the scheme in force, in pixels.</summary>
    public static float DragThreshold(bool mouseScheme)
    {
        var c = Instance;
        if (c is null) return mouseScheme ? 4f : 40f;
        return mouseScheme ? c.mouseDragThreshold : c.touchDragThreshold;
    }

    // ---- notifications and hits ----

    /// <summary>Every message the input camera sends to the objects it hits.</summary>
    public static readonly string[] messageNames =
    {
        "OnHover", "OnPress", "OnRelease", "OnClick", "OnDoubleClick", "OnSelect", "OnDrag", "OnDragStart",
        "OnDragEnd", "OnDragOver", "OnDragOut", "OnDrop", "OnMouseOver", "OnMouseOut", "OnScroll", "OnNavigate", "OnPan",
    };

    /// <summary>Sends <paramref name="method"/> to every scripted component of an active object; nothing without one.</summary>
    public static void Notify(GameObject? go, string method, object? argument = null)
    {
        if (go is null || !go || !go.ActiveInHierarchy) return;
        go.SendMessage(method, argument, false);
        onNotify?.Invoke(go, method, argument);
    }

    static object Rebox<T>(object box, T value) where T : struct
    {
        System.Runtime.CompilerServices.Unsafe.Unbox<T>(box) = value;
        return box;
    }

    /// <summary>
    /// The topmost hit box's object under a screen point: panel depth first, then widget depth, later
    /// drawn on ties; boxes clipped out are skipped. A topmost box that yields to buttons gives way to
    /// the topmost other box under it when that one is a button's.
    /// </summary>
    public static GameObject? Raycast(Vector2 screenPixels)
    {
        var root = UIRoot.Instance;
        if (root is null) return null;
        var ui = root.ScreenToUI(screenPixels);
        var best = Topmost(ui, skipYielding: false);
        if (best is null || !best.yieldsToButtons) return best?.gameObject;
        var under = Topmost(ui, skipYielding: true);
        return under is not null && under.gameObject.GetComponent<UIButton>() is not null ? under.gameObject : best.gameObject;
    }

    static UIBoxCollider? Topmost(Vector3 ui, bool skipYielding)
    {
        UIBoxCollider? best = null;
        UIPanel? bestPanel = null;
        int bestDepth = 0, bestOrder = 0;
        var boxes = UIBoxCollider.list;
        for (int i = 0; i < boxes.Count; i++)
        {
            var b = boxes[i];
            if (!b.enabled || !b.gameObject.ActiveInHierarchy || (skipYielding && b.yieldsToButtons) || !b.Contains(ui)) continue;
            var panel = UIPanel.Find(b.transform);
            if (panel is not null && !panel.IsVisible(ui)) continue;
            var w = b.gameObject.GetComponent<UIWidget>();
            int depth = w is not null && w.enabled ? w.depth : 0;
            int order = w is not null && w.enabled ? w.joinOrder : b.order;
            if (best is not null)
            {
                int c = ComparePanels(panel, bestPanel);
                if (c < 0 || (c == 0 && (depth < bestDepth || (depth == bestDepth && order < bestOrder)))) continue;
            }
            best = b;
            bestPanel = panel;
            bestDepth = depth;
            bestOrder = order;
        }
        return best;
    }

    static int ComparePanels(UIPanel? a, UIPanel? b)
    {
        if (a is null) return b is null ? 0 : -1;
        if (b is null) return 1;
        return UIPanel.CompareDraw(a, b);
    }

    /// <summary>Some hit box lies under the screen point.</summary>
    public static bool IsOverUI(Vector2 screenPixels) => Raycast(screenPixels) is not null;

    /// <summary>The mouse, or some finger down, is over the UI.</summary>
    public static bool isOverUI
    {
        get
        {
            for (int i = 0; i < InputSystem.touchCount; i++)
                if (IsOverUI(InputSystem.GetTouch(i).position)) return true;
            return InputSystem.mousePresent && IsOverUI(InputSystem.mousePosition);
        }
    }

    /// <summary>The pointer (finger id, or −1 for the mouse) is over a hit box: the engine's pointer-over-UI query.</summary>
    public static bool IsPointerOverUI(int pointerId)
    {
        if (list.Count == 0) return false;
        if (pointerId < 0) return IsOverUI(InputSystem.mousePosition);
        for (int i = 0; i < InputSystem.touchCount; i++)
        {
            var t = InputSystem.GetTouch(i);
            if (t.fingerId == pointerId) return IsOverUI(t.position);
        }
        return false;
    }

    /// <summary>A key went down this frame with exactly the given modifiers held (shift, control, alt).</summary>
    public static bool GetKeyDown(Key key, bool shift = false, bool control = false, bool alt = false) =>
        InputSystem.GetKeyDown(key) && InputSystem.Shift == shift && InputSystem.Control == control && InputSystem.Alt == alt;

    /// <summary>The key is held (modifiers not considered).</summary>
    public static bool GetKey(Key key) => InputSystem.GetKey(key);

    /// <summary>Forgets every pointer in progress without sending anything (entering play drops half-made UI presses).</summary>
    public static void ClearActiveTouches()
    {
        for (int i = 0; i < fingerCount; i++) fingers[i].Clear();
        fingerCount = 0;
        primaryFinger = int.MinValue;
        mouse.Clear();
        controller.Clear();
        currentTouch = null;
    }

    /// <summary>Forgets all state (a fresh world).</summary>
    public static void ResetAll()
    {
        ClearActiveTouches();
        hovered = selected = null;
        controllerNavigationObject = controllerTarget = null;
        onCustomInput = null;
        onNotify = null;
        currentScheme = UIControlScheme.Mouse;
        lastMouse = new Vector2(float.NaN, float.NaN);
    }

    // ---- the frame ----

    protected override void OnEnable()
    {
        list.Add(this);
        InputSystem.pointerOverUI = pointerQuery;
    }

    protected override void OnDisable()
    {
        list.Remove(this);
        if (list.Count == 0 && InputSystem.pointerOverUI == pointerQuery) InputSystem.pointerOverUI = null;
        if (list.Count == 0) ClearActiveTouches();
    }

    protected override void Update()
    {
        if (list.Count == 0 || list[0] != this) return;
        ProcessPointers();
        if (useMouse) ProcessMouseHover();
        if (useKeyboard) ProcessKeys();
        if (useController)
        {
            var device = Controllers.ActiveDevice;
            if (device.AnyControlPressed) currentScheme = UIControlScheme.Controller;
            if (currentScheme == UIControlScheme.Controller) onCustomInput?.Invoke();
        }
    }

    void ProcessPointers()
    {
        bool mouseInvolved = InputSystem.mousePresent && (InputSystem.GetMouseButton(0) || InputSystem.GetMouseButtonUp(0));
        for (int i = 0; i < InputSystem.touchCount; i++)
        {
            var t = InputSystem.GetTouch(i);
            bool asMouse = mouseInvolved && t.fingerId == 0;
            if (asMouse ? !useMouse : !useTouch) continue;
            bool began = t.phase == TouchPhase.Began;
            bool ended = t.phase is TouchPhase.Ended or TouchPhase.Canceled;
            if (!allowMultiTouch)
            {
                if (began && primaryFinger == int.MinValue) primaryFinger = t.fingerId;
                if (t.fingerId != primaryFinger) continue;
                if (ended) primaryFinger = int.MinValue;
            }
            var touch = asMouse ? mouse : Finger(t.fingerId);
            if (began || ended) currentScheme = asMouse ? UIControlScheme.Mouse : UIControlScheme.Touch;
            float drag = asMouse ? mouseDragThreshold : touchDragThreshold;
            float click = asMouse ? mouseClickThreshold : touchClickThreshold;
            ProcessTouch(touch, began, ended, t.position, drag, click, false);
            if (ended && !asMouse) RemoveFinger(t.fingerId);
        }
    }

    void ProcessMouseHover()
    {
        if (!InputSystem.mousePresent) return;
        var pos = InputSystem.mousePosition;
        bool moved = pos != lastMouse;
        lastMouse = pos;
        if (moved && !mouse.isDown) ProcessMouseMove(pos);
        // The wheel turns while the mouse rests, so it goes to whatever is under the pointer now.
        var scroll = InputSystem.mouseScrollDelta;
        if (scroll.Y == 0f) return;
        var under = Raycast(pos);
        var root = UIRoot.Instance;
        var view = root is null ? null : UIScrollView.At(root.ScreenToUI(pos));
        var drag = under is null ? null : under.GetComponent<UIDragScrollView>();
        var outer = drag is null ? null : drag.View;
        // A list nested inside the view a drag area moves (a pager's page with rows of its own)
        // takes the wheel over that area: the rows scroll rather than the pages turning.
        if (view && outer && view != outer && view!.transform.IsChildOf(outer!.transform))
        {
            view.Scroll(scroll.Y);
            return;
        }
        if (under is not null) Notify(under, "OnScroll", Rebox(boxedScroll, scroll.Y));
        if (drag is not null) return;
        // Between the cards of a list: the list under the pointer scrolls, unless something drawn
        // over it (a dialog) holds the pointer.
        if (view is null) return;
        if (under is not null && ComparePanels(UIPanel.Find(under.transform), view.panel) > 0) return;
        view.Scroll(scroll.Y);
    }

    void ProcessMouseMove(Vector2 pos)
    {
        currentScheme = UIControlScheme.Mouse;
        var over = Raycast(pos);
        var old = hoveredObject;
        if (over == old && (over is not null || old is null)) return;
        currentTouch = mouse;
        if (old is not null) Notify(old, "OnMouseOut");
        hoveredObject = over;
        if (over is not null) Notify(over, "OnMouseOver");
    }

    void ProcessKeys()
    {
        if (inputHasFocus) return;
        int key = 0;
        if (InputSystem.GetKeyDown(Key.UpArrow)) key = KeyUp;
        else if (InputSystem.GetKeyDown(Key.DownArrow)) key = KeyDown;
        else if (InputSystem.GetKeyDown(Key.RightArrow)) key = KeyRight;
        else if (InputSystem.GetKeyDown(Key.LeftArrow)) key = KeyLeft;
        if (key != 0)
        {
            currentScheme = UIControlScheme.Controller;
            var target = hoveredObject ?? controllerNavigationObject;
            if (hoveredObject is null && target is not null) hoveredObject = target;
            else Notify(target, "OnNavigate", boxedKeys[key - KeyUp]);
        }
        bool down = InputSystem.GetKeyDown(submitKey0), up = InputSystem.GetKeyUp(submitKey0);
        if (down || up)
        {
            currentScheme = UIControlScheme.Controller;
            ProcessControllerPress(down, up);
        }
    }

    /// <summary>A controller (or submit key) press on the hovered object, handled exactly as a touch there.</summary>
    public static void ProcessControllerPress(bool pressed, bool released)
    {
        var cam = Instance;
        controller.pos = lastTouchPosition;
        ProcessTouch(controller, pressed, released, controller.pos, float.PositiveInfinity, float.PositiveInfinity, true, cam?.doubleClickSeconds ?? 0.25f);
    }

    /// <summary>Sends <c>OnNavigate(key)</c> to the hovered object (the controller's d-pad).</summary>
    public static void Navigate(int key)
    {
        if (key < KeyUp || key > KeyLeft) return;
        Notify(hoveredObject, "OnNavigate", boxedKeys[key - KeyUp]);
    }

    /// <summary>Sends <c>OnPan(delta)</c> to the hovered object (the controller's sideways steps).</summary>
    public static void Pan(Vector2 delta) => Notify(hoveredObject, "OnPan", Rebox(boxedPan, delta));

    void ProcessTouch(UITouch t, bool pressed, bool released, Vector2 pos, float drag, float click, bool fromController) =>
        ProcessTouch(t, pressed, released, pos, drag, click, fromController, doubleClickSeconds);

    static void ProcessTouch(UITouch t, bool pressed, bool released, Vector2 pos, float dragThreshold, float clickThreshold, bool fromController, float doubleClick)
    {
        currentTouch = t;
        t.delta = pressed ? Vector2.Zero : pos - t.pos;
        t.pos = pos;
        t.pressedThisFrame = pressed;
        t.releasedThisFrame = released;
        lastTouchPosition = pos;
        if (pressed)
        {
            var hit = fromController ? ControllerHit(hoveredObject) : Raycast(pos);
            t.pressed = t.current = t.dragged = t.lastOver = hit;
            t.isDown = true;
            t.dragStarted = false;
            t.totalDelta = Vector2.Zero;
            t.pressTime = Time.UnscaledTime;
            Notify(hit, "OnPress", boxedTrue);
            if (!fromController) selectedObject = hit;
        }
        else if (t.isDown && t.delta != Vector2.Zero)
        {
            t.totalDelta += t.delta;
            t.current = Raycast(pos);
            if (!t.dragStarted && t.totalDelta.Length() > dragThreshold)
            {
                t.dragStarted = true;
                Notify(t.dragged, "OnDragStart");
            }
            if (t.dragStarted)
            {
                if (t.current != t.lastOver)
                {
                    if (t.lastOver is not null) Notify(t.lastOver, "OnDragOut", t.dragged);
                    if (t.current is not null) Notify(t.current, "OnDragOver", t.dragged);
                    t.lastOver = t.current;
                }
                Notify(t.dragged, "OnDrag", Rebox(boxedDrag, t.delta));
            }
        }
        if (released && t.isDown)
        {
            var under = fromController ? t.pressed : Raycast(pos);
            t.current = under;
            var pressedObject = t.pressed;
            if (t.dragStarted)
            {
                // The finger leaves what it was last over by lifting: that object hears it go
                // (a spring menu's item is chosen this way).
                if (t.lastOver is not null) Notify(t.lastOver, "OnDragOut", t.dragged);
                if (under is not null) Notify(under, "OnDrop", t.dragged);
                Notify(t.dragged, "OnDragEnd");
            }
            Notify(pressedObject, "OnPress", boxedFalse);
            Notify(pressedObject, "OnRelease");
            if (pressedObject is not null && under == pressedObject && t.totalDelta.Length() <= clickThreshold)
            {
                float now = Time.UnscaledTime;
                Notify(pressedObject, "OnClick");
                if (t.lastClicked == pressedObject && now - t.clickTime <= doubleClick)
                {
                    Notify(pressedObject, "OnDoubleClick");
                    t.clickTime = -10f;
                }
                else t.clickTime = now;
                t.lastClicked = pressedObject;
            }
            t.isDown = false;
            t.dragStarted = false;
            t.pressed = t.dragged = t.lastOver = null;
        }
    }

    // A controller press goes to the hovered object, but not through a hit box that is switched
    // off: a touch could not reach it there either.
    static GameObject? ControllerHit(GameObject? hovered)
    {
        if (hovered is null) return null;
        var box = hovered.GetComponent<UIBoxCollider>();
        return box is not null && !box.IsActiveAndEnabled ? null : hovered;
    }

    static UITouch Finger(int id)
    {
        for (int i = 0; i < fingerCount; i++) if (fingerIds[i] == id) return fingers[i];
        if (fingerCount == fingers.Length) return fingers[fingerCount - 1];
        fingers[fingerCount] ??= new UITouch();
        var t = fingers[fingerCount];
        t.Clear();
        t.id = id;
        fingerIds[fingerCount++] = id;
        return t;
    }

    static void RemoveFinger(int id)
    {
        for (int i = 0; i < fingerCount; i++)
        {
            if (fingerIds[i] != id) continue;
            var t = fingers[i];
            fingerCount--;
            fingers[i] = fingers[fingerCount];
            fingerIds[i] = fingerIds[fingerCount];
            fingers[fingerCount] = t;
            return;
        }
    }
}
