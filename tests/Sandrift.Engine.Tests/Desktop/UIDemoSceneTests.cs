/*
 * Drives the UI demo scene from start to end in one test: build, mouse click, controller walk,
 * then a swap of atlas and font while it runs. The steps share one world and one log, so their
 * order matters, and the last check for warnings covers everything logged since the start.
 */
using System.Numerics;
using Sandrift.Desktop.Demo;
using Sandrift.Engine.Input;
using Sandrift.Engine.Rendering;
using Sandrift.Engine.UI;

namespace Sandrift.Engine.Tests.Desktop;

public class UIDemoSceneTests : DesktopSceneFixture
{
    [Fact]
    public void The_ui_demo_builds_clean_answers_a_click_and_swaps_atlases_live()
    {
        Screen.Width = 1280;
        Screen.Height = 720;
        UIDemoScene.Build();
        host.Run(3);
        Assert.DoesNotContain(log.Entries, e => e.Level >= LogLevel.Warning);
        // The upper limit follows the number of rows, so it still fits when the demo's list grows.
        Assert.True(UIDraw.LastWidgetCount > 20 && UIDraw.LastWidgetCount < 3 * UIDemoScene.Rows, $"{UIDraw.LastWidgetCount} widgets drawn");

        // The first row sits at the list's top: click it.
        var row = UIDemoScene.List!.panel!.widgets.First(w => w.name == "Row 00");
        // The widget's position is in UI space while scripted mouse input takes screen positions.
        var at = UIDemoScene.Root!.UIToScreen(row.transform.Position);
        new ScriptedInput().MouseMove(0, at).MouseDown(1).MouseUp(3).Install();
        host.Run(5);
        // Widget names count from 00 but the log counts from 1, so "Row 00" reports row 1.
        Assert.Contains(log.Entries, e => e.Message == "[UIDemoRow] clicked row 1");

        // A controller: the d-pad walks down the rows from the first, Action1 presses like a touch.
        new ScriptedInput().Attach(0, 1, "Pad").ControlDown(2, 1, ControllerControl.DPadDown).ControlUp(3, 1, ControllerControl.DPadDown)
            .ControlDown(4, 1, ControllerControl.DPadDown).ControlUp(5, 1, ControllerControl.DPadDown)
            .ControlDown(6, 1, ControllerControl.Action1).ControlUp(8, 1, ControllerControl.Action1).Install();
        // Clears the hover left by the mouse, so the controller does not start from it.
        UICamera.hoveredObject = null;
        // The script's last event is at frame 8, so ten frames take in the release of Action1. Two
        // steps down from row 1 end on row 3.
        host.Run(10);
        Assert.Equal(UIControlScheme.Controller, UICamera.currentScheme);
        Assert.Contains(log.Entries, e => e.Message == "[UIDemoRow] clicked row 3");

        var before = UIDemoScene.MenuAtlas!.Resolve();
        UIDemoScene.SwapAtlas();
        Assert.NotSame(before, UIDemoScene.MenuAtlas.Resolve());
        Assert.Equal("UD", UIDemoScene.MenuAtlas.Resolve()!.set);
        Assert.Equal("UD", UIFontLibrary.TextureSet);
        UIDemoScene.SwapFont();
        Assert.Equal("Plain", UIDemoScene.LabelFont!.Resolve().name);
        // Draws with the swapped atlas and font, so that trouble in using them can reach the log
        // before it is checked.
        host.Run(2);
        Assert.DoesNotContain(log.Entries, e => e.Level >= LogLevel.Warning);
    }
}
