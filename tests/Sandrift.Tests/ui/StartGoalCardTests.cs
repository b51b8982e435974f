/*
 * Fills the run HUD's goal card with each goal level that loads, in three languages, and measures
 * the laid-out rows against the card's backing. ShippedLanguage sets text and font before the
 * screen is made, and goes back to English when the test ends. Misfits are gathered as strings
 * over all levels, so a failure can list up to five at once.
 */
using Sandrift.Engine;
using Sandrift.Engine.Assets;
using Sandrift.Engine.UI;
using Sandrift.Progress;
using Sandrift.UI;

namespace Sandrift.Tests.UI;

/// <summary>The run HUD's goal card as shipped, filled with every goal level in each language.</summary>
public class StartGoalCardTests : PopupFixture
{
    [Theory]
    [InlineData("English")]
    [InlineData("Arabic")]
    [InlineData("Hindi")]
    public void Every_levels_three_goals_lie_inside_the_card_with_their_strikes_through_them(string language)
    {
        using var shipped = new ShippedLanguage(language);
        var hud = ShippedLanguage.Screen("GameplayScreen");
        host.Step();
        var card = hud.transform.Find(GuiGameplay.StartGoalListName)!;
        card.gameObject.SetActive(true);
        var list = card.GetComponent<GoalList>()!;
        var backing = card.Find("Backing")!.GetComponent<UIWidget>()!;
        var manager = new GameObject("GoalManager").AddComponent<GoalManager>();
        manager.goalLevels = Enumerable.Range(1, 60)
            .Select(n => AssetDatabase.Load<GoalLevel>($"goals/levels/Level{n:00}")).Where(l => l != null).Select(l => l!).ToArray();
        Assert.True(manager.goalLevels.Length >= 50);
        var outside = new List<string>();
        for (int n = 0; n < manager.goalLevels.Length; n++)
        {
            // The first fill may create rows whose labels lack the language's font; the second
            // lays the text out again, so the rectangles below are measured in that font.
            manager.currentLevel = n;
            list.UpdateGoalList();
            LocalisationManager.PrepareLabels(card.gameObject); // rows made by the fill take the language's font
            list.UpdateGoalList();
            var b = backing.WorldRect;
            foreach (var row in list.goals.rows)
            {
                var r = row.label!.WorldRect;
                // X and Y are the low edges, Z and W the high ones. With the backing's Y at 100, a
                // row whose Y is 103 is reported.
                if (r.X < b.X || r.Z > b.Z || r.Y < b.Y + 4f || r.W > b.W) outside.Add($"level {n + 1} \"{row.label.text}\" {r} in {b}");
                // A done goal's strike goes through its text, not above it.
                float strike = row.strikethrough!.transform.Position.Y;
                // On a wrapped label the middle of the rectangle is no line's middle, so just
                // single lines are checked.
                if (row.label.layout.lineWidths.Count == 1 && MathF.Abs(strike - (r.Y + r.W) / 2f) > 2f) outside.Add($"level {n + 1} strike at {strike} beside {r}");
            }
        }
        Assert.True(outside.Count == 0, string.Join("\n", outside.Take(5)));
        EngineObject.Destroy(hud.transform.Parent!.gameObject);
        host.Step();
    }
}
