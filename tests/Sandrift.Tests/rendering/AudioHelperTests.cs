/*
 * Checks two small audio components against the recorder: the listener that copies the camera's
 * listener point, and the test button that posts an event and sets a parameter. Both depend on
 * frame order, so the host is stepped between setup and checks.
 */
using System.Numerics;
using Sandrift.Engine;
using Sandrift.Rendering;
using Sandrift.Rider;
using Sandrift.Tests.Startup;

namespace Sandrift.Tests.Rendering;

public class AudioHelperTests : StartupFixture
{
    [Fact]
    public void The_listener_survives_loads_and_follows_the_camera_listener_once_there_is_one()
    {
        var listener = new GameObject("Audio Listener").AddComponent<ReplicateAudioListener>();
        host.Run(2); // no camera yet: it keeps looking
        Assert.True(listener.gameObject.SurvivesSceneLoad);
        Assert.Null(listener.audioListener);

        var cam = new GameObject("Main Camera") { tag = "MainCamera" };
        cam.transform.Position = new Vector3(30f, 4f, -80f);
        var script = cam.AddComponent<CameraScript>();
        // The camera appears after the listener, so it takes further frames until the listener has
        // found the point and copied its position.
        host.Run(3);
        var point = script.audioListener!;
        Assert.Same(point, listener.audioListener);
        // Rules out a match of two untouched positions at the origin.
        Assert.NotEqual(Vector3.Zero, point.Position);
        // Copied in the update, from where the camera left its listener point the frame before.
        Assert.Equal(point.Position, listener.transform.Position);
    }

    [Fact]
    public void The_test_button_posts_on_wake_up_and_holds_its_parameter_on_its_object()
    {
        var template = GameObject.CreateTemplate("Tester");
        var button = template.AddComponent<AudioTestButton>();
        button.audioID = "ui_button_generic";
        button.parameterID = "TrickChainPitch";
        button.parameter = 3f;
        var go = EngineObject.Instantiate(template);
        // Instantiating is enough to post once, before any frame has run.
        Assert.Equal(1, audio.Count("PostEvent", "ui_button_generic"));
        host.Run(3);
        // The parameter is sent again each frame, so three frames give three calls on the
        // instance's own name.
        Assert.Equal(3, audio.Calls.Count(c => c.Name == "TrickChainPitch" && c.Number == 3f && c.Target == go.name));
        go.GetComponent<AudioTestButton>()!.Post();
        Assert.Equal(2, audio.Count("PostEvent", "ui_button_generic"));
    }
}
