/*
 * Instantiates the GUIManager template and inspects the screens that report themselves through the
 * static GuiScreen.registerScreen hook. Each test swaps that hook for a list before it calls
 * Spawn, because the screens register while the copy is being made. One test follows states,
 * transitions and the fade; the other looks up sprite names in their atlases. The constructor and
 * Dispose reset the static state that would otherwise carry over between tests.
 */
using Sandrift.Core;
using Sandrift.Engine;
using Sandrift.Engine.Assets;
using Sandrift.Engine.UI;
using Sandrift.Tests.Startup;
using Sandrift.UI;
using Loop = Sandrift.Engine.Engine;

namespace Sandrift.Tests.UI;

/// <summary>The designer's GUI manager: its screens, its fade and the UI objects it carries.</summary>
public class GuiTemplateTests : StartupFixture
{
    public GuiTemplateTests() => GUIManager.screensSpawned = false;

    public override void Dispose()
    {
        GUIManager.screensSpawned = false;
        GuiScreen.registerScreen = GameStateManager.RegisterScreen; // the hook the game installs, for the tests after this one
        base.Dispose();
    }

    /// <summary>
    /// Steps the host before copying, since screens wake only in play.
    /// </summary>
    GUIManager Spawn()
    {
        host.Step();
        var template = AssetDatabase.Load<GameObject>("templates/managers/GUIManager")!;
        var copy = EngineObject.Instantiate(template);
        return copy.GetComponent<GUIManager>()!;
    }

    [Fact]
    public void EveryScreenHasItsStateAndTheFadeCoversTheScreenFromBlack()
    {
        var registered = new List<GuiScreen>();
        GuiScreen.registerScreen = registered.Add;
        var gui = Spawn();
        Assert.False(log.Contains("[Assets]", LogLevel.Error), string.Join("\n", log.Entries.Select(e => e.Message)));

        Assert.NotNull(gui.uiRoot);
        Assert.NotNull(gui.uiCamScript);
        Assert.NotNull(gui.uiCamera);
        var states = new HashSet<GameState>();
        foreach (var screen in registered)
        {
            // The fade belongs to no state of its own here, so it skips these checks and gets its
            // own below.
            if (screen == gui.fadeToBlack) continue;
            Assert.True(states.Add(screen.associatedState), $"two screens for {screen.associatedState}");
            Assert.Same(screen.gameObject, screen.screenTransition.obj);
            Assert.False(screen.gameObject.ActiveSelf);
            Assert.True(screen.screenTransition.duration <= 0.5f);
        }
        Assert.Contains(GameState.Gameplay, states);
        Assert.Contains(GameState.Pause, states);

        // The zero duration makes the screen black at once, then a 3 s fade to clear begins. One
        // step leaves alpha near 1, 1.5 s more is half way at about 0.5, and another 1.6 s passes
        // the end, where the object is switched off.
        gui.FadeToBlack(true, 0f, 0f);
        gui.FadeToBlack(false, 3f, 0f);
        host.Step();
        var panel = gui.fadeToBlack!.GetComponent<UIPanel>()!;
        var black = gui.fadeToBlack.GetComponentInChildren<UITexture>()!;
        Assert.NotNull(black.mainTexture);
        Assert.True(panel.depth > 100);
        var rect = black.WorldRect;
        var screenRect = gui.uiRoot!.ScreenRect;
        // X and Y are the lower edges and Z and W the upper ones, so covering means reaching at
        // least as far on all four.
        Assert.True(rect.X <= screenRect.X && rect.Y <= screenRect.Y && rect.Z >= screenRect.Z && rect.W >= screenRect.W, $"{rect} does not cover {screenRect}");
        Assert.InRange(panel.alpha, 0.95f, 1f);
        host.RunSeconds(1.5f);
        Assert.InRange(panel.alpha, 0.4f, 0.6f);
        host.RunSeconds(1.6f);
        Assert.False(gui.fadeToBlack.gameObject.ActiveSelf);
    }

    [Fact]
    public void Every_sprite_of_every_screen_draws_from_an_atlas_that_holds_it()
    {
        var registered = new List<GuiScreen>();
        GuiScreen.registerScreen = registered.Add;
        Spawn();
        var missing = new List<string>();
        foreach (var screen in registered)
            foreach (var sprite in screen.GetComponentsInChildren<UISprite>(true))
            {
                // A sprite without a name has nothing to look up.
                if (string.IsNullOrEmpty(sprite.spriteName)) continue;
                if (sprite.atlas is null || sprite.atlas.GetEntry(sprite.spriteName) == null)
                    missing.Add($"{screen.name}/{sprite.name} '{sprite.spriteName}' in {(sprite.atlas is null ? "no atlas" : sprite.atlas.name)}");
            }
        Assert.True(missing.Count == 0, string.Join("\n", missing));
    }
}
