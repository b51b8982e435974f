using System.Numerics;
using Sandrift.Core;
using Sandrift.Engine;
using Sandrift.Engine.UI;
using Sandrift.Platforms;
using Sandrift.Rider;

namespace Sandrift.UI;

/// <summary>The character screen: one card per rider on a horizontal carousel, the current rider's card brought to the centre a frame after opening.</summary>
public class GuiCharacterSelect : Singleton<GuiCharacterSelect>
{
    public UIScrollView? characterScrollView;
    public CharacterSelectModule[] modules = Array.Empty<CharacterSelectModule>();
    /// <summary>Centre the current rider's card after the next frame's update.</summary>
    public bool resetScrollFlag;

    /// <summary>Spring strength of a scroll to a card without a centring component.</summary>
    public const float SpringStrength = 6f;

    int enabledFrame = -1;

    protected override void Awake()
    {
        base.Awake();
    }

    protected override void OnEnable()
    {
        base.OnEnable();
        UpdateModules();
        resetScrollFlag = true;
        enabledFrame = Time.FrameCount;
        if (UICamera.currentScheme == UIControlScheme.Controller && modules.Length > 0 && modules[0] && modules[0].selectButton)
            UICamera.hoveredObject = modules[0].selectButton!.gameObject;
        PlatformServices.Audio.PostEvent("game_playerselect_enter", gameObject);
    }

    // A frame later the carousel has laid its cards out, so the current card can be centred.
    protected override void LateUpdate()
    {
        if (!resetScrollFlag || Time.FrameCount <= enabledFrame) return;
        resetScrollFlag = false;
        var current = CurrentCard();
        if (current) ScrollToTransform(current!.transform);
        else if (characterScrollView) characterScrollView!.ResetPosition();
    }

    /// <summary>Refreshes every card.</summary>
    public void UpdateModules()
    {
        for (int i = 0; i < modules.Length; i++)
            if (modules[i]) modules[i].UpdateModule();
    }

    CharacterSelectModule? CurrentCard()
    {
        var type = CharacterManager.CurrentType;
        for (int i = 0; i < modules.Length; i++)
            if (modules[i] && modules[i].character == type) return modules[i];
        return null;
    }

    /// <summary>
    /// Brings a card into view: through the centring component above it when there is one (nothing
    /// while it is off), else by springing a clipping view's panel to the card.
    /// </summary>
    public void ScrollToTransform(Transform characterTransform)
    {
        var centre = characterTransform.gameObject.GetComponentInParent<UICenterOnChild>(true);
        if (centre != null)
        {
            if (centre.enabled) centre.CenterOn(characterTransform);
            return;
        }
        var view = characterScrollView;
        var panel = view ? view!.panel : null;
        if (!panel || !panel!.IsClipped) return;
        var local = panel.transform.InverseTransformPoint(characterTransform.Position);
        var current = panel.transform.LocalPosition;
        // The panel's children sit at their own local positions, and the view stays where the panel began:
        // a panel at minus the card's position shows the card at the view's centre.
        var target = new Vector3(view!.canMoveHorizontally ? -local.X : current.X,
                                 view.canMoveVertically ? -local.Y : current.Y, current.Z);
        UISpringPanel.Begin(panel.gameObject, target, SpringStrength);
    }
}
