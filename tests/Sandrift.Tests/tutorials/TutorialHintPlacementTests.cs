/*
 * Lays out the screen hints of the listed tutorial steps over the gameplay HUD and checks that no
 * hint box covers a HUD block. The HUD is built once and its widget rectangles are recorded; then
 * each screen-anchored hint is opened alone, measured at full size and hidden again. Both kinds of
 * rectangle are world rectangles, so they can be compared directly.
 */
using System.Numerics;
using Sandrift.Core;
using Sandrift.Engine;
using Sandrift.Engine.Assets;
using Sandrift.Engine.UI;
using Sandrift.Tests.UI;
using Sandrift.UI;

namespace Sandrift.Tests.Tutorials;

/// <summary>The shipped tutorials' screen hints laid out beside the shipped run HUD.</summary>
public class TutorialHintPlacementTests : PopupFixture
{
    static readonly string[] steps = { "BasicJump", "BasicBackflip", "BasicLanding", "BasicChasm", "BasicFinish", "SandboardWall", "WingsuitFlight" };

    /// <summary>
    /// Rectangles hold their lower corner in X and Y and their upper corner in Z and W. The
    /// comparisons are strict, so boxes that only touch do not overlap: spans 0 to 10 and 10 to 20
    /// fail on 10 &lt; 10.
    /// </summary>
    static bool Overlap(Vector4 a, Vector4 b) => a.X < b.Z && b.X < a.Z && a.Y < b.W && b.Y < a.W;

    [Fact]
    public void Hints_at_the_top_of_the_screen_clear_the_counters_the_goal_rings_and_the_score()
    {
        var root = new GameObject("UI Root").AddComponent<UIRoot>();
        var hudTemplate = AssetDatabase.Load<GameObject>("templates/ui/screens/GameplayScreen")!;
        var hud = EngineObject.Instantiate(hudTemplate);
        hud.transform.SetParent(root.transform, false);
        hud.SetActive(true);
        // The HUD gets a step to lay itself out before its rectangles are read.
        host.Step();
        var blocks = new List<(string name, Vector4 rect)>();
        foreach (var name in new[] { "Counters", "Goal Progress/Ring 1 Back", "Goal Progress/Ring 3 Back", "Score/Label", "Distance/Label", "Pause" })
        {
            var w = hud.transform.Find(name)?.GetComponent<UIWidget>();
            Assert.True(w != null, $"the HUD has a widget {name}");
            blocks.Add((name, w!.WorldRect));
        }

        int checkedHints = 0;
        foreach (var stepName in steps)
        {
            var step = AssetDatabase.Load<TutorialStep>("tutorials/steps/" + stepName)!;
            foreach (var trigger in step.popupTriggers ?? Array.Empty<PopupTrigger>())
                foreach (var settings in trigger.popups ?? Array.Empty<PopupNotification.Settings>())
                {
                    if (settings.anchorType != PopupNotification.AnchorType.AnchorToScreen) continue;
                    var popup = Open(settings);
                    // A popup grows as it opens, so measuring it earlier would give too small a
                    // box and could miss an overlap.
                    UntilScaledIn(popup);
                    host.Step();
                    var box = popup.box!.WorldRect;
                    foreach (var (name, rect) in blocks)
                        Assert.False(Overlap(box, rect), $"{stepName} '{settings.message}' at {box} covers the HUD's {name} at {rect}");
                    popup.Hide(false);
                    checkedHints++;
                }
        }
        // Guards against an empty pass: with no triggers or no screen-anchored hints the loops
        // would check nothing and still succeed.
        Assert.True(checkedHints >= 6, $"{checkedHints} hints checked");
    }
}
