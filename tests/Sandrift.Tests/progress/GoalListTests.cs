/*
 * Tests how the goal list widget and the goal flag show the state of a goal manager. The
 * constructor builds two levels of three goals and wires a list by hand with a row template,
 * stars, level label and medal. Each test changes goals or the current level, calls UpdateGoalList
 * or UpdateFlag, and reads the result through small helpers. Nothing refreshes by itself here, so
 * every change needs its own update call before it is asserted.
 */
using Sandrift.Engine;
using Sandrift.Engine.UI;
using Sandrift.Progress;
using Sandrift.Tests.UI;
using Sandrift.UI;

namespace Sandrift.Tests.Progress;

/// <summary>The goal list widget and the goal flag, filled from a goal manager with two levels.</summary>
public class GoalListTests : ProgressFixture
{
    readonly GoalManager manager;
    readonly GoalList list;

    public GoalListTests()
    {
        Localization.Load(LocalisationManager.MainTable);
        manager = new GameObject("GoalManager").AddComponent<GoalManager>();
        manager.goalLevels = new[] { Level("first"), Level("second") };
        var go = new GameObject("Goal List");
        list = go.AddComponent<GoalList>();
        list.goals = UIListTests.NewList();
        // Each row plays "Complete" and "Show Skip Button".
        var rowTemplate = list.goals.rowPrefab!;
        var animations = rowTemplate.AddComponent<GuiAnimateObject>();
        // The skip button's animation starts at 1, so reading 0 after an update proves that the
        // list reset it and that it did not merely keep its default.
        animations.guiAnimations = new[] { new GuiAnimation { name = "Complete" }, new GuiAnimation { name = "Show Skip Button", currentAnimationValue = 1f } };
        // The template must be complete before the first update, because the rows are made from
        // it.
        rowTemplate.GetComponent<UIRow>()!.animations = animations;
        list.goals.emptyMessage = new GameObject("Empty");
        list.stars = new UIElement[3];
        for (int i = 0; i < 3; i++)
        {
            var star = new GameObject("Star " + i);
            list.stars[i] = new UIElement { obj = star, trans = star.transform, sprite = star.AddComponent<UISprite>() };
        }
        var level = new GameObject("Level");
        list.level = new UIElement { obj = level, label = level.AddComponent<UILabel>() };
        list.medal = new UIElement { obj = new GameObject("Medal") };
    }

    static GoalLevel Level(string name) => new()
    {
        name = name,
        goals = new Goal?[]
        {
            new() { name = name + " one", type = Goal.Type.Manual },
            new() { name = name + " two", type = Goal.Type.Manual },
            new() { name = name + " three", type = Goal.Type.Manual },
        },
    };

    float[] StarAlphas() => list.stars.Select(s => s.sprite!.color.a).ToArray();
    bool[] Struck() => list.goals.rows.Select(r => r.strikethrough!.ActiveSelf).ToArray();
    float Complete(int row) => list.goals.rows[row].animations!.GetAnimation("Complete")!.currentAnimationValue;

    [Fact]
    public void The_first_level_with_one_goal_done_lights_one_star_and_shows_the_medal()
    {
        // The second goal is the one completed, yet the first star lights up: stars show how many
        // goals are done, not which ones.
        manager.goalLevels[0].goals[1]!.complete = true;
        list.UpdateGoalList();
        Assert.Equal(new[] { "first one", "first two", "first three" }, list.goals.rows.Select(r => r.labelText));
        Assert.Equal(new[] { false, true, false }, Struck());
        Assert.Equal(new[] { 0f, 1f, 0f }, new[] { Complete(0), Complete(1), Complete(2) });
        Assert.Equal(0f, list.goals.rows[0].animations!.GetAnimation("Show Skip Button")!.currentAnimationValue);
        Assert.Equal(new[] { 0.8f, 0.2f, 0.2f }, StarAlphas());
        Assert.True(list.medal.obj!.ActiveSelf);
        Assert.Equal("Level 1", list.level.label!.text);
        Assert.False(list.goals.emptyMessage!.ActiveSelf);

        // Only the second level hides the medal.
        manager.currentLevel = 1;
        list.UpdateGoalList();
        Assert.False(list.medal.obj.ActiveSelf);
        Assert.Equal("Level 2", list.level.label.text);
        // The second update refills the existing rows; appending would have left six.
        Assert.Equal(3, list.goals.rows.Count);
    }

    [Fact]
    public void Without_complete_when_not_added_a_goal_not_yet_ticked_off_is_not_done()
    {
        // With this off, a goal needs both flags to count as done. The first goal has only
        // complete and stays unstruck; the second also has addedToLevel.
        list.completeWhenNotAdded = false;
        var goals = manager.goalLevels[0].goals;
        goals[0]!.complete = true;
        goals[1]!.complete = true;
        goals[1]!.addedToLevel = true;
        list.UpdateGoalList();
        Assert.Equal(new[] { false, true, false }, Struck());
        Assert.Equal(new[] { 0.8f, 0.2f, 0.2f }, StarAlphas());
    }

    [Fact]
    public void A_missing_goal_reads_goal_missing_and_is_not_done()
    {
        // An empty slot still takes up a row, so the list keeps three rows and shows the
        // placeholder text in the last.
        manager.goalLevels[0].goals[2] = null;
        list.UpdateGoalList();
        Assert.Equal(GoalList.MissingGoalText, list.goals.rows[2].labelText);
        Assert.False(list.goals.rows[2].strikethrough!.ActiveSelf);
    }

    [Fact]
    public void With_every_level_done_the_rows_give_way_and_the_flag_stands()
    {
        // This first update creates the rows and fills the label, so there is something to hide
        // and something to keep.
        list.UpdateGoalList();
        // Two levels have indexes 0 and 1, so 2 lies past the last one and means that every level
        // is done.
        manager.currentLevel = 2;
        list.UpdateGoalList();
        Assert.All(list.goals.rows, r => Assert.False(r.gameObject.ActiveSelf));
        Assert.True(list.goals.emptyMessage!.ActiveSelf);
        // As the widget does: level label, medal and stars keep what they showed.
        Assert.Equal("Level 1", list.level.label!.text);
        Assert.All(list.stars, s => Assert.True(s.obj!.ActiveSelf));

        var flag = new GameObject("Scenery").AddComponent<GoalFlag>();
        flag.goalFlag = new GameObject("Flag");
        flag.hideBird = new GameObject("Bird");
        flag.UpdateFlag();
        Assert.True(flag.goalFlag.ActiveSelf);
        Assert.False(flag.hideBird.ActiveSelf);
        // Going back to an unfinished level must swap the two objects again, so the flag follows
        // the current state and does not latch.
        manager.currentLevel = 1;
        flag.UpdateFlag();
        Assert.False(flag.goalFlag.ActiveSelf);
        Assert.True(flag.hideBird.ActiveSelf);
    }

    [Fact]
    public void Without_a_goal_manager_the_list_warns_and_stays_as_it_is()
    {
        // Destroys the manager at once, without waiting for a frame, so the very next call already
        // finds no instance.
        EngineObject.DestroyImmediate(manager.gameObject);
        list.UpdateGoalList();
        Assert.True(log.Contains("[GoalList] GoalManager instance not found. Has it been instantiated?"));
        // The rows had never been filled, so an empty list shows that the update stopped at the
        // warning.
        Assert.Empty(list.goals.rows);
    }
}
