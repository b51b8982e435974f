/*
 * Checks when a renderer counts as visible and when scripts on its object are told. Visibility is
 * settled as the host steps, so each test changes the scene, steps, and then reads isVisible or
 * the calls that Watcher recorded in order.
 */
using System.Numerics;
using Sandrift.Engine.Rendering;

namespace Sandrift.Engine.Tests.Rendering;

public class VisibilityTests : RenderFixture
{
    sealed class Watcher : ScriptBehaviour
    {
        public readonly List<string> calls = new();
        protected internal override void OnBecameVisible() => calls.Add("visible");
        protected internal override void OnBecameInvisible() => calls.Add("invisible");
    }

    [Fact]
    public void ScriptsHearWhenTheirRendererEntersAndLeavesEveryView()
    {
        MakeCamera(new Vector3(0, 0, -10));
        var quad = MakeQuad("Coin", Vector3.Zero);
        var watcher = quad.gameObject.AddComponent<Watcher>();
        host.Step();
        // A second step with nothing moved must add no call, since scripts hear only changes.
        host.Step();
        quad.transform.Position = new Vector3(500, 0, 0);
        host.Step();
        quad.transform.Position = Vector3.Zero;
        host.Step();
        // Disabling a renderer that is in view counts as leaving it, which gives the last
        // "invisible".
        quad.enabled = false;
        host.Step();
        Assert.Equal(new[] { "visible", "invisible", "visible", "invisible" }, watcher.calls);
        Assert.False(quad.isVisible);
    }

    [Fact]
    public void SeenByAnyCameraCountsAsVisible()
    {
        MakeCamera(new Vector3(0, 0, -10));
        var second = MakeCamera(new Vector3(1000, 0, -10), tag: "Untagged");
        // At x = 1000 the quad lies in front of the second camera only, so disabling that camera
        // is enough to hide it.
        var quad = MakeQuad("Far", new Vector3(1000, 0, 0));
        host.Step();
        Assert.True(quad.isVisible);
        second.enabled = false;
        host.Step();
        Assert.False(quad.isVisible);
    }
}
