using System.Globalization;
using System.Numerics;
using Sandrift.Core;
using Sandrift.Engine;
using Sandrift.Engine.Input;
using Sandrift.Engine.UI;
using Sandrift.Platforms;
using Sandrift.Rendering;
using Sandrift.Progress;

namespace Sandrift.UI;

/// <summary>
/// The pause menu and the main menu: a row of pages with their titles in a title bar above. Paused
/// (and in photo mode) the pages take the left two thirds beside a sidebar; from the title it is full
/// width with a back button. It fills the goals, statistics and scores pages itself.
/// </summary>
public class GuiPauseMenu : Singleton<GuiPauseMenu>
{
    /// <summary>One row of the statistics page: a profile member by name, its label key and a suffix.</summary>
    [Serializable]
    public class StatRow
    {
        public string variableName = "";
        public string localizedFlag = "";
        /// <summary>A text key, or literal text, put after the value.</summary>
        public string suffix = "";
    }

    public bool withSidebar;
    public List<MenuPage> menuPages = new();
    public Transform? hiddenPagesParent;
    public int defaultPagePause = 0;
    public int defaultPageMenu = 1;
    int currentPageValue;
    /// <summary>The page shown; set from outside it is only clamped into the page list.</summary>
    public int currentPage
    {
        get => currentPageValue;
        // With no pages the page stays 0 (a clamp to an empty range has no answer).
        set => currentPageValue = menuPages.Count == 0 ? 0 : Math.Clamp(value, 0, menuPages.Count - 1);
    }
    /// <summary>The default pause page has been applied; cleared by the GUI manager after every scene load.</summary>
    public bool defaultPagePauseSet;
    /// <summary>The default menu page has been applied; cleared by the GUI manager after every scene load.</summary>
    public bool defaultPageMenuSet;
    public int previousPage;
    public int titleSpacing = 80;
    public float pageAnimationSpeed = 10f;
    public UIList stats = new();
    public StatRow[] statsToUse = Array.Empty<StatRow>();
    /// <summary>The settings' switches and the tutorial buttons, in fixed cells; the tutorial row is centred on the page.</summary>
    public UIGrid? settingsTable, tutorialTable;
    public UISlider? soundSlider, musicSlider;
    public UIToggle? wingsuitTipToggle;
    public GameObject? wingsuitTipObject, resetTutorialMainButton, resetTutorialSandboardButton, resetTutorialWingsuitButton;
    public UIToggle? icloudToggle;
    public GameObject? icloudObject;
    public GameObject? ForceTouchObject, HapticFeedbackObject;
    public GuiGetStringFromObject? creditLabel;
    public GuiLanguageSelect? languageSelect;
    public UIPanel? sidebarPanel, pauseMenuDragPanel, titleContainerPanel;
    public GameObject? backButtonPanel;
    public Transform? sidebarTrans, contentTrans, titlePanelTrans, titleContainerTrans, pauseMenuDragPanelTran;
    public UIGrid? pauseMenuPageGrid;
    public UIScrollView? horzScrollView;
    public UIList goals = new();
    public UITable? goalTable;
    public UILabel? goalLevelLabel;
    public UISprite?[] goalLevelStars = new UISprite?[3];
    public GameObject? goalMessage, goalMedal, goalListButton;
    public UIList scores = new();
    public GameObject? scoreMessage;
    public Transform? scoreMessageTrans;
    public UILabel? scoreMessageLabel;
    public GameObject? signInButton, showGCButtons, listContainer;
    public string gcMsgSignIn = "gc_msg_sign_in", gcMsgCompleteRun = "gc_msg_complete_run", gcMsgNoScore = "gc_msg_no_score";
    public bool panelHiding, titleScrolling = true, titleFading = true, enableNestedPanels;
    /// <summary>The dark band the titles are read on, kept under the title row's clip region while the titles scroll.</summary>
    public UIWidget? titleBacking;
    /// <summary>How far the titles away from the current page fade (their alpha).</summary>
    public float titleFadedAlpha = 0.1f;
    /// <summary>How far inside a page's backing its own panel clips (the backing's drawn rim).</summary>
    public float pageClipInset = 12f;
    UIClipping clippingTypeValue = UIClipping.SoftClip;
    /// <summary>The clipping of the drag panel, the title container and every page panel.</summary>
    public UIClipping clippingType
    {
        get => clippingTypeValue;
        set
        {
            clippingTypeValue = value;
            if (pauseMenuDragPanel) pauseMenuDragPanel!.clipping = value;
            if (titleContainerPanel) titleContainerPanel!.clipping = value;
            for (int i = 0; i < menuPages.Count; i++)
                if (menuPages[i] && menuPages[i].panel) menuPages[i].panel!.clipping = value;
        }
    }
    public Vector3 touchStartPosition;
    public bool touchActive;
    /// <summary>The drag panel's x when last laid out; −1 forces a layout.</summary>
    public float previousMenuPos = -1f;
    public bool started;
    public int currentPageIndexPrevious, currentPageIndex, currentPageCheckFrame;
    public int currentPageCheckFrameRate = 10;
    public bool menuChangeAudioTriggered;

    /// <summary>How often each page was refilled (other systems' tests read these).</summary>
    [NonSerialized] public int scoreListUpdates, goalListUpdates, statListUpdates;
    /// <summary>The screen size in UI units the pages were last laid out for.</summary>
    [NonSerialized] public Vector2 pageSize;

    public const string PageChangeSound = "game_menu_change_page";
    public const string PagesName = "Pages";
    public const string ScoreRowFormat = "{0}. {1}";

    /// <summary>R(x): to the nearest whole number, halves to even.</summary>
    public static float R(float x) => MathF.Round(x, MidpointRounding.ToEven);

    protected override void Awake()
    {
        base.Awake();
        // The grid lays its row out again on its own start: the centring follows every layout.
        if (tutorialTable) tutorialTable!.onReposition = CentreTutorialRow;
    }

    protected override void Start()
    {
        for (int i = menuPages.Count - 1; i >= 0; i--)
        {
            var page = menuPages[i];
            if (!page) { menuPages.RemoveAt(i); continue; }
            page.CacheComponents();
            if (page.pageActive) continue;
            if (hiddenPagesParent) page.transform.SetParent(hiddenPagesParent, false);
            if (page.titleTransform) page.titleTransform!.gameObject.SetActive(false);
            menuPages.RemoveAt(i);
        }
        Initialise();
        started = true;
    }

    protected override void OnEnable()
    {
        if (started) Initialise();
    }

    /// <summary>Lays the menu out for the current state: page, controls, tables, lists, sizes, credits.</summary>
    public void Initialise()
    {
        var state = GameStateManager.currentGameState;
        withSidebar = state is GameState.Pause or GameState.PhotoMode;
        if (withSidebar && !defaultPagePauseSet)
        {
            currentPage = defaultPagePause;
            defaultPagePauseSet = true;
        }
        else if (state == GameState.Menu && !defaultPageMenuSet)
        {
            currentPage = defaultPageMenu;
            defaultPageMenuSet = true;
        }
        currentPageIndex = currentPageIndexPrevious = currentPage;

        var audio = AudioManager.Instance;
        if (audio)
        {
            if (soundSlider) soundSlider!.value = audio!.soundVolume;
            if (musicSlider) musicSlider!.value = audio!.musicVolume;
        }
        var profile = Profile();
        if (resetTutorialSandboardButton) resetTutorialSandboardButton!.SetActive(profile.sandboard == 1);
        if (resetTutorialWingsuitButton) resetTutorialWingsuitButton!.SetActive(profile.wingsuit == 1);
        if (icloudObject) icloudObject!.SetActive(false);
        if (ForceTouchObject) ForceTouchObject!.SetActive(false);
        if (HapticFeedbackObject) HapticFeedbackObject!.SetActive(false);

        LayOutWhole(tutorialTable);
        LayOutWhole(settingsTable);

        if (languageSelect) languageSelect!.UpdateButtons();
        previousMenuPos = -1f;
        UpdateGoalList();
        UpdateStatList();
        UpdateScoreList();
        var gui = GUIManager.Instance;
        ResizePages(gui ? gui!.screenSizeUI : new Vector2(Screen.Width, Screen.Height));
        if (creditLabel) creditLabel!.GetString();

        if (!withSidebar && UICamera.currentScheme == UIControlScheme.Controller) FocusCurrentTitle();
    }

    // A grid laid out at fractional positions draws its text between pixels.
    static void LayOutWhole(UIGrid? grid)
    {
        if (!grid) return;
        grid!.Reposition();
        var t = grid.transform;
        for (int i = 0; i < t.ChildCount; i++)
        {
            var child = t.GetChild(i);
            var p = child.LocalPosition;
            child.LocalPosition = new Vector3(MathF.Round(p.X), MathF.Round(p.Y), MathF.Round(p.Z));
        }
        var panel = grid.gameObject.GetComponentInParent<UIPanel>();
        if (panel) panel!.Refresh();
    }

    // The grid starts its row at its own place: the shown buttons are moved back by half the row, so it sits on the page's centre.
    void CentreTutorialRow()
    {
        var grid = tutorialTable;
        if (!grid) return;
        var t = grid!.transform;
        int shown = 0;
        for (int i = 0; i < t.ChildCount; i++) if (t.GetChild(i).gameObject.ActiveSelf) shown++;
        float back = (shown - 1) * grid.cellWidth / 2f;
        for (int i = 0; i < t.ChildCount; i++)
        {
            var child = t.GetChild(i);
            if (!child.gameObject.ActiveSelf) continue;
            var p = child.LocalPosition;
            child.LocalPosition = new Vector3(p.X - back, p.Y, p.Z);
        }
    }

    static float Overscan()
    {
        var o = OverscanManager.Instance;
        float f = o ? o!.overscan : 1f;
        return f > 0f ? f : 1f;
    }

    /// <summary>
    /// A page panel's clip region, in its own units: inside the page's backing, short of its rim, so a row
    /// past the rim counts as not fitting and the list scrolls to it; the screen less the title bar for a
    /// page without a backing.
    /// </summary>
    Vector4 PageClip(MenuPage page, float width, float h)
    {
        var frame = page.backing;
        if (!frame || !page.panelTrans || frame!.transform.Parent is not { } container || container.Parent != page.transform)
            return new Vector4(0f, R(-h / 2f), width, h - 100f);
        var r = frame.LocalRect;
        float y = container.LocalPosition.Y + frame.transform.LocalPosition.Y;
        float top = y + r.W - pageClipInset, bottom = y + r.Y + pageClipInset;
        float centre = (top + bottom) / 2f - page.panelTrans!.LocalPosition.Y - page.panel!.clipOffset.Y;
        return new Vector4(0f, centre, width, Math.Max(0f, top - bottom));
    }

    /// <summary>Lays the pages, panels and titles out for a screen of <paramref name="screenSize"/> UI units.</summary>
    public void ResizePages(Vector2 screenSize)
    {
        pageSize = screenSize;
        float w = screenSize.X, h = screenSize.Y;
        float m = R(2f / 3f * w);
        float basis = w;
        if (withSidebar)
        {
            if (sidebarPanel)
            {
                sidebarPanel!.baseClipRegion = new Vector4(0f, 0f, w, h);
                sidebarPanel.clipOffset = Vector2.Zero;
            }
            basis = 2f / 3f * w;
        }
        float b = R(basis);
        float overscan = Overscan();
        if (pauseMenuDragPanel) pauseMenuDragPanel!.baseClipRegion = new Vector4(0f, 0f, b / overscan, h);
        if (titleContainerPanel) titleContainerPanel!.baseClipRegion = new Vector4(0f, 0f, b / overscan, 200f);
        if (titleBacking) titleBacking!.width = (int)MathF.Round(b / overscan);
        if (pauseMenuPageGrid)
        {
            pauseMenuPageGrid!.cellWidth = b;
            pauseMenuPageGrid.cellHeight = h;
        }
        for (int i = 0; i < menuPages.Count; i++)
        {
            var page = menuPages[i];
            if (!page) continue;
            if (page.containerWidget)
            {
                page.containerWidget!.width = (int)m;
                page.containerWidget.height = (int)R(h);
                page.containerWidget.MarkAsChanged();
            }
            if (page.hasPanel && page.panelTrans)
            {
                page.panelTrans!.LocalPosition = new Vector3(0f, R(h / 2f - 50f), 0f);
                if (page.panel)
                {
                    page.panel!.clipOffset = new Vector2(0f, 10f);
                    page.panel.baseClipRegion = PageClip(page, b, h);
                }
            }
        }
        if (sidebarPanel) sidebarPanel!.gameObject.SetActive(withSidebar);
        if (backButtonPanel) backButtonPanel!.SetActive(!withSidebar);
        PlaceContent(w);
        if (pauseMenuPageGrid) pauseMenuPageGrid!.Reposition();
        ChangePage(currentPage, false);

        for (int i = 0; i < menuPages.Count; i++)
            if (menuPages[i] && menuPages[i].rootTransform) menuPages[i].rootTransform!.gameObject.SetActive(true);
        goals.UpdateLabelWidths();
        if (pauseMenuDragPanel) pauseMenuDragPanel!.gameObject.BroadcastMessage("UpdateAnchors");
        if (titleContainerPanel) titleContainerPanel!.gameObject.BroadcastMessage("UpdateAnchors");
        if (withSidebar) { if (sidebarPanel) sidebarPanel!.gameObject.BroadcastMessage("UpdateAnchors"); }
        else if (backButtonPanel) backButtonPanel!.BroadcastMessage("UpdateAnchors");
        ResizeTitles();
        PositionTitles();
    }

    // The page row and the titles are laid out about the content's origin, which must sit in the
    // middle of the pages' part of the screen: the left two thirds beside the sidebar, else all of it.
    // Whole units from the left edge, so that the pages' own whole-unit positions stay whole on screen.
    void PlaceContent(float w)
    {
        var content = contentTrans ? contentTrans!.GetComponent<UIWidget>() : null;
        if (!content || !content!.leftAnchor.IsSet) return;
        content.leftAnchor.relative = 0f;
        content.leftAnchor.absolute = (int)R(withSidebar ? w / 6f : w / 2f);
        content.UpdateAnchors();
    }

    float ScreenWidthUI()
    {
        var gui = GUIManager.Instance;
        if (gui && gui!.screenSizeUI.X > 0f) return gui.screenSizeUI.X;
        return pageSize.X;
    }

    /// <summary>Moves the page row to <paramref name="page"/>, sprung when playing and animated, else at once.</summary>
    public void ChangePage(int page, bool animate)
    {
        currentPage = page;
        float w = ScreenWidthUI();
        float a = withSidebar ? w / 6f : 0f;
        float pageWidth = withSidebar ? w * 2f / 3f : w;
        float x = R(R(a) - R(pageWidth) * currentPage);
        if (pauseMenuDragPanel)
        {
            var dragObject = pauseMenuDragPanel!.gameObject;
            if (Application.IsPlaying && animate)
            {
                CurrentPageIndexCheck(true);
                UISpringPanel.Begin(dragObject, new Vector3(x, 0f, 0f), pageAnimationSpeed);
            }
            else
            {
                var spring = dragObject.GetComponent<UISpringPanel>();
                if (spring) spring!.enabled = false;
                float c = withSidebar ? R(pageWidth) : 0f;
                float e = (c / Overscan() - c) / 2f;
                pauseMenuDragPanel.clipOffset = new Vector2(R(pageWidth) * currentPage + e, 0f);
                dragObject.transform.LocalPosition = new Vector3(x, 0f, 0f);
            }
        }
        bool controller = UICamera.currentScheme == UIControlScheme.Controller;
        for (int i = 0; i < menuPages.Count; i++)
        {
            var page_ = menuPages[i];
            var collider = page_ && page_.titleTransform ? page_.titleTransform!.gameObject.GetComponent<UIBoxCollider>() : null;
            if (collider) collider!.enabled = !controller || i == currentPage;
        }
        previousMenuPos = -1f;
    }

    protected override void Update()
    {
        CurrentPageIndexCheck(false);
        TouchDirection();
    }

    protected override void LateUpdate() => PositionTitles();

    /// <summary>Follows the drag panel: which pages show, their titles' scroll and fade, the current page.</summary>
    public void PositionTitles()
    {
        if (!gameObject.ActiveInHierarchy || !pauseMenuDragPanel) return;
        var dragTrans = pauseMenuDragPanel!.transform;
        float dragX = dragTrans.LocalPosition.X;
        if (dragX == previousMenuPos) return;
        float w = pageSize.X;
        float h = pageSize.Y;
        float p = dragX - (withSidebar ? w / 6f : 0f);
        float cell = pauseMenuPageGrid && pauseMenuPageGrid!.cellWidth > 0f ? pauseMenuPageGrid.cellWidth : (withSidebar ? 2f / 3f * w : w);
        if (cell <= 0f) cell = 1f;
        int count = menuPages.Count;
        int page = (int)(-p / cell);
        float d = Mod(-p, cell) / cell;
        // Dragged past either end the fraction still reads against a real page.
        if (count > 0) page = Math.Clamp(page, 0, count - 1);
        else page = 0;
        currentPage = page;
        previousPage = currentPage;

        bool playing = Application.IsPlaying;
        for (int i = 0; i < count; i++)
        {
            var mp = menuPages[i];
            if (!mp) continue;
            mp.visible = (i == page && d < 0.95f) || (i == page + 1 && d > 0.05f);
            if (mp.rootTransform)
                mp.rootTransform!.gameObject.SetActive(!(panelHiding && playing) || mp.visible);
            if (mp.panel)
            {
                var panelObject = mp.panel!.gameObject;
                if (enableNestedPanels)
                {
                    if (!panelObject.ActiveSelf)
                    {
                        panelObject.SetActive(true);
                        if (mp.visible) panelObject.BroadcastMessage("UpdateAnchors");
                    }
                }
                else
                {
                    // Off and on again: the panel rebuilds its clipping for the new position.
                    if (panelObject.ActiveSelf) panelObject.SetActive(false);
                    panelObject.SetActive(true);
                }
            }
        }

        float sum = 0f;
        for (int i = 0; i < page && i < count; i++) if (menuPages[i]) sum += menuPages[i].spacingToNextTitle;
        float f = count > 0 && menuPages[page] ? d * menuPages[page].spacingToNextTitle : 0f;
        for (int i = 0; i < count; i++)
        {
            var label = menuPages[i] ? menuPages[i].titleLabel : null;
            if (!label) continue;
            float alpha = 1f;
            if (titleFading)
                alpha = i == page ? Lerp(titleFadedAlpha, 1f, 1f - d) : i == page + 1 ? Lerp(titleFadedAlpha, 1f, d) : titleFadedAlpha;
            label!.color = label.color with { a = alpha };
        }
        if (titleScrolling)
        {
            float u = withSidebar ? 2f / 3f * w : 0f;
            float g = withSidebar ? (u / Overscan() - u) / 2f : 0f;
            if (titleContainerPanel) titleContainerPanel!.clipOffset = new Vector2(sum + f + g, 0f);
            // The band stays under the clip region while the row of titles slides over it.
            if (titleBacking) titleBacking!.transform.LocalPosition = new Vector3(sum + f + g, 0f, 0f);
            if (titlePanelTrans) titlePanelTrans!.LocalPosition = new Vector3(u / 4f - sum - f, h / 2f - 60f, 0f);
        }
        previousMenuPos = dragX;
        currentPage = (int)((cell / 2f - p) / cell);
    }

    static float Mod(float a, float b)
    {
        float r = a % b;
        return r < 0f ? r + b : r;
    }

    static float Lerp(float a, float b, float t) => a + (b - a) * Math.Clamp(t, 0f, 1f);

    /// <summary>Lays the titles out in a row, each spaced from the last by half of both widths and the spacing.</summary>
    public void ResizeTitles()
    {
        int x = 0;
        MenuPage? previous = null;
        float previousX = 0f;
        for (int i = 0; i < menuPages.Count; i++)
        {
            var page = menuPages[i];
            if (!page || !page.titleTransform) continue;
            int half = HalfWidth(page);
            if (previous != null)
            {
                x += half + titleSpacing;
                previous.spacingToNextTitle = x - previousX;
            }
            page.titleTransform!.LocalPosition = new Vector3(x, 0f, 0f);
            page.ScaleCollider(titleSpacing);
            previousX = x;
            previous = page;
            x += half;
        }
    }

    // Half the title's width (whole-number halves) times its scale.
    static int HalfWidth(MenuPage page)
    {
        if (!page.titleLabel) return 0;
        int width = (int)page.titleLabel!.printedSize.X;
        return (int)(width / 2 * page.titleLabel.transform.LocalScale.X);
    }

    /// <summary>Posts the page-change sound once for a run of page changes, checking every few frames unless forced.</summary>
    public void CurrentPageIndexCheck(bool force)
    {
        currentPageCheckFrame++;
        if (!force && currentPageCheckFrameRate > 0 && currentPageCheckFrame % currentPageCheckFrameRate != 0) return;
        currentPageIndex = currentPage;
        if (currentPageIndex == currentPageIndexPrevious)
        {
            menuChangeAudioTriggered = false;
            return;
        }
        if (!menuChangeAudioTriggered)
        {
            PlatformServices.Audio.PostEvent(PageChangeSound, gameObject);
            menuChangeAudioTriggered = true;
        }
        currentPageIndexPrevious = currentPageIndex;
    }

    // A drag's first clear direction decides who takes it: the page row (sideways) or the page's own list.
    void TouchDirection()
    {
        if (InputSystem.GetMouseButtonDown(0))
        {
            touchStartPosition = new Vector3(InputSystem.mousePosition, 0f);
            touchActive = false;
        }
        else if (InputSystem.GetMouseButton(0))
        {
            if (touchActive) return;
            var now = InputSystem.mousePosition;
            float dx = MathF.Abs(now.X - touchStartPosition.X), dy = MathF.Abs(now.Y - touchStartPosition.Y);
            if (dx == dy) return;
            touchActive = true;
            SetContainerDepths(dx > dy ? 2 : -2);
        }
        else if (InputSystem.GetMouseButtonUp(0))
        {
            touchActive = false;
            SetContainerDepths(-2);
        }
    }

    void SetContainerDepths(int depth)
    {
        for (int i = 0; i < menuPages.Count; i++)
        {
            var page = menuPages[i];
            if (page && page.containerWidget && page.panel && page.panelTrans) page.containerWidget!.depth = depth;
        }
    }

    /// <summary>Moves, animated, to the page whose title was tapped.</summary>
    public void TitleClick(GameObject go)
    {
        if (!go) return;
        for (int i = 0; i < menuPages.Count; i++)
            if (menuPages[i] && menuPages[i].titleTransform == go.transform)
            {
                ChangePage(i, true);
                return;
            }
    }

    /// <summary>Turns one page forward; ignored on the last page.</summary>
    public void NextPage()
    {
        if (currentPage >= menuPages.Count - 1) return;
        UICamera.hoveredObject = null;
        ChangePage(currentPage + 1, true);
        FocusCurrentTitle();
    }

    /// <summary>Turns one page back; ignored on the first page.</summary>
    public void PreviousPage()
    {
        if (currentPage <= 0) return;
        UICamera.hoveredObject = null;
        ChangePage(currentPage - 1, true);
        FocusCurrentTitle();
    }

    void FocusCurrentTitle()
    {
        if (currentPage < 0 || currentPage >= menuPages.Count) return;
        var page = menuPages[currentPage];
        if (page && page.titleTransform) UICamera.hoveredObject = page.titleTransform!.gameObject;
    }

    // Rows copied from their templates after the screen was readied need its fonts and atlases too.
    void ReadyNewRows(UIList list, int before)
    {
        if (list.rows.Count <= before || !list.listTrans) return;
        LocalisationManager.PrepareLabels(list.listTrans!.gameObject);
        ScreenAtlases.Bind(list.listTrans.gameObject);
        // A copy wakes as a root, outside every panel: off and on again under the list it joins the list's panel.
        for (int i = before; i < list.rows.Count; i++)
        {
            var go = list.rows[i] ? list.rows[i].gameObject : null;
            if (go == null || !go.ActiveSelf) continue;
            go.SetActive(false);
            go.SetActive(true);
        }
    }

    static StatProfile Profile()
    {
        var statsManager = StatsManager.Instance;
        return statsManager ? statsManager!.statsProfile : new StatProfile();
    }

    /// <summary>Fills the goals page from the goal manager's current level.</summary>
    public void UpdateGoalList()
    {
        goalListUpdates++;
        int before = goals.rows.Count;
        goals.Reset();
        var manager = GoalManager.Instance;
        var level = manager ? manager!.currentGoalLevel : null;
        if (manager && (manager!.goalsComplete || level == null))
        {
            goals.ShowRows(false);
            for (int i = 0; i < goalLevelStars.Length; i++) if (goalLevelStars[i]) goalLevelStars[i]!.gameObject.SetActive(false);
            if (goals.emptyMessage) goals.emptyMessage!.SetActive(true);
            if (goalListButton) goalListButton!.SetActive(manager.goalListType == GoalManager.GoalListType.Press);
            return;
        }
        goals.ShowRows(true);
        if (goals.emptyMessage) goals.emptyMessage!.SetActive(false);
        if (goalListButton) goalListButton!.SetActive(false);

        int done = 0;
        var levelGoals = level?.goals ?? Array.Empty<Goal?>();
        for (int i = 0; i < 3; i++)
        {
            var goal = i < levelGoals.Length ? levelGoals[i] : null;
            bool complete = goal != null && goal.complete;
            goals.InsertRow(goal != null ? goal.ToString() : GoalList.MissingGoalText, complete);
            if (complete) done++;
        }
        for (int i = 0; i < goalLevelStars.Length; i++)
        {
            var star = goalLevelStars[i];
            if (!star) continue;
            star!.gameObject.SetActive(true);
            star.color = new Color(0f, 0f, 0f, i < done ? 0.8f : 0.2f);
        }
        int index = manager ? manager!.currentLevel : 0;
        if (goalMedal) goalMedal!.SetActive(manager && index != 0);
        if (goalLevelLabel)
        {
            string text = LocalisationManager.Format("level_number", manager ? index + 1 : 1);
            if (done == 3) text += "*";
            goalLevelLabel!.text = text;
        }
        if (goalMessage) goalMessage!.SetActive(done == 3);
        goals.DisableUnused();
        ReadyNewRows(goals, before);
        if (goalTable) goalTable!.Reposition();
        goals.RepositionTable();
    }

    /// <summary>Fills the statistics page from the profile, each row's value found by member name.</summary>
    public void UpdateStatList()
    {
        statListUpdates++;
        int before = stats.rows.Count;
        stats.Reset();
        var profile = Profile();
        for (int i = 0; i < statsToUse.Length; i++)
        {
            var row = statsToUse[i];
            if (row == null) continue;
            int value = StatValue(profile, row.variableName);
            string suffix = LocalisationManager.HasKey(row.suffix) ? LocalisationManager.Localise(row.suffix) : row.suffix ?? "";
            stats.InsertRow(LocalisationManager.Localise(row.localizedFlag), string.Format("{0}{1}", value.ToString("n0", CultureInfo.CurrentCulture), suffix), false, null, false);
        }
        stats.DisableUnused();
        ReadyNewRows(stats, before);
        stats.RepositionTable();
    }

    /// <summary>The profile's named property, else its named field, else −1 with a warning.</summary>
    public static int StatValue(StatProfile profile, string? name)
    {
        var member = StatProfileField.Find(name);
        if (member != null) return member.Get(profile);
        Log.Warning(string.Format("[GuiPauseMenu] Unable to find propoerty or field for '{0}'", name));
        return -1;
    }

    /// <summary>Fills the scores page: sign-in, the scores near the player, or a prompt to finish a run.</summary>
    public void UpdateScoreList()
    {
        scoreListUpdates++;
        var achievements = AchievementManager.Instance;
        var leaderboards = LeaderboardManager.Instance;
        if (!achievements || !leaderboards || !achievements!.isAuthenticated)
        {
            ShowScoreMessage(gcMsgSignIn);
            if (listContainer) listContainer!.SetActive(false);
            if (signInButton) signInButton!.SetActive(true);
            if (showGCButtons) showGCButtons!.SetActive(false);
            scores.Reset();
            scores.DisableUnused();
            return;
        }
        var board = LeaderboardManager.scoreLeaderboard;
        if (board != null && board.scores != null && (board.scores.Length > 0 || Profile().bestDistance > 0))
        {
            if (scoreMessage) scoreMessage!.SetActive(false);
            if (showGCButtons) showGCButtons!.SetActive(true);
            if (listContainer) listContainer!.SetActive(true);
            if (signInButton) signInButton!.SetActive(false);
            int before = scores.rows.Count;
            scores.Reset();
            var near = LeaderboardManager.leaderboardScoresNearMe;
            for (int i = 0; i < near.Length; i++)
            {
                var score = near[i];
                var friend = LeaderboardManager.GetFriend(score.userID);
                string name = friend != null ? friend.displayName : GameServiceUser.SafeName(score.userID);
                var row = scores.InsertRow(string.Format(ScoreRowFormat, score.rank, name), score.value.ToString("n0", CultureInfo.CurrentCulture), false, null, false);
                if (!row) continue;
                row!.identifier = friend != null ? friend.id : score.userID;
                var avatar = friend?.image;
                row.image = avatar ?? leaderboards!.defaultAvatar;
            }
            scores.DisableUnused();
            ReadyNewRows(scores, before);
            scores.RepositionTable();
            return;
        }
        ShowScoreMessage(gcMsgCompleteRun);
        if (listContainer) listContainer!.SetActive(false);
        if (signInButton) signInButton!.SetActive(false);
        if (showGCButtons) showGCButtons!.SetActive(true);
        scores.Reset();
        scores.DisableUnused();
    }

    void ShowScoreMessage(string key)
    {
        if (scoreMessage) scoreMessage!.SetActive(true);
        if (scoreMessageLabel) scoreMessageLabel!.text = LocalisationManager.Localise(key);
    }

    /// <summary>Rebuilds the page list from the drag panel's "Pages", each page caching its parts, sorted by name.</summary>
    public void CachePageComponents()
    {
        menuPages.Clear();
        var pages = pauseMenuDragPanelTran ? pauseMenuDragPanelTran!.Find(PagesName) : null;
        if (!pages) return;
        for (int i = 0; i < pages!.ChildCount; i++)
        {
            var child = pages.GetChild(i);
            var page = child.gameObject.GetComponent<MenuPage>();
            if (!page)
            {
                Log.Warning("[GuiPauseMenu] Could not find MenuPage component for " + child.gameObject.name, this);
                continue;
            }
            page!.CacheComponents();
            menuPages.Add(page);
        }
        menuPages.Sort(static (a, b) => string.CompareOrdinal(a.gameObject.name, b.gameObject.name));
    }

    /// <summary>Rebuilds the pages from the scene and lays everything out again.</summary>
    public void RefreshMenu()
    {
        CachePageComponents();
        Initialise();
    }
}
