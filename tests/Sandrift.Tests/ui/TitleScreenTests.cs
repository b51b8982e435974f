using Sandrift.Core;
using Sandrift.Engine.Assets;
using Sandrift.Engine.Input;
using Sandrift.Engine.Storage;
using Sandrift.Services.Gorvan;
using Sandrift.Tests.Flow;

namespace Sandrift.Tests.UI;

public class TitleScreenTests : FlowFixture
{
    [Theory]
    [InlineData("mouse")]
    [InlineData("space")]
    public void A_press_on_the_title_starts_the_run(string how)
    {
        var input = new ScriptedInput().Install();
        try
        {
            SceneManager.LoadScene("main");
            Assert.True(RunUntilTitle(), "the intro ends on the title");
            host.RunSeconds(1f); // the title takes presses once it has settled
            if (how == "mouse") input.MouseDown(input.Frame).MouseUp(input.Frame + 2);
            else input.KeyDown(input.Frame, Key.Space).KeyUp(input.Frame + 2, Key.Space);
            host.RunSeconds(0.2f);
            Assert.Equal(GameState.Gameplay, GameStateManager.currentGameState);
        }
        finally { InputSystem.backend = null; }
    }

    [Fact]
    public void A_first_start_asks_for_consent_over_the_title_and_a_press_beside_the_question_starts_nothing()
    {
        var input = new ScriptedInput().Install();
        string previousUrl = Gdpr.serviceUrl;
        try
        {
            Prefs.DeleteAll();
            Gdpr.ResetState();
            Gdpr.serviceUrl = "";
            Gdpr.Initialize();
            SceneManager.LoadScene("main");
            Assert.True(RunUntilTitle(), "the intro ends on the title");
            host.RunSeconds(1f);
            var dialog = Sandrift.UI.DialogBox.Instance!;
            Assert.True(dialog.IsShown);
            Assert.Equal(Sandrift.UI.LocalisationManager.Localise("gdpr_title"), dialog.title);

            input.MouseDown(input.Frame).MouseUp(input.Frame + 2);
            host.RunSeconds(0.2f);
            Assert.Equal(GameState.TitleScreen, GameStateManager.currentGameState);

            dialog.ResponseNegative();
            host.RunSeconds(1f);     // the box closes through its transition
            Assert.False(dialog.IsShown);
            Assert.Equal((true, false), (Gdpr.DidPromptForGdprConsent, Gdpr.IsGdprConsentGiven));
            input.MouseDown(input.Frame).MouseUp(input.Frame + 2);
            host.RunSeconds(0.2f);
            Assert.Equal(GameState.Gameplay, GameStateManager.currentGameState);
        }
        finally
        {
            InputSystem.backend = null;
            Gdpr.serviceUrl = previousUrl;
        }
    }
}
