using System.Numerics;
using Sandrift.Engine;
using Sandrift.Engine.Assets;
using Sandrift.Engine.Rendering;
using Sandrift.Engine.UI;
using Sandrift.Progress;
using Sandrift.Tests.Rider;
using Sandrift.UI;

namespace Sandrift.Tests.UI;

/// <summary>The shipped run HUD's goal card beside a rider seen by the main camera.</summary>
public class StartGoalCardPlacementTests : RiderFixture
{
    static bool Overlap(Vector4 a, Vector4 b) => a.X < b.Z && b.X < a.Z && a.Y < b.W && b.Y < a.W;

    public static TheoryData<string, Vector2, bool> Cases => new()
    {
        // where the rider is seen (UI units from the screen centre), the card moves across
        { "under the card", new Vector2(-400f, 30f), true },
        { "at the card's lower edge", new Vector2(-380f, -20f), true },
        { "clear of the card", new Vector2(-300f, -200f), false },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void The_run_start_goal_card_moves_across_the_screen_off_a_rider_it_would_cover(string where, Vector2 riderOnScreen, bool moves)
    {
        States();
        Flat();
        Rider(0f, 0f);
        var goals = new GameObject("GoalManager").AddComponent<GoalManager>();
        goals.goalLevels = new[] { AssetDatabase.Load<GoalLevel>("goals/levels/Level02")! };
        var root = new GameObject("UI Root").AddComponent<UIRoot>();
        // An orthographic camera 72 UI units to the metre, placed so the rider shows at the given point.
        var cam = new GameObject("Main Camera") { tag = "MainCamera" }.AddComponent<Camera>();
        cam.orthographic = true;
        cam.orthographicSize = 5f;
        var riderAt = player.transform.Position;
        cam.transform.Position = new Vector3(riderAt.X - riderOnScreen.X / 72f, riderAt.Y - riderOnScreen.Y / 72f, -10f);
        var hud = EngineObject.Instantiate(AssetDatabase.Load<GameObject>("templates/ui/screens/GameplayScreen")!);
        hud.transform.SetParent(root.transform, false);
        UITools.SetActive(hud, true);
        Frames(1);
        var card = hud.transform.Find(GuiGameplay.StartGoalListName)!;
        var backing = card.GetComponent<GoalList>()!.backing!;
        Assert.True(card.gameObject.ActiveInHierarchy);
        var seen = root.WorldToUI(cam, player.transform.Position);
        Assert.True(Vector2.Distance(new Vector2(seen.X, seen.Y), riderOnScreen) < 2f, $"rider seen at {seen}");
        var first = backing.WorldRect;
        Frames(3);
        var now = backing.WorldRect;
        Assert.Equal(first, now); // it moves at most once in a showing
        var rider = new Vector4(seen.X - 40f, seen.Y - 40f, seen.X + 40f, seen.Y + 40f);
        Assert.Equal(moves, now.X > 0f);
        Assert.False(Overlap(now, rider), $"{where}: card {now} over the rider {rider}");
        // Moved, it keeps off the HUD's counters, pause button, rings and read-out.
        foreach (var name in new[] { "Counters", "Pause", "Goal Progress/Ring 3 Back", "Distance/Backing" })
        {
            var w = hud.transform.Find(name)!.GetComponent<UIWidget>()!;
            Assert.False(Overlap(now, w.WorldRect), $"{where}: card {now} over {name} {w.WorldRect}");
        }
        // A pause shows the HUD again before the card's time is up: it starts from its own place.
        hud.SetActive(false);
        cam.transform.Position += new Vector3(0f, 20f, 0f); // the rider far below it now
        UITools.SetActive(hud, true);
        Frames(2);
        Assert.True(backing.WorldRect.X < -600f, $"back at {backing.WorldRect}");
    }
}
