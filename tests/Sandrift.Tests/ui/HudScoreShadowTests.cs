using Sandrift.Engine;
using Sandrift.Engine.Assets;
using Sandrift.Engine.UI;
using Sandrift.UI;

namespace Sandrift.Tests.UI;

/// <summary>The shipped run HUD's score and distance numbers with their drop shadows.</summary>
public class HudScoreShadowTests : PopupFixture
{
    static GameObject Hud()
    {
        var hud = ShippedLanguage.Screen("GameplayScreen");
        hud.GetComponent<UIPanel>()!.alpha = 1f; // the screen system fades the HUD in; stand in for it
        return hud;
    }

    [Fact]
    public void The_score_shadow_dims_and_hides_with_the_score_and_both_numbers_write_their_shadows()
    {
        var hud = Hud();
        host.Step();
        var gameplay = hud.GetComponent<GuiGameplay>()!;
        UILabel Label(string path) => hud.transform.Find(path)!.GetComponent<UILabel>()!;
        var score = Label("Score/Label");
        var scoreShadow = Label("Score/Shadow");

        foreach (var (show, alpha) in new[] { (true, 0.4f), (false, 0f), (true, 0.4f), (false, 0f) })
        {
            gameplay.ShowDistance(show);
            host.Step();
            host.Step();
            Assert.Equal(alpha, score.FinalAlpha, 3);
            // The shadow keeps its own depth of colour, scaled by the same fade as the number.
            Assert.Equal(alpha * scoreShadow.color.a, scoreShadow.FinalAlpha, 3);
        }

        for (int i = 0; i < 10; i++) host.Step();
        foreach (var (number, shadow) in new[] { (score, scoreShadow), (Label("Distance/Label"), Label("Distance/Shadow")) })
        {
            Assert.False(string.IsNullOrEmpty(shadow.text), $"{shadow.name} is written");
            Assert.Equal(number.text, shadow.text);
        }
        // Leave no HUD or running fade behind for the tests that follow.
        EngineObject.Destroy(hud.transform.Parent!.gameObject);
        host.Step();
    }

    [Fact]
    public void The_score_and_distance_sit_on_a_dark_backing_under_both_that_shows_and_hides_with_the_distance()
    {
        // The backing is measured against the Latin font's line box: state the language rather than inherit one.
        using var english = new ShippedLanguage("English");
        var hud = Hud();
        LocalisationManager.PrepareLabels(hud);
        host.Step();
        var gameplay = hud.GetComponent<GuiGameplay>()!;
        var backing = hud.GetComponentsInChildren<UISprite>(true).SingleOrDefault(w => w.spriteName == "hud_panel" && w.transform.IsChildOf(hud.transform.Find("Distance")!));
        Assert.NotNull(backing);
        gameplay.ShowDistance(true);
        for (int i = 0; i < 40; i++) host.Step();
        Assert.True(backing!.FinalAlpha > 0.95f);
        var b = backing.WorldRect;
        foreach (var path in new[] { "Score/Label", "Distance/Label", "Distance/Icon" })
        {
            var w = hud.transform.Find(path)!.GetComponent<UIWidget>()!;
            var r = w.WorldRect;
            Assert.True(r.X >= b.X && r.Z <= b.Z && r.Y >= b.Y && r.W <= b.W, $"{path} {r} outside the backing {b}");
            // Drawn before the numbers: its panel is below theirs.
            Assert.True(backing.panel!.depth < w.panel!.depth, path);
        }
        gameplay.ShowDistance(false);
        host.Step();
        Assert.False(backing.gameObject.ActiveInHierarchy && backing.FinalAlpha > 0f);
        EngineObject.Destroy(hud.transform.Parent!.gameObject);
        host.Step();
    }
}
