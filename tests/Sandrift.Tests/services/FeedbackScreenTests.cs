using Sandrift.Core;
using Sandrift.Engine;
using Sandrift.Engine.Storage;
using Sandrift.Engine.UI;
using Sandrift.Services;
using Sandrift.UI;

namespace Sandrift.Tests.Services;

/// <summary>The shipped bug-report form and the title's feedback button in the real main scene.</summary>
public class FeedbackScreenTests : Sandrift.Tests.Flow.FlowFixture
{
    [Fact]
    public void TheTitlesButtonFollowsItsDebugSwitchAndOpensTheShippedFormWhoseSendWaitsForTheRequiredFields()
    {
        Prefs.OpenInMemory();
        Sandrift.Engine.Assets.SceneManager.LoadScene("main");
        Assert.True(RunUntilTitle(), "the intro ends on the title");
        var title = GuiTitleScreen.Instance!;
        var button = title.GetComponentInChildren<FeedbackButton>(true)!;
        Assert.NotNull(button);
        void Reshow()
        {
            title.gameObject.SetActive(false);
            UITools.SetActive(title.gameObject, true);
            host.Step();
        }
        // Shipped with the switch off: hidden, even after a showing that switches everything on.
        Assert.False(button.gameObject.ActiveSelf);
        Reshow();
        Assert.False(button.gameObject.ActiveSelf);
        DebugManager.Instance!.showFeedbackButton = true;
        Reshow();
        Assert.True(button.gameObject.ActiveInHierarchy, $"self {button.gameObject.ActiveSelf} parent {button.transform.Parent!.gameObject.ActiveInHierarchy} title {title.gameObject.ActiveInHierarchy} switch {DebugManager.ShowFeedbackButton}");

        var form = FeedbackManager.Instance!;
        Assert.NotNull(form);
        Assert.False(form.children.Single().ActiveSelf);
        button.GetComponent<UIButton>()!.onClick.Invoke();
        host.Run(60);
        Assert.True(form.isActive && form.children.Single().ActiveInHierarchy);
        Assert.InRange(form.canvasGroup!.alpha, 0.95f, 1f);
        // The form is no game-state screen, so it binds its own sprites; each must find its frame.
        var bare = form.GetComponentsInChildren<UISprite>(true)
            .Where(s => s.atlas is null || s.atlas.GetEntry(s.spriteName) == null).Select(s => s.name).ToList();
        Assert.True(bare.Count == 0, string.Join(", ", bare));
        Assert.False(form.assigneeObject!.ActiveSelf); // no developer mode on this install
        Assert.Equal(form.assignees, form.assigneeField!.options);
        Assert.Equal("Unassigned", form.assignees[0]);
        Assert.True(form.assignees.Length >= 4);
        Assert.Equal(new[] { "Minor", "Major", "Critical", "Blocker" }, form.severitySlider!.values);
        Assert.Equal(new[] { "Once", "Sometimes", "Often", "Always" }, form.frequencySlider!.values);
        Assert.Equal(form.severitySlider.values.Length, form.severitySlider.slider!.numberOfSteps);
        Assert.Equal(3, form.requiredFields.Distinct().Count());

        Assert.False(form.submitButton!.isEnabled);
        Assert.Equal(0.25f, form.submitButtonCanvasGroup!.alpha);
        foreach (var f in form.requiredFields) f.value = "x";
        host.Step();
        Assert.True(form.submitButton.isEnabled);
        Assert.Equal(1f, form.submitButtonCanvasGroup.alpha);

        // A long value is cut at the field's inner edges, and its end shows while it is typed.
        foreach (var f in form.GetComponentsInChildren<UIInput>(true))
        {
            var box = f.GetComponent<UISprite>()!.WorldRect;
            f.OnSelect(true);
            f.value = string.Concat(Enumerable.Repeat("Sandboard crash at the wall ", 12));
            host.Step();
            var label = f.label!;
            Assert.True(label.panel is { IsClipped: true }, $"{f.name}'s text is not clipped");
            var clip = label.panel!.EffectiveClipRect;
            Assert.True(clip.X >= box.X && clip.Y >= box.Y && clip.Z <= box.Z && clip.W <= box.W, $"{f.name}: clip {clip} outside the field {box}");
            Assert.True(label.WorldRect.X < clip.X && Math.Abs(label.WorldRect.Z - clip.Z) < 1f, $"{f.name}: text {label.WorldRect} in clip {clip}");
            f.OnSelect(false);
            f.value = "x";
        }

        // The form is modal: the title's Return key waits behind it, and works again once it closes.
        new Sandrift.Engine.Input.ScriptedInput().Press(1, 3, Sandrift.Engine.Input.Key.Return).Install();
        host.Run(10);
        Assert.Equal(GameState.TitleScreen, GameStateManager.currentGameState);
        // Back closes the form rather than asking to leave the game.
        new Sandrift.Engine.Input.ScriptedInput().Press(1, 3, Sandrift.Engine.Input.Key.Escape).Install();
        host.Run(10);
        Assert.False(form.isActive || form.children.Single().ActiveSelf);
        Assert.False(Sandrift.UI.DialogBox.Instance!.IsShown);
        new Sandrift.Engine.Input.ScriptedInput().Press(1, 3, Sandrift.Engine.Input.Key.Return).Install();
        host.Run(10);
        Sandrift.Engine.Input.InputSystem.backend = null;
        Assert.Equal(GameState.Gameplay, GameStateManager.currentGameState);
        Assert.False(log.Contains("[Assets]", LogLevel.Error));
    }
}
