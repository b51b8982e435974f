/*
 * Checks which audio events a ButtonSound posts for the notifications a widget receives. The
 * constructor builds a UI root, a panel and a sprite with a collider, and gives the sound its four
 * event names. Input arrives either as a scripted mouse or directly through UICamera.Notify, and
 * Posted lists the recorded events with their target. The last test swaps the recorder for the
 * engine's own audio to see what happens without a bank.
 */
using System.Numerics;
using Sandrift.Engine;
using Sandrift.Engine.Audio;
using Sandrift.Engine.Input;
using Sandrift.Engine.UI;
using Sandrift.Platforms;
using Sandrift.Rendering;
using Sandrift.Tests.Startup;

namespace Sandrift.Tests.Rendering;

/// <summary>A button with a hit box in the middle of a 1280×720 screen, carrying a button sound.</summary>
public class ButtonSoundTests : StartupFixture
{
    readonly UIRoot root;
    readonly ButtonSound sound;

    public ButtonSoundTests()
    {
        Screen.Width = 1280;
        Screen.Height = 720;
        var go = new GameObject("UI Root");
        root = go.AddComponent<UIRoot>();
        go.AddComponent<UICamera>();
        // Parks the pointer far off screen, so the button is not hovered before a test moves the
        // mouse.
        new ScriptedInput().MouseMove(0, new Vector2(-1000f, -1000f)).Install();
        var panel = UITools.AddPanel(root.transform, "Panel", 0);
        var widget = UITools.AddWidget<UISprite>(panel.transform, "Play", Vector2.Zero, 200, 80);
        widget.gameObject.AddComponent<UIBoxCollider>();
        widget.autoResizeBoxCollider = true;
        // The collider is fitted to the widget here and not left to a later frame, so that the
        // first pointer test can already hit it.
        widget.ResizeCollider();
        widget.gameObject.AddComponent<UIButton>();
        sound = widget.gameObject.AddComponent<ButtonSound>();
        sound.onHover = "ui_hover";
        sound.onPress = "ui_button_generic";
        sound.onClick = "ui_click";
        sound.onChange = "ui_change";
    }

    /// <summary>
    /// Input backend and UI hit test are static, so they are cleared to keep the scripted mouse out
    /// of later tests.
    /// </summary>
    public override void Dispose()
    {
        InputSystem.backend = null;
        InputSystem.pointerOverUI = null;
        base.Dispose();
    }

    /// <summary>
    /// Joins event and target, as in "ui_click@Play", so one comparison covers the name, the order
    /// and the widget that posted.
    /// </summary>
    List<string> Posted() => audio.Calls.Where(c => c.Kind == "PostEvent").Select(c => $"{c.Name}@{c.Target}").ToList();

    [Fact]
    public void A_real_click_posts_hover_press_and_click_on_the_button_and_hover_again_on_leaving()
    {
        // The widget sits at the UI origin, so this is its centre in screen pixels.
        var at = root.UIToScreen(Vector3.Zero);
        // Move, press, release and leave lie two frames apart, and eight frames cover them all.
        // The release adds no sound of its own beyond the click.
        new ScriptedInput().MouseMove(0, at).MouseDown(2).MouseUp(4).MouseMove(6, new Vector2(5f, 5f)).Install();
        host.Run(8);
        Assert.Equal(new[] { "ui_hover@Play", "ui_button_generic@Play", "ui_click@Play", "ui_hover@Play" }, Posted());
    }

    /// <summary>
    /// A notification is written as a name with an optional argument after a colon, so
    /// "OnPress:False" is a release. The rows keep the order of the calls, since ignoreInitialCall
    /// makes the first one behave differently from the rest.
    /// </summary>
    public static TheoryData<string, Action<ButtonSound>, string[], string[]> Cases => new()
    {
        // case, setup, notifications in order, events posted
        { "a release posts nothing", _ => { }, new[] { "OnPress:True", "OnPress:False" }, new[] { "ui_button_generic" } },
        { "the first call is swallowed, then it sounds", s => s.ignoreInitialCall = true, new[] { "OnHover", "OnHover", "OnClick" }, new[] { "ui_hover", "ui_click" } },
        { "a swallowed release still counts as the first call", s => s.ignoreInitialCall = true, new[] { "OnPress:False", "OnPress:True" }, new[] { "ui_button_generic" } },
        { "disabled flags silence their notification only", s => { s.onHoverEnabled = false; s.onClickEnabled = false; }, new[] { "OnHover", "OnClick", "OnPress:True" }, new[] { "ui_button_generic" } },
        { "empty names stay silent", s => { s.onHover = ""; s.onPress = ""; s.onClick = ""; }, new[] { "OnHover", "OnPress:True", "OnClick" }, Array.Empty<string>() },
        { "a change posts whatever the click holds", s => { s.onClick = ""; s.onClickEnabled = false; }, new[] { "OnChange", "OnChange" }, new[] { "ui_change", "ui_change" } },
        { "a disabled change is silent", s => s.onChangeEnabled = false, new[] { "OnChange", "OnClick" }, new[] { "ui_click" } },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Notifications_post_their_events_on_the_widget(string what, Action<ButtonSound> setup, string[] notifications, string[] expected)
    {
        setup(sound);
        foreach (var n in notifications)
        {
            var parts = n.Split(':');
            // A notification without a colon is sent with a null argument.
            UICamera.Notify(sound.gameObject, parts[0], parts.Length > 1 ? bool.Parse(parts[1]) : null);
        }
        var posted = Posted();
        // A plain sequence comparison inside Assert.True lets the failure message name the case
        // and list what was posted.
        Assert.True(expected.Select(e => e + "@Play").SequenceEqual(posted), $"{what}: {string.Join(" ", posted)}");
    }

    [Fact]
    public void Without_a_loaded_bank_a_click_plays_nothing_and_warns_once_per_event()
    {
        AudioSystem.UnloadAll();
        // The real audio service replaces the recorder, so an unknown event goes through the
        // engine's own lookup and logging.
        PlatformServices.Audio = new EngineAudio();
        try
        {
            for (int i = 0; i < 2; i++)
            {
                UICamera.Notify(sound.gameObject, "OnPress", true);
                UICamera.Notify(sound.gameObject, "OnClick");
            }
            Assert.Equal(0, AudioSystem.Mixer.ActiveVoices);
            // Two rounds of press and click must leave one message per event name, so a missing
            // bank does not flood the log.
            Assert.Equal(1, log.Count("Unknown event \"ui_click\""));
            Assert.Equal(1, log.Count("Unknown event \"ui_button_generic\""));
            // An empty text is contained in any message, so this checks that no error was logged
            // at all.
            Assert.False(log.Contains("", LogLevel.Error));
        }
        finally
        {
            // The recorder goes back even when a check fails, because the audio service is static.
            PlatformServices.Audio = audio;
            AudioSystem.UnloadAll();
        }
    }
}
