/*
 * Builds a UI screen in code and keeps the parts its buttons change later. Build loads texts and
 * fonts first, then creates MenuAtlas and LabelFont, because the widget helpers below hand these
 * to what they make. Both are wrappers: SwapAtlas, SwapFont and CycleLanguage exchange only the
 * replacement inside, so widgets keep their references. ControllerInput, hooked to UICamera, turns
 * pad buttons into navigation and presses on the hovered row.
 */
using System.Numerics;
using Sandrift.Engine;
using Sandrift.Engine.Assets;
using Sandrift.Engine.Input;
using Sandrift.Engine.Rendering;
using Sandrift.Engine.UI;

namespace Sandrift.Desktop.Demo;

/// <summary>
/// The UI toolkit's demo ("--scene ui"): a soft-clipped momentum scroll view of rows (sprite,
/// label, button) that answers the mouse, the keyboard's arrows and Return and a controller; the
/// same line in English, Arabic and Hindi; buttons that swap the menu and font atlases between HD
/// and UD, swap the label font, and cycle the language. Texts come from assets/localisation/ui-demo.csv.
/// </summary>
public static class UIDemoScene
{
    public const int Rows = 40;

    public static UIRoot? Root { get; private set; }
    public static UIScrollView? List { get; private set; }
    public static UIAtlas? MenuAtlas { get; private set; }
    /// <summary>The font every Latin label of the demo references; its replacement is swapped live.</summary>
    public static UIFont? LabelFont { get; private set; }
    public static readonly List<UILabel> LanguageLabels = new();

    public static void Build()
    {
        // The list is static and outlives a scene, so a second Build would otherwise mix old
        // labels with new ones.
        LanguageLabels.Clear();
        var camObj = new GameObject("Main Camera") { tag = "MainCamera" };
        camObj.AddComponent<Camera>().backgroundColor = new Color(0.16f, 0.13f, 0.12f);
        camObj.transform.Position = new Vector3(0f, 0f, -10f);

        // Texts and fonts must be loaded before the lookups further down, such as the English font
        // for LabelFont and the three start lines.
        Localization.Load("localisation/ui-demo.csv");
        UIFontLibrary.Load();
        // Widgets refer to this outer atlas, never to the sheet inside it, which is what lets
        // SwapAtlas change them all with one assignment.
        MenuAtlas = new UIAtlas { name = "Menu" };
        MenuAtlas.replacement = new UIAtlas("MenuHD", Resources.Load<SpriteAtlas>("AssetPackages/HD/Atlases/Menu/MenuAtlasHD"));
        LabelFont = new UIFont { name = "Demo Label" };
        LabelFont.replacement = UIFontLibrary.Get("English");

        var rootObj = new GameObject("UI Root");
        Root = rootObj.AddComponent<UIRoot>();
        var cam = rootObj.AddComponent<UICamera>();
        // Assigned rather than added, so building again doesn't make one pad press count twice.
        UICamera.onCustomInput = ControllerInput;

        var back = Panel("Background", rootObj.transform, 0);
        var bg = Sprite("Backdrop", back.transform, "panel_dark", 1240, 680, Vector2.Zero);
        bg.type = UISpriteType.Sliced;
        // Each edge is tied to a side of the root, 0 or 1, and moved 20 inwards. A root 1280 wide
        // gives 1280 - 40 = 1240, the width passed above.
        bg.leftAnchor.Set(rootObj.transform, 0f, 20);
        bg.rightAnchor.Set(rootObj.transform, 1f, -20);
        bg.bottomAnchor.Set(rootObj.transform, 0f, 20);
        bg.topAnchor.Set(rootObj.transform, 1f, -20);

        var title = Label("Title", back.transform, "demo_title", 40, new Vector2(0f, 325f), LabelFont);
        title.pivot = UIPivot.Top;
        title.color = new Color(1f, 0.86f, 0.55f);
        Label("Help", back.transform, "demo_help", 18, new Vector2(0f, -320f), LabelFont).color = new Color(0.8f, 0.8f, 0.8f);

        // One line in three languages, each with its language's font.
        string[] langs = { "English", "Arabic", "Hindi" };
        for (int i = 0; i < langs.Length; i++)
        {
            // The lines stand 52 apart, at y 225, 173 and 121.
            var l = Widget<UILabel>($"Start {langs[i]}", back.transform, new Vector2(-420f, 225f - i * 52f), 10, 10);
            l.font = UIFontLibrary.Get(langs[i]);
            l.fontSize = 30;
            l.pivot = UIPivot.Left;
            // The language is named in each lookup and no UILocalize is added, so these lines stay
            // as they are when CycleLanguage runs.
            l.text = Localization.Get("demo_start", langs[i]) + "  ·  " + Localization.Get("demo_distance", langs[i]);
            LanguageLabels.Add(l);
        }

        // The list: a soft-clipped scroll view of rows laid out by a grid.
        var listPanel = Panel("List", rootObj.transform, 1);
        listPanel.transform.LocalPosition = new Vector3(160f, -110f, 0f);
        listPanel.clipping = UIClipping.SoftClip;
        listPanel.clipSoftness = new Vector2(0f, 24f);
        listPanel.baseClipRegion = new Vector4(0f, 0f, 560f, 360f);
        var view = listPanel.gameObject.AddComponent<UIScrollView>();
        view.movement = UIScrollMovement.Vertical;
        view.dragEffect = UIDragEffect.MomentumAndSpring;
        List = view;
        var gridObj = new GameObject("Grid");
        gridObj.transform.SetParent(listPanel.transform, false);
        // Half the clip height of 360 is 180; a 56-high row centred at 150 reaches 178, so the
        // first row starts just inside the top edge.
        gridObj.transform.LocalPosition = new Vector3(0f, 150f, 0f);
        var grid = gridObj.AddComponent<UIGrid>();
        grid.arrangement = UIGrid.Arrangement.Vertical;
        // A cell of 64 leaves 8 between rows of 56. Forty cells come to 2560, far more than the
        // 360 shown, so the list has to scroll.
        grid.cellHeight = 64f;
        grid.maxPerLine = 0;
        GameObject? first = null;
        string[] icons = { "icon_star", "icon_trophy", "icon_coin", "icon_goals", "icon_zen" };
        for (int i = 0; i < Rows; i++)
        {
            var row = Sprite($"Row {i:D2}", gridObj.transform, "button", 540, 56, Vector2.Zero);
            row.type = UISpriteType.Sliced;
            row.color = new Color(0.95f, 0.9f, 0.82f);
            var box = row.gameObject.AddComponent<UIBoxCollider>();
            row.autoResizeBoxCollider = true;
            // The collider must already be on the object here, as this fits it to the row's size.
            row.ResizeCollider();
            var button = row.gameObject.AddComponent<UIButton>();
            button.hover = new Color(1f, 0.8f, 0.5f);
            button.pressed = new Color(0.85f, 0.6f, 0.35f);
            row.gameObject.AddComponent<UIButtonScale>().hover = new Vector3(1.03f, 1.03f, 1f);
            // Links the row to the list, so that a drag begun on a row can scroll it.
            row.gameObject.AddComponent<UIDragScrollView>().scrollView = view;
            // Must equal the row's place among the grid's children, since UIDemoRow finds its
            // neighbour by child number.
            row.gameObject.AddComponent<UIDemoRow>().index = i;
            // The five icons repeat: row index 7 gives 7 % 5 = 2, the coin.
            var icon = Sprite("Icon", row.transform, icons[i % icons.Length], 40, 40, new Vector2(-235f, 0f));
            icon.depth = 1;
            // The empty key stops Label from adding a plain UILocalize, leaving the UIDemoRowLabel
            // below as the one component that sets this text.
            var text = Label("Label", row.transform, "", 26, new Vector2(-200f, 0f), LabelFont);
            text.pivot = UIPivot.Left;
            text.depth = 2;
            text.color = new Color(0.25f, 0.15f, 0.1f);
            var rowText = text.gameObject.AddComponent<UIDemoRowLabel>();
            // Set before the key, so that a relabel caused by the key already has the right number
            // to format.
            rowText.number = i + 1;
            rowText.key = "demo_row";
            first ??= row.gameObject;
        }
        // The first row is where the pad starts when nothing is hovered.
        UICamera.controllerNavigationObject = first;

        // The swap buttons.
        Button("Swap Atlas", back.transform, "demo_swap_atlas", new Vector2(-420f, -40f), SwapAtlas);
        Button("Swap Font", back.transform, "demo_swap_font", new Vector2(-420f, -120f), SwapFont);
        Button("Language", back.transform, "demo_language", new Vector2(-420f, -200f), CycleLanguage);
    }

    static GameObject? lastHovered;

    // The controller: the d-pad navigates, Action1 presses like a touch.
    static void ControllerInput()
    {
        var pad = Controllers.ActiveDevice;
        // Runs before the buttons are read, so that a d-pad press in the same call already has a
        // row to move from.
        if (UICamera.hoveredObject is null && UICamera.controllerNavigationObject is { } nav) UICamera.hoveredObject = nav;
        if (pad.DPadUp.WasPressed) UICamera.Navigate(UICamera.KeyUp);
        if (pad.DPadDown.WasPressed) UICamera.Navigate(UICamera.KeyDown);
        // Press and release go in one call, which also covers a tap that begins and ends within a
        // frame.
        if (pad.Action1.WasPressed || pad.Action1.WasReleased) UICamera.ProcessControllerPress(pad.Action1.WasPressed, pad.Action1.WasReleased);
        lastHovered = UICamera.hoveredObject;
    }

    /// <summary>
    /// Starts true to match the HD atlas Build loads, so the first swap goes to UD.
    /// </summary>
    public static bool hd = true;

    /// <summary>Swaps the menu and font sheets between HD and UD; every sprite and drawn glyph redraws from the other sheet.</summary>
    public static void SwapAtlas()
    {
        hd = !hd;
        var set = hd ? "HD" : "UD";
        MenuAtlas!.replacement = new UIAtlas("Menu" + set, Resources.Load<SpriteAtlas>($"AssetPackages/{set}/Atlases/Menu/MenuAtlas{set}"));
        // The font library keeps its own sheets, so replacing the menu atlas alone would leave the
        // glyphs on the old set.
        UIFontLibrary.SetTextureSet(set);
        Log.Info($"[UIDemoScene] atlases now {set}");
    }

    /// <summary>
    /// Also read by CycleLanguage, so the chosen Latin font comes back when the language returns to
    /// English.
    /// </summary>
    static bool plainFont;

    /// <summary>Swaps the Latin labels' font between the drawn display font and the plain TrueType one.</summary>
    public static void SwapFont()
    {
        plainFont = !plainFont;
        LabelFont!.replacement = UIFontLibrary.Get(plainFont ? "Plain" : "English");
        Log.Info($"[UIDemoScene] label font now {LabelFont.Resolve().name}");
    }

    /// <summary>Moves to the next language; localised widgets relabel themselves.</summary>
    public static void CycleLanguage()
    {
        var langs = Localization.knownLanguages;
        int i = 0;
        // Of three languages, the last (i = 2) wraps to 3 % 3 = 0. If the current one isn't
        // listed, i ends at 3 and 4 % 3 = 1 picks the second. The list must not be empty, as a
        // remainder by zero throws.
        for (; i < langs.Count; i++) if (langs[i] == Localization.language) break;
        Localization.language = langs[(i + 1) % langs.Count];
        var font = UIFontLibrary.Get(Localization.language);
        // Changing the wrapper's replacement gives the new language's font to every label that
        // holds LabelFont; only English has the plain alternative.
        LabelFont!.replacement = Localization.language == "English" ? UIFontLibrary.Get(plainFont ? "Plain" : "English") : font;
    }

    static UIPanel Panel(string name, Transform parent, int depth) => UITools.AddPanel(parent, name, depth);

    static T Widget<T>(string name, Transform parent, Vector2 at, int w, int h) where T : UIWidget, new() => UITools.AddWidget<T>(parent, name, at, w, h);

    static UISprite Sprite(string name, Transform parent, string sprite, int w, int h, Vector2 at)
    {
        var s = Widget<UISprite>(name, parent, at, w, h);
        // Takes MenuAtlas as it is now, so Build must create it before the first sprite.
        s.atlas = MenuAtlas;
        s.spriteName = sprite;
        return s;
    }

    static UILabel Label(string name, Transform parent, string key, int size, Vector2 at, UIFont? font)
    {
        var l = Widget<UILabel>(name, parent, at, 10, 10);
        l.font = font;
        l.fontSize = size;
        l.depth = 1;
        if (key.Length > 0) l.gameObject.AddComponent<UILocalize>().key = key;
        return l;
    }

    static void Button(string name, Transform parent, string key, Vector2 at, Action onClick)
    {
        var s = Sprite(name, parent, "button_warm", 220, 60, at);
        s.type = UISpriteType.Sliced;
        s.gameObject.AddComponent<UIBoxCollider>();
        s.autoResizeBoxCollider = true;
        s.ResizeCollider();
        var b = s.gameObject.AddComponent<UIButton>();
        b.onClick.AddListener(onClick);
        s.gameObject.AddComponent<UIButtonScale>();
        // The caption is a child of the button's sprite, so it scales along with it; its depth is
        // raised to 2 to stay in front.
        var l = Label("Label", s.transform, key, 26, Vector2.Zero, LabelFont);
        l.depth = 2;
        l.color = new Color(0.2f, 0.1f, 0.05f);
    }
}
