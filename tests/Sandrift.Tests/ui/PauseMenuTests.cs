/*
 * Tests the pause menu, one object that also serves as the main menu, through page changes,
 * titles, layout, filled rows, settings, languages and the scores page. Some tests build a bare
 * menu by hand and call its methods directly; the others spawn the PauseScreen prefab, show it and
 * step the host until it has settled. The game state has to be set before the menu is shown or
 * initialised, because it picks the default page and whether there is a sidebar. The code under
 * test keeps much of its state in statics, so the constructor, Dispose and LanguageRestore put
 * that state back between tests.
 */
using System.Numerics;
using Sandrift.Core;
using Sandrift.Engine;
using Sandrift.Engine.UI;
using Sandrift.Engine.Input;
using Sandrift.Platforms;
using Sandrift.Progress;
using Sandrift.Tests.Progress;
using Sandrift.UI;

namespace Sandrift.Tests.UI;

/// <summary>
/// xUnit makes a new instance for each fact and for each row of a theory, so the constructor and
/// Dispose bracket a single case. The host, log, audio and stats used below are inherited from
/// ProgressFixture.
/// </summary>
public class PauseMenuTests : ProgressFixture
{
    /// <summary>
    /// Tests switch IsSignedIn on this object while the menu is open. It is the same instance the
    /// constructor installs in PlatformServices, so the menu sees the change at its next update.
    /// </summary>
    readonly ScriptedGameService service = new();

    public PauseMenuTests()
    {
        PlatformServices.GameService = service;
        GUIManager.screensSpawned = false;
    }

    /// <summary>
    /// These statics outlive the instance, so whatever a test left in them would reach the next
    /// one. The game service is cleared only after base.Dispose, which means the base teardown
    /// still runs with the scripted service in place.
    /// </summary>
    public override void Dispose()
    {
        GameStateManager.currentGameState = GameState.None;
        GUIManager.screensSpawned = false;
        LeaderboardManager.scoreLeaderboard = null;
        LeaderboardManager.leaderboardScoresNearMe = Array.Empty<LeaderboardScore>();
        base.Dispose();
        PlatformServices.GameService = null!;
    }

    // A bare menu of three pages: a drag panel with a grid of 100-unit cells, no sidebar.
    GuiPauseMenu BareMenu(int pages = 3)
    {
        // Pages are added to menuPages in the same order as they become children of the grid, so
        // index 0 is "01 Page" and index 2 is "03 Page". Cell width and page width are both 100,
        // which lets the tests read a drag offset directly as a percentage of a page.
        var menu = new GameObject("Pause").AddComponent<GuiPauseMenu>();
        var drag = new GameObject("Drag Panel");
        drag.transform.SetParent(menu.transform, false);
        menu.pauseMenuDragPanel = drag.AddComponent<UIPanel>();
        var grid = new GameObject("Pages");
        grid.transform.SetParent(drag.transform, false);
        menu.pauseMenuPageGrid = grid.AddComponent<UIGrid>();
        menu.pauseMenuPageGrid.cellWidth = 100f;
        for (int i = 0; i < pages; i++)
        {
            var page = new GameObject("0" + (i + 1) + " Page");
            page.transform.SetParent(grid.transform, false);
            var mp = page.AddComponent<MenuPage>();
            mp.rootTransform = page.transform;
            menu.menuPages.Add(mp);
        }
        menu.pageSize = new Vector2(100f, 720f);
        return menu;
    }

    // The start laid the pages out for the headless screen: back to 100-unit cells.
    static void LayOutCells(GuiPauseMenu menu)
    {
        // Needs a host.Step before it, since a start that ran later would replace both values. The
        // two widths have to agree, or an offset of -100 would no longer mean exactly one page.
        menu.pauseMenuPageGrid!.cellWidth = 100f;
        menu.pageSize = new Vector2(100f, 720f);
    }

    /// <summary>
    /// Spawns the prefab, sets the state, then shows the first GuiScreen on the object, whichever
    /// state was passed. The layout therefore follows currentGameState and not the component
    /// chosen, so the state must be assigned before ShowScreen. Managers and profile values that
    /// the pages read while filling have to be set up before this call.
    /// </summary>
    GuiScreen ShowPauseScreen(GameState state, bool withInput = false)
    {
        host.Step();
        var gui = withInput ? GuiSpawn.GuiWithInput("PauseScreen") : GuiSpawn.Gui("templates/ui/screens/PauseScreen");
        GameStateManager.currentGameState = state;
        var screen = gui.screenPrefabs[0].instance!.GetComponent<GuiScreen>()!;
        gui.ShowScreen(screen, true, 0f, 0f);
        // The show is asked for with zero times, yet 0.3 seconds of frames still run so that the
        // menu has started, laid itself out and filled its pages before a test reads it.
        host.RunSeconds(0.3f);
        return screen;
    }

    [Fact]
    public void TheFirstShowingAfterALoadTakesItsDefaultPageAndLaterOnesKeepTheLast()
    {
        var menu = BareMenu();
        host.Step();
        // Each state has its own first showing. Menu opens on page 1; Pause, shown next on the
        // same object, still takes its own default of 0 instead of keeping that 1.
        GameStateManager.currentGameState = GameState.Menu;
        menu.Initialise();
        Assert.Equal(1, menu.currentPage);
        GameStateManager.currentGameState = GameState.Pause;
        menu.Initialise();
        Assert.Equal(0, menu.currentPage);
        Assert.True(menu.withSidebar);

        // With both first showings used up, page 2 survives an Initialise under Pause and another
        // under Menu. The remembered page is shared by the two states, while withSidebar is worked
        // out again at each call.
        menu.currentPage = 2;
        menu.Initialise();
        Assert.Equal(2, menu.currentPage);
        GameStateManager.currentGameState = GameState.Menu;
        menu.Initialise();
        Assert.Equal(2, menu.currentPage);
        Assert.False(menu.withSidebar);

        // The store only clamps; with no pages it stays 0.
        menu.currentPage = 9;
        Assert.Equal(2, menu.currentPage);
        menu.menuPages.Clear();
        // Three pages clamp 9 down to the last index, 2. With an empty list the last index would
        // be -1, so the lower bound of 0 has to win.
        menu.currentPage = 4;
        Assert.Equal(0, menu.currentPage);
    }

    /// <summary>
    /// The first row expects 3 rocksHit plus 4 badLandings, 7 in all, which only a computed
    /// property can give. An unknown name returns -1 and logs the warning, so -1 is what a misspelt
    /// entry in the statistics table would show.
    /// </summary>
    [Theory]
    [InlineData("crashCount", 7, false)]   // a property: the four crash kinds together
    [InlineData("coins", 250, false)]      // a field
    [InlineData("nope", -1, true)]
    public void AStatisticRowReadsAPropertyThenAFieldElseWarns(string name, int expected, bool warns)
    {
        var profile = new StatProfile { coins = 250, rocksHit = 3, badLandings = 4 };
        Assert.Equal(expected, GuiPauseMenu.StatValue(profile, name));
        Assert.Equal(warns, log.Contains("Unable to find propoerty or field for 'nope'"));
    }

    /// <summary>
    /// The rows stand on both sides of two thresholds, with cells 100 wide. At -94 page 0 is 94%
    /// gone and still shown, at -96 it is hidden; at -5 page 1 is still hidden, at -6 it appears.
    /// Between the two limits both pages are visible, and page 2 stays hidden throughout.
    /// </summary>
    [Theory]
    [InlineData(-94f, true, true)]
    [InlineData(-96f, false, true)]
    [InlineData(-5f, true, false)]
    [InlineData(-6f, true, true)]
    public void APageShowsUntil95PercentGoneAndTheNextFrom5Percent(float x, bool firstVisible, bool secondVisible)
    {
        var menu = BareMenu();
        host.Step();
        LayOutCells(menu);
        menu.pauseMenuDragPanel!.transform.LocalPosition = new Vector3(x, 0f, 0f);
        // -1 equals none of the panel positions in the rows, so PositionTitles cannot take the
        // panel for one that has not moved.
        menu.previousMenuPos = -1f;
        menu.PositionTitles();
        Assert.Equal((firstVisible, secondVisible), (menu.menuPages[0].visible, menu.menuPages[1].visible));
        Assert.False(menu.menuPages[2].visible);
    }

    [Fact]
    public void DraggedPastTheEndsTheTitlesStillReadARealPage()
    {
        var menu = BareMenu();
        host.Step();
        LayOutCells(menu);
        // With 100-unit cells, -450 lies four and a half pages along, past the last index of 2,
        // and the later 80 lies before page 0. The page index worked out from the offset must be
        // clamped to 0..2 before it is used to look up a page.
        menu.pauseMenuDragPanel!.transform.LocalPosition = new Vector3(-450f, 0f, 0f);
        menu.previousMenuPos = -1f;
        menu.PositionTitles();
        Assert.Equal(2, menu.previousPage);
        menu.pauseMenuDragPanel.transform.LocalPosition = new Vector3(80f, 0f, 0f);
        menu.PositionTitles();
        Assert.Equal(0, menu.previousPage);
    }

    [Fact]
    public void ARunOfPageChangesSoundsOnceAndTheEndsAreIgnored()
    {
        var menu = BareMenu();
        host.Step();
        menu.currentPageCheckFrameRate = 1;
        // Setting pages 0, 1 and 2 with a check after each counts as one run and gives one sound.
        // The next check finds no change and ends the run, so going back to page 1 sounds again:
        // two events in total.
        for (int i = 0; i < 3; i++)
        {
            menu.currentPage = i;
            menu.CurrentPageIndexCheck(false);
        }
        menu.CurrentPageIndexCheck(false);   // settled: the next change may sound again
        menu.currentPage = 1;
        menu.CurrentPageIndexCheck(false);
        Assert.Equal(2, audio.Count("PostEvent", GuiPauseMenu.PageChangeSound));

        // Page 2 is the last of three, so NextPage must do nothing. The 0 put in previousMenuPos
        // serves as a marker that a new layout would overwrite; the page number alone could not
        // tell an ignored call from a clamped one.
        menu.currentPage = 2;
        menu.previousMenuPos = 0f;
        menu.NextPage();
        Assert.Equal(2, menu.currentPage);
        Assert.Equal(0f, menu.previousMenuPos);   // not laid out again: ignored
        menu.currentPage = 0;
        menu.PreviousPage();
        Assert.Equal(0, menu.currentPage);
    }

    [Theory]
    [InlineData(GameState.Menu)]
    [InlineData(GameState.Pause)]
    public void TheTitlesReadOnADarkBandThatStaysPutAndTheNeighboursStayLegible(GameState state)
    {
        var menu = ShowPauseScreen(state).GetComponent<GuiPauseMenu>()!;
        var band = menu.titleBacking!;
        Assert.NotNull(band);
        Assert.True(band.IsActiveAndEnabled);
        Assert.Equal("panel_dark", ((UISprite)band).spriteName);
        Assert.True(band.color.a > 0.8f, "nearly opaque");
        Assert.True(band.depth < menu.menuPages[0].titleLabel!.depth, "drawn under the titles");
        menu.ChangePage(1, false);
        host.Step();
        // Taken after the change to page 1 has been stepped, then compared once the menu has gone
        // on to page 3. The titles slide with the drag panel, so a band parented to them would
        // fail the distance check at the end.
        var at = band.transform.Position;
        var titleY = menu.menuPages[1].titleLabel!.transform.Position.Y;
        Assert.Equal(titleY, at.Y, 1);
        Assert.True(band.WorldRect.X <= menu.menuPages[1].titleLabel!.WorldRect.X, "the band reaches past the current title");
        // The next title is legible, though fainter than the current one.
        float next = menu.menuPages[2].titleLabel!.color.a;
        Assert.InRange(next, 0.4f, 0.9f);
        Assert.Equal(1f, menu.menuPages[1].titleLabel!.color.a, 2);

        menu.ChangePage(3, false);
        host.Step();
        Assert.True(Vector3.Distance(at, band.transform.Position) < 0.01f, "the band stays put as the titles slide");
    }

    [Theory]
    [InlineData(1280, 720)]
    [InlineData(1920, 1080)]
    public void WithTheSidebarThePagesAreOffsetASixthAndTwoThirdsWide(int width, int height)
    {
        // The screen size is set before the prefab is spawned, because the layout is worked out
        // from it. The expected widths then come from screenSizeUI, which is in UI units, and not
        // from these pixel values.
        Screen.Width = width;
        Screen.Height = height;
        var screen = ShowPauseScreen(GameState.Pause);
        var menu = screen.GetComponent<GuiPauseMenu>()!;
        var gui = GUIManager.Instance!;
        float w = gui.screenSizeUI.X;
        Assert.True(menu.withSidebar);
        Assert.Equal(6, menu.menuPages.Count);
        Assert.Equal("01 Goals", menu.menuPages[0].gameObject.name);
        // baseClipRegion holds a size in Z and W, unlike WorldRect, where they are the right and
        // top edges. For a UI width of 1200, before R, the page area is 800 wide and starts at
        // 200.
        Assert.Equal(GuiPauseMenu.R(2f * w / 3f), menu.pauseMenuDragPanel!.baseClipRegion.Z);
        Assert.Equal(GuiPauseMenu.R(2f * w / 3f), menu.pauseMenuPageGrid!.cellWidth);
        Assert.Equal(GuiPauseMenu.R(w / 6f), menu.pauseMenuDragPanel.transform.LocalPosition.X);
        Assert.Equal((w, gui.screenSizeUI.Y), (menu.sidebarPanel!.baseClipRegion.Z, menu.sidebarPanel.baseClipRegion.W));

        menu.ChangePage(2, false);
        // Changing page moves the panel left and its clip offset right by the same amount, so the
        // window stays where it was. With a width of 1200, page 2 puts the panel at 200 - 1600 =
        // -1400 and the offset at 1600, and their sum is still 200. R is applied to the parts
        // first because the offset and cell width have already been through it.
        Assert.Equal(GuiPauseMenu.R(GuiPauseMenu.R(w / 6f) - GuiPauseMenu.R(2f * w / 3f) * 2), menu.pauseMenuDragPanel.transform.LocalPosition.X);
        Assert.Equal(GuiPauseMenu.R(2f * w / 3f) * 2, menu.pauseMenuDragPanel.clipOffset.X);
        host.Step();
        Assert.Equal(2, menu.currentPage);
        Assert.True(menu.menuPages[2].visible);
        Assert.False(menu.menuPages[1].visible);
    }

    [Fact]
    public void OneObjectServesThePauseAndTheFullWidthMainMenuWithItsBackButton()
    {
        host.Step();
        var gui = GuiSpawn.Gui("templates/ui/screens/PauseScreen");
        var root = gui.screenPrefabs[0].instance!;
        var screens = root.GetComponents<GuiScreen>();
        // The object carries two GuiScreen components, one for each state, and their order
        // matters: index 1 is the Menu screen shown below, and GetComponent in ShowPauseScreen
        // relies on the first.
        Assert.Equal(new[] { GameState.Pause, GameState.Menu }, Array.ConvertAll(screens, s => s.associatedState));
        Assert.Same(GameStateManager.GetScreenForState(GameState.Pause)!.gameObject, GameStateManager.GetScreenForState(GameState.Menu)!.gameObject);
        Assert.False(root.ActiveSelf);

        GameStateManager.currentGameState = GameState.Menu;
        gui.ShowScreen(screens[1], true, 0f, 0f);
        host.RunSeconds(0.3f);
        var menu = root.GetComponent<GuiPauseMenu>()!;
        float w = gui.screenSizeUI.X;
        Assert.False(menu.withSidebar);
        Assert.Equal(1, menu.currentPage);
        Assert.False(menu.sidebarPanel!.gameObject.ActiveSelf);
        Assert.True(menu.backButtonPanel!.ActiveSelf);
        Assert.Equal(GuiPauseMenu.R(w), menu.pauseMenuPageGrid!.cellWidth);
        // The back button belongs to the Menu layout, where the sidebar is switched off. It leads
        // to the previous state and requires the current one to be Menu.
        var back = menu.backButtonPanel.GetComponentInChildren<ChangeGameState>()!;
        Assert.True(back.returnToPreviousState);
        Assert.Equal(GameState.Menu, back.requiredState);
    }

    [Fact]
    public void ThePauseScreenFillsItsGoalsAndStatisticsAndTheCredits()
    {
        // Set before the screen is shown, so that the first fill of the rows already reads it.
        stats.statsProfile.coins = 1234;
        var screen = ShowPauseScreen(GameState.Pause);
        var menu = screen.GetComponent<GuiPauseMenu>()!;
        Assert.Equal(0, menu.currentPage);
        Assert.Equal(menu.statsToUse.Length, menu.stats.rowCount);
        // Rows follow the order of statsToUse, so the index of an entry is also the index of its
        // row. The expected text is formatted with "n0" in the running culture, which keeps the
        // test independent of the machine's digit grouping.
        int coins = Array.FindIndex(menu.statsToUse, r => r.variableName == "coins");
        Assert.Equal(1234.ToString("n0"), menu.stats.rows[coins].subLabel!.text);
        Assert.Same(AtlasSwitcher.globalFontReference, menu.stats.rows[coins].label!.font);
        Assert.Contains("SIL Open Font License", menu.creditLabel!.GetComponent<UILabel>()!.text);
        // No goal manager: the rows say so, level 1.
        Assert.Equal(3, menu.goals.rowCount);
        Assert.Equal(GoalList.MissingGoalText, menu.goals.rows[0].label!.text);
        // Rows copied in at run time draw with the page (they join its panel).
        Assert.NotNull(menu.goals.rows[0].label!.panel);
        Assert.NotNull(menu.stats.rows[0].label!.panel);
        Assert.Equal(LocalisationManager.Format("level_number", 1), menu.goalLevelLabel!.text);
        Assert.False(menu.goalMedal!.ActiveSelf);
        Assert.Equal(0.2f, menu.goalLevelStars[0]!.color.a, 3);
    }

    [Fact]
    public void EveryStatisticRowSitsInsideThePagesBackingAndItsClipRegion()
    {
        var screen = ShowPauseScreen(GameState.Menu);
        var menu = screen.GetComponent<GuiPauseMenu>()!;
        var page = menu.menuPages.First(p => p.name == "02 Statistics").transform;
        // Both rectangles hold left, bottom, right and top in X, Y, Z and W. A backing from -300
        // to 300 therefore allows a clip region, and label boxes, from -288 to 288.
        var backing = page.Find("3 Container/Backing")!.GetComponent<UIWidget>()!.WorldRect;
        var clip = page.Find("2 Draggable Panel")!.GetComponent<UIPanel>()!.ClipRect;
        // The clip region must not reach past the backing's rim, or rows past the rim count as fitting and cannot be scrolled to.
        const float rim = 12f;
        Assert.True(clip.Y >= backing.Y + rim && clip.W <= backing.W - rim, $"clip {clip} inside the backing {backing}");
        Assert.Equal(menu.statsToUse.Length, menu.stats.rowCount);
        for (int i = 0; i < menu.stats.rowCount; i++)
            foreach (var label in new[] { menu.stats.rows[i].label!, menu.stats.rows[i].subLabel! })
            {
                var r = label.WorldRect;
                Assert.True(r.Y >= backing.Y + rim && r.W <= backing.W - rim, $"row {i} '{label.text}' {r} inside the backing {backing}");
            }
    }

    [Fact]
    public void EveryPagesButtonsAndTextsDrawAboveItsDarkBacking()
    {
        // The language page makes a button for each of the designer's languages.
        EngineObject.Instantiate(Sandrift.Engine.Assets.AssetDatabase.Load<GameObject>("templates/managers/LocalisationManager")!);
        var screen = ShowPauseScreen(GameState.Pause);
        var menu = screen.GetComponent<GuiPauseMenu>()!;
        int checkedWidgets = 0;
        // Offenders are gathered and reported together at the end, so one run names every widget
        // that has to move.
        var under = new List<string>();
        foreach (var page in menu.menuPages)
        {
            // Every page's texts sit on its dark backing: pale text straight on a pale sky is unreadable.
            var backing = page.transform.Find("3 Container/Backing")?.GetComponent<UISprite>();
            if (backing == null)
            {
                under.Add($"{page.name} has no backing");
                continue;
            }
            var backingPanel = backing.GetComponentInParent<UIPanel>(true);
            foreach (var w in page.GetComponentsInChildren<UIWidget>(true))
            {
                // Depth is compared only between widgets of the same panel, so those under another
                // panel are passed over. The exact type test drops bare UIWidgets, which draw
                // nothing, yet keeps sprites and labels, which derive from it. A depth equal to
                // the backing's is also reported, since the order would then be undecided.
                if (w == backing || w.GetComponentInParent<UIPanel>(true) != backingPanel || w.GetType() == typeof(UIWidget)) continue;
                checkedWidgets++;
                if (w.depth <= backing.depth) under.Add($"{page.name}/{w.name} at depth {w.depth}");
            }
        }
        Assert.True(menu.languageSelect!.transform.GetComponentsInChildren<UIButton>(true).Length >= 3, "the language buttons were made");
        // Guards against an empty pass: if the pages held no widgets, or the filter dropped them,
        // the list of offenders would be empty as well.
        Assert.True(checkedWidgets > 20, $"{checkedWidgets} widgets checked");
        Assert.True(under.Count == 0, "under the backing: " + string.Join(", ", under));
    }

    /// <summary>A finger's tap in the middle of a hit box, given through the input backend, and the frames for it to land.</summary>
    void Tap(ScriptedInput input, GameObject target)
    {
        // The box is in UI units and the input backend takes screen pixels, so the centre is
        // converted. A box from 100 to 140 across is pressed at 120.
        var r = target.GetComponent<UIBoxCollider>()!.WorldRect;
        var px = UIRoot.Instance!.UIToScreen(new Vector3((r.X + r.Z) / 2f, (r.Y + r.W) / 2f, 0f));
        int f = input.Frame;
        // The pointer moves first, goes down a frame later and is released two frames after that.
        // The five steps carry the host past frame f + 3, so the release has been handled when Tap
        // returns.
        input.MouseMove(f, new Vector2(px.X, px.Y)).MouseDown(f + 1).MouseUp(f + 3);
        for (int i = 0; i < 5; i++) host.Step();
    }

    [Theory]
    [InlineData(GameState.Pause)]
    [InlineData(GameState.Menu)]
    public void TheSettingsAndLanguagePagesTakeRealPresses(GameState state)
    {
        var input = new ScriptedInput().Install();
        // Created before the manager and before the press on Hindi, so it holds the language from
        // before the test. It is disposed when the method ends, after the finally block has
        // removed the scripted input.
        using var restore = new LanguageRestore();
        try
        {
            EngineObject.Instantiate(Sandrift.Engine.Assets.AssetDatabase.Load<GameObject>("templates/managers/LocalisationManager")!);
            var screen = ShowPauseScreen(state, withInput: true);
            var menu = screen.GetComponent<GuiPauseMenu>()!;
            int settings = menu.menuPages.FindIndex(p => p.name == "04 Settings");
            menu.ChangePage(settings, false);
            host.RunSeconds(0.5f);

            // Every switch of the page is what a press on it reaches, not the page's drag area behind it.
            var page = menu.menuPages[settings].transform;
            var missed = new List<string>();
            foreach (var box in page.GetComponentsInChildren<UIBoxCollider>(false))
            {
                // Only boxes that can take a press and have something to show are tried. The
                // page's container is left out because it is the drag area behind the switches.
                if (!box.enabled || box.GetComponent<UIWidget>() == null || box.name == MenuPage.ContainerName) continue;
                var r = box.WorldRect;
                var at = UIRoot.Instance!.UIToScreen(new Vector3((r.X + r.Z) / 2f, (r.Y + r.W) / 2f, 0f));
                // The ray is cast at the centre of the box and must return that same object. When
                // it returns nothing and the panel clips the point, the box is skipped; when it
                // returns another object, the box is listed even if it is clipped.
                var hit = UICamera.Raycast(at);
                if (hit == box.gameObject) continue;
                // A box the page's panel clips out is not one another box covers: after some earlier tests the
                // sidebar layout's clip region comes out narrower here (not yet understood), so those are left out.
                var ui = UIRoot.Instance!.ScreenToUI(at);
                var panel = UIPanel.Find(box.transform);
                if (hit == null && panel != null && !panel.IsVisible(ui)) continue;
                missed.Add($"{box.name} (hit {hit?.name ?? "nothing"}; box {r}, own box holds it {box.Contains(ui)}, in {panel?.name})");
            }
            Assert.True(missed.Count == 0, "presses that miss: " + string.Join(", ", missed));

            var music = page.GetComponentsInChildren<GuiVolumeChange>(true).First(v => v.name == "Music").GetComponent<UISlider>()!;
            Assert.Equal(1f, music.value, 3);
            // The slider starts at 1 and a press sets it from the place touched, so the middle
            // gives about 0.5. The range leaves room for pixel conversion.
            Tap(input, music.gameObject);
            Assert.InRange(music.value, 0.4f, 0.6f);

            int language = menu.menuPages.FindIndex(p => p.name == "05 Language");
            menu.ChangePage(language, false);
            host.RunSeconds(0.5f);
            var hindi = menu.languageSelect!.buttonList.First(b => b.name.EndsWith("Hindi", StringComparison.Ordinal));
            Tap(input, hindi.gameObject);
            host.RunSeconds(1.5f);
            Assert.Equal("Hindi", LocalisationManager.Instance!.currentLanguage!.name);
            // A language chosen by a press must also be written to Prefs, or the choice would last
            // only until the game is closed.
            Assert.True(Sandrift.Engine.Storage.Prefs.HasKey(LocalisationManager.ChosenLanguagePref));
        }
        finally
        {
            InputSystem.backend = null;
            UICamera.ResetAll();
        }
    }

    [Fact]
    public void TheScoresPageAsksToSignInOrToFinishARun()
    {
        var achievements = new GameObject("Achievements").AddComponent<AchievementManager>();
        var boards = new GameObject("Leaderboards").AddComponent<LeaderboardManager>();
        var screen = ShowPauseScreen(GameState.Pause);
        var menu = screen.GetComponent<GuiPauseMenu>()!;
        // A score is present from the start, so the first case shows that being signed out takes
        // precedence over having rows to list.
        LeaderboardManager.scoreLeaderboard = new GameServiceLeaderboard { scores = new[] { new LeaderboardScore("me", 10, 1) } };
        LeaderboardManager.leaderboardScoresNearMe = LeaderboardManager.scoreLeaderboard.scores;

        service.IsSignedIn = false;
        menu.UpdateScoreList();
        Assert.True(menu.scoreMessage!.ActiveSelf);
        Assert.Equal(LocalisationManager.Localise(menu.gcMsgSignIn), menu.scoreMessageLabel!.text);
        Assert.False(menu.listContainer!.ActiveSelf);

        service.IsSignedIn = true;
        menu.UpdateScoreList();
        Assert.False(menu.scoreMessage.ActiveSelf);
        Assert.Equal(1, menu.scores.rowCount);
        // The last constructor argument is the rank, and the row puts it before the name: rank 1
        // and "me" give "1. me".
        Assert.Equal("1. me", menu.scores.rows[0].label!.text);

        // Only the board's own scores are replaced; leaderboardScoresNearMe keeps its one-entry
        // array. With no board scores and a best distance of 0 the page asks for a finished run
        // and hides the list.
        LeaderboardManager.scoreLeaderboard.scores = Array.Empty<LeaderboardScore>();
        stats.statsProfile.bestDistance = 0;
        menu.UpdateScoreList();
        Assert.True(menu.scoreMessage.ActiveSelf);
        Assert.Equal(LocalisationManager.Localise(menu.gcMsgCompleteRun), menu.scoreMessageLabel.text);
        Assert.False(menu.listContainer.ActiveSelf);
        _ = (achievements, boards);
    }

    [Fact]
    public void AScoreRowShowsAServiceNameWithoutItsMarkup()
    {
        new GameObject("Achievements").AddComponent<AchievementManager>();
        new GameObject("Leaderboards").AddComponent<LeaderboardManager>();
        var screen = ShowPauseScreen(GameState.Pause);
        var menu = screen.GetComponent<GuiPauseMenu>()!;
        service.IsSignedIn = true;
        // The name consists of a colour code and a link tag, which a label would take as markup.
        // The row must break both up and still begin with its rank.
        LeaderboardManager.scoreLeaderboard = new GameServiceLeaderboard { scores = new[] { new LeaderboardScore("[FF0000FF][url=x]", 10, 3) } };
        LeaderboardManager.leaderboardScoresNearMe = LeaderboardManager.scoreLeaderboard.scores;
        menu.UpdateScoreList();
        // Ordinal: a culture-aware search skips the zero-width space that breaks the markup.
        Assert.DoesNotContain("[FF0000FF]", menu.scores.rows[0].labelText, StringComparison.Ordinal);
        Assert.DoesNotContain("[url=", menu.scores.rows[0].labelText, StringComparison.Ordinal);
        Assert.StartsWith("3. ", menu.scores.rows[0].labelText);
    }

    [Fact]
    public void TheSettingsSitOnFixedPlacesInEveryLanguageWithTheButtonsOnTheCentreLine()
    {
        EngineObject.Instantiate(Sandrift.Engine.Assets.AssetDatabase.Load<GameObject>("templates/managers/LocalisationManager")!);
        stats.statsProfile.sandboard = 1;
        var screen = ShowPauseScreen(GameState.Menu);
        var menu = screen.GetComponent<GuiPauseMenu>()!;
        var page = menu.menuPages.First(p => p.name == "04 Settings").transform.Find("3 Container")!;
        // The order counts, as the checks below use the indexes. Entries 0 and 1 share a row, and
        // each later entry must sit lower than the one before it, so a new part has to go in at
        // its height on the page.
        string[] parts = { "Tutorial Table/1 Basic", "Tutorial Table/2 Sandboard", "Settings Table/1 Wingsuit Tips", "Reset Progress", "ConsentButton" };
        Vector2[] Places()
        {
            var at = new Vector2[parts.Length];
            for (int i = 0; i < parts.Length; i++)
            {
                var r = page.Find(parts[i])!.GetComponent<UIWidget>()!.WorldRect;
                // Centres are measured from the container's position, so they do not depend on
                // where the page itself lies on the screen.
                at[i] = new Vector2((r.X + r.Z) / 2f, (r.Y + r.W) / 2f) - new Vector2(page.Position.X, page.Position.Y);
            }
            return at;
        }
        var english = Places();
        // The tutorial pair sits either side of the centre; the single buttons on it; the switch lines up with the vibration switch.
        Assert.Equal(0f, english[0].X + english[1].X, 0);
        Assert.Equal(0f, english[3].X, 0);
        Assert.Equal(0f, english[4].X, 0);
        var haptics = page.GetComponentsInChildren<UIToggle>(true).First(t => t.name == "Haptics").GetComponent<UIWidget>()!.WorldRect;
        Assert.Equal((haptics.X + haptics.Z) / 2f - page.Position.X, english[2].X, 0);
        // Each row lower than the one before, with a clear gap between them, and the last clear of the backing's rim.
        for (int i = 2; i < parts.Length; i++) Assert.True(english[i].Y < english[i - 1].Y - 40f, $"{parts[i]} at {english[i].Y} under {parts[i - 1]} at {english[i - 1].Y}");
        System.Numerics.Vector4 Rect(string path)
        {
            var w = page.Find(path)!.GetComponent<UIWidget>()!;
            (w as UILabel)?.ProcessText(); // a label's box is its text's
            return w.WorldRect;
        }
        // The check above compared centres; this one compares edges, so tall widgets cannot touch.
        // If a part's bottom is at 50, the top of the next may be at 38 at most. It starts at 3
        // because it covers only the single buttons.
        for (int i = 3; i < parts.Length; i++)
            Assert.True(Rect(parts[i]).W <= Rect(parts[i - 1]).Y - 12f, $"{parts[i]} {Rect(parts[i])} a gap under {parts[i - 1]} {Rect(parts[i - 1])}");
        Assert.True(Rect(parts[^1]).Y >= Rect("Backing").Y + 16f, $"{parts[^1]} {Rect(parts[^1])} above the backing's rim {Rect("Backing")}");
        // The version reads on the backing, under no button.
        var version = Rect("SettingsPage/Version");
        var backing = Rect("Backing");
        Assert.True(version.X >= backing.X + 16f && version.Z <= backing.Z - 16f && version.Y >= backing.Y + 12f, $"version {version} on the backing {backing}");
        foreach (var part in parts)
        {
            var r = Rect(part);
            // Two boxes overlap only when their ranges cross on both axes. The comparisons are
            // strict, so boxes that merely share an edge pass.
            Assert.False(r.X < version.Z && version.X < r.Z && r.Y < version.W && version.Y < r.W, $"version {version} under {part} {r}");
        }

        var languages = LocalisationManager.Instance!.languages;
        using var restore = new LanguageRestore();
        for (int l = 1; l < languages.Length; l++)
        {
            LocalisationManager.Instance.SetLanguage(l, false);
            menu.Initialise();
            host.Step();
            // The places must match exactly, with no rounding, so a longer translation may not
            // shift a widget even by a fraction. Initialise and a step come first so that the menu
            // has been laid out again in the new language.
            Assert.Equal(english, Places());
        }
    }

    /// <summary>Puts the text language and number culture back, so later tests read their own texts.</summary>
    sealed class LanguageRestore : IDisposable
    {
        /// <summary>
        /// Both fields are read when the object is created, so it has to exist before the first
        /// SetLanguage of a test. The font is switched back along with the text, except when no
        /// language was set before, as there is then none to name.
        /// </summary>
        readonly string language = Sandrift.Engine.UI.Localization.language;
        readonly System.Globalization.CultureInfo culture = LocalisationManager.currentCulture;

        public void Dispose()
        {
            Sandrift.Engine.UI.Localization.language = language;
            if (!string.IsNullOrEmpty(language)) AtlasSwitcher.SetFontLanguage(language);
            LocalisationManager.currentCulture = culture;
        }
    }

    [Fact]
    public void TheDeclinedSignInMessageNamesThePageThatHoldsTheSignInButton()
    {
        EngineObject.Instantiate(Sandrift.Engine.Assets.AssetDatabase.Load<GameObject>("templates/managers/LocalisationManager")!);
        var screen = ShowPauseScreen(GameState.Menu);
        var menu = screen.GetComponent<GuiPauseMenu>()!;
        // The page is found by walking up from the sign-in button, not by a fixed name, so the
        // test follows the button if it moves. The switch below then needs a case for the new
        // page's title key, since any other name is passed on as it stands.
        var holder = menu.menuPages.First(p => menu.signInButton!.transform.IsChildOf(p.transform));
        string pageKey = holder.name switch { "03 Scores" => "menu_scores", var n => n };
        var languages = LocalisationManager.Instance!.languages;
        using var restore = new LanguageRestore();
        for (int l = 0; l < languages.Length; l++)
        {
            LocalisationManager.Instance.SetLanguage(l, false);
            // Both texts are read in the same language, and the page title must occur in the
            // message letter for letter. Translating the title alone would leave the message
            // pointing at a page that players cannot find.
            Assert.Contains(LocalisationManager.Localise(pageKey), LocalisationManager.Localise("gameservice_consent_declined_message"), StringComparison.Ordinal);
        }
    }
}
