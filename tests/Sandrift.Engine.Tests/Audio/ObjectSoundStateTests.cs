/*
 * Guards the per-object side of the audio system. One test counts the bytes allocated per frame
 * while objects get their first switch and parameter, and the other destroys an object and checks
 * what the next one reads. Both load the test bank first and go through the static AudioSystem.
 * The measuring test makes each kind of call on a warm-up object beforehand, so one-off costs fall
 * outside its window.
 */
using Sandrift.Engine.Audio;

namespace Sandrift.Engine.Tests.Audio;

/// <summary>Switches and parameters set on objects met mid-ride, and unknown values said again, allocate nothing.</summary>
public class ObjectSoundStateTests : AudioFixture
{
    [Fact]
    public void Objects_first_given_a_switch_or_parameter_in_play_and_repeated_unknown_values_allocate_nothing()
    {
        LoadTestBank();
        AudioSystem.Sink = new SilentSink(); // the capture keeps every sample it hears
        var warm = new GameObject("Warm");
        AudioSystem.SetSwitch("surf", "A", warm);
        AudioSystem.SetParameter("Speed", 3f, warm);
        AudioSystem.SetState("game_state", "Sleeping");
        AudioSystem.SetSwitch("surf", "Mud", warm);
        Run(2);
        var pickups = new List<GameObject>();
        // Eight frames of five objects use exactly these 40, so the index never wraps and each
        // measured set is that object's first.
        for (int i = 0; i < 40; i++) pickups.Add(new GameObject("Pickup"));
        int next = 0;
        var perFrame = FrameAllocations.PerFrame(() =>
        {
            for (int i = 0; i < 5; i++)
            {
                var p = pickups[next++ % pickups.Count];
                AudioSystem.SetSwitch("surf", "B", p);
                AudioSystem.SetParameter("Speed", next, p);
            }
            AudioSystem.SetState("game_state", "Sleeping");
            AudioSystem.SetSwitch("surf", "Mud", warm);
            host.Step();
        }, 8);
        Assert.True(perFrame.All(b => b <= 0), string.Join(", ", perFrame));
        Assert.Equal("B", AudioSystem.GetSwitch("surf", pickups[39]));
        // The unknown state leaves "Run" in place, and setting it nine times (once warming up,
        // eight times measured) logs one entry.
        Assert.Equal("Run", AudioSystem.GetState("game_state"));
        Assert.Single(log.Entries, e => e.Message.Contains("Unknown state game_state = Sleeping"));
    }

    [Fact]
    public void A_destroyed_objects_sound_state_is_reused_clean_by_the_next_object()
    {
        LoadTestBank();
        var gone = new GameObject("Gone");
        AudioSystem.SetSwitch("surf", "B", gone);
        AudioSystem.SetParameter("Speed", 7f, gone);
        EngineObject.Destroy(gone);
        Run(3);
        var fresh = new GameObject("Fresh");
        AudioSystem.SetSwitch("surf", "A", fresh);
        Assert.Equal("A", AudioSystem.GetSwitch("surf", fresh));
        // Only the destroyed object was given a Speed, so reading 7 here would mean its value had
        // leaked into the new object.
        Assert.Equal(0f, AudioSystem.GetParameter("Speed", fresh));
    }
}
