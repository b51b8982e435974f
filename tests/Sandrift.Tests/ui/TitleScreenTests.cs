using Sandrift.Core;
using Sandrift.Engine.Assets;
using Sandrift.Engine.Input;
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
}
