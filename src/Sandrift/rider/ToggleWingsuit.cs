using Sandrift.Core;
using Sandrift.Engine;

namespace Sandrift.Rider;

/// <summary>The on-screen wingsuit button: a press during a run opens or closes the suit (the HUD makes it pressable only while charged).</summary>
public class ToggleWingsuit : ScriptBehaviour
{
    public void OnPress(bool pressed)
    {
        if (!pressed || GameStateManager.currentGameState != GameState.Gameplay) return;
        var player = Player.Instance;
        if (player) player!.ToggleWingsuit();
    }
}
