using System.Numerics;
using Sandrift.Engine.Assets;
using Sandrift.Engine.Input;
using Sandrift.Engine.Storage;
using Sandrift.Engine.UI;

namespace Sandrift.Engine.Tests.Desktop;

/// <summary>The widget gallery scene loads clean, and its settings are stored as a player sets them.</summary>
public class WidgetGallerySceneTests : DesktopSceneFixture
{
    [Fact]
    public void The_gallery_loads_without_a_warning_and_a_click_on_a_switch_position_is_stored()
    {
        System.Runtime.CompilerServices.RuntimeHelpers.RunModuleConstructor(typeof(Sandrift.Core.GameManager).Module.ModuleHandle);
        System.Runtime.CompilerServices.RuntimeHelpers.RunModuleConstructor(typeof(Sandrift.Desktop.Demo.WidgetGallery).Module.ModuleHandle);
        SceneManager.LoadScene("scenes/widgets");
        host.Run(3);
        Assert.DoesNotContain(log.Entries, e => e.Level >= LogLevel.Warning);
        // Every label has its font and every sprite its atlas.
        var gallery = GameObject.Find("Gallery GUI")!;
        Assert.All(gallery.GetComponentsInChildren<UILabel>(true), l => Assert.NotNull(l.font));
        Assert.All(gallery.GetComponentsInChildren<UISprite>(true), s => Assert.NotNull(s.atlas));
        // The haptics box wrote its default; nothing else is stored before the player acts.
        Assert.Equal(1, Prefs.GetInt("Settings.Haptics", -1));
        Assert.False(Prefs.HasKey("Settings.Handedness"));

        // "Right" on the handedness switch: the right marker shows instead of the left.
        var root = UIRoot.Instance!;
        var right = GameObject.Find("Gallery GUI/UI Root/Gallery/Settings/Page/Handedness/Right")!;
        var at = root.UIToScreen(right.transform.Position);
        new ScriptedInput().MouseMove(0, at).MouseDown(1).MouseUp(3).Install();
        host.Run(5);
        Assert.Equal(1, Prefs.GetInt("Settings.Handedness", -1));
        Assert.True(GameObject.Find("Gallery GUI/UI Root/Gallery/Settings/Page/Right marker")!.ActiveSelf);
        Assert.Null(GameObject.Find("Gallery GUI/UI Root/Gallery/Settings/Page/Left marker"));
        Assert.DoesNotContain(log.Entries, e => e.Level >= LogLevel.Warning);
    }
}
