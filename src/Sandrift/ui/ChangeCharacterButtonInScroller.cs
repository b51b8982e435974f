using System.Numerics;
using Sandrift.Core;
using Sandrift.Engine;
using Sandrift.Rider;

namespace Sandrift.UI;

/// <summary>
/// A card's select button: a card cut off by the carousel's edge is first scrolled into view; a
/// press on a card in view makes its character current and goes back to the previous screen.
/// </summary>
public class ChangeCharacterButtonInScroller : ScriptBehaviour
{
    /// <summary>Written by its card.</summary>
    public Character.Type newCharacter;
    [NonSerialized] public CharacterSelectModule? characterSelectModule;

    /// <summary>Share of half the carousel's view beyond which a card counts as only partly visible.</summary>
    public const float VisibleShare = 0.8f;

    protected override void OnEnable() => characterSelectModule = gameObject.GetComponentInParent<CharacterSelectModule>(true);

    /// <summary>The toolkit's click notification.</summary>
    public void OnClick()
    {
        var screen = GuiCharacterSelect.Instance;
        if (screen && characterSelectModule && IsPartlyVisible(screen!, characterSelectModule!.transform))
        {
            screen!.ScrollToTransform(characterSelectModule.transform);
            return;
        }
        ChangeCharacter.SetCharacter(newCharacter);
        ChangeCharacter.RefreshSelectScreen();
        ChangeGameState.ApplyState(GameState.None, true, GameState.None, false, 0f);
    }

    /// <summary>The card's x in the select screen's space lies beyond 0.8 of half the carousel's view.</summary>
    public static bool IsPartlyVisible(GuiCharacterSelect screen, Transform card)
    {
        var view = screen.characterScrollView;
        var panel = view ? view!.panel : null;
        if (!panel) return false;
        float half = 0.5f * panel!.ViewSize.X;
        var local = screen.transform.InverseTransformPoint(card.Position);
        return MathF.Abs(local.X) > VisibleShare * half;
    }
}
