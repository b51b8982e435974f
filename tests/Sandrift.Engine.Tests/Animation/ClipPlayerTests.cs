/*
 * Checks a ClipPlayer, which plays a single clip without a state graph. Build puts one on the
 * fixture's rig with a clip that lifts the body 4 units in 1 s and has a footfall at 0.5 s; the
 * host's frames then advance it.
 */
using Sandrift.Engine.Animation;
using Sandrift.Engine.Curves;
using Sandrift.Engine.Tests.Core;

namespace Sandrift.Engine.Tests.Animation;

public class ClipPlayerTests : EngineFixture
{
    static (ClipPlayer player, RigListener listener, Transform body) Build(bool loop)
    {
        var (animator, listener, body) = RigFixture.Build();
        // The fixture's Animator also drives the body's height, so it has to go before the player
        // takes over.
        EngineObject.DestroyImmediate(animator);
        var player = listener.gameObject.AddComponent<ClipPlayer>();
        player.clip = new AnimationClip
        {
            name = "Rise",
            length = 1f,
            curves = new[] { RigFixture.Y(Curve.Linear(0f, 0f, 1f, 4f)) },
            events = new[] { new ClipEvent { time = 0.5f, function = "Footfall", floatParameter = 7f } },
        };
        player.loop = loop;
        return (player, listener, body);
    }

    [Fact]
    public void Plays_once_firing_its_events_and_stops_at_the_end()
    {
        var (player, listener, body) = Build(loop: false);
        player.Play();
        host.FrameTime = 0.1f;
        // At 0.4 s the height is 1.6 and the event is still ahead.
        host.Run(4);
        Assert.Equal(1.6f, body.LocalPosition.Y, 4);
        Assert.Empty(listener.journal);
        host.Run(10);
        Assert.False(player.IsPlaying);
        Assert.Equal(4f, body.LocalPosition.Y, 4);
        Assert.Equal(new[] { "Footfall 7" }, listener.journal);
    }

    [Fact]
    public void A_looping_clip_wraps_and_stop_holds_the_pose()
    {
        var (player, listener, body) = Build(loop: true);
        player.Play();
        host.FrameTime = 0.1f;
        host.Run(16); // 1.6 s: the event at 0.5 s passed twice
        // 1.6 s wraps to 0.6 s, and 0.6 * 4 = 2.4.
        Assert.Equal(2.4f, body.LocalPosition.Y, 3);
        Assert.Equal(2, listener.journal.Count);
        player.Stop();
        host.Run(3);
        Assert.Equal(2.4f, body.LocalPosition.Y, 3);
        // Sampling poses the stopped clip directly.
        player.Sample(0.25f);
        Assert.Equal(1f, body.LocalPosition.Y, 4);
    }
}
