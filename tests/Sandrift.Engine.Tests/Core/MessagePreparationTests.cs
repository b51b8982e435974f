using Sandrift.Engine;
using Sandrift.Engine.UI;

namespace Sandrift.Engine.Tests.Core;

/// <summary>Calls by name (designer callbacks, the input camera's messages) are looked up as their objects wake, not at the first call.</summary>
public class MessagePreparationTests : EngineFixture
{
    // Types of their own: the method cache lives for the process, so no other test has met them.
    sealed class Caller : ScriptBehaviour
    {
        public CallbackList onThing = new();
    }

    sealed class Receiver : ScriptBehaviour
    {
        public int heard;
        public void Heard() => heard++;
    }

    sealed class Button : ScriptBehaviour
    {
        public int clicks;
        void OnClick() => clicks++;
    }

    sealed class Bystander : ScriptBehaviour { }

    [Fact]
    public void A_designer_callback_and_a_click_run_for_the_first_time_without_allocating()
    {
        var template = GameObject.CreateTemplate("Caller");
        var caller = template.AddComponent<Caller>();
        var receiver = new GameObject("Receiver").AddComponent<Receiver>();
        var target = new GameObject("Target");
        target.AddComponent<Receiver>();
        caller.onThing.calls.Add(new Callback { target = receiver, methodName = nameof(Receiver.Heard) });
        caller.onThing.calls.Add(new Callback { target = target, methodName = nameof(Receiver.Heard) });
        var buttonTemplate = GameObject.CreateTemplate("Button");
        buttonTemplate.AddComponent<Bystander>();
        buttonTemplate.AddComponent<Button>();
        buttonTemplate.AddComponent<UIBoxCollider>();
        Engine.Materialize(template);
        Engine.Materialize(buttonTemplate);
        var live = template.GetComponent<Caller>()!;
        var button = buttonTemplate.GetComponent<Button>()!;

        // Before, each first call of a name on a type compiled its delegates then (20-40 KB mid-ride).
        long callbackBytes = FrameAllocations.Measure(live.onThing.Invoke);
        long clickBytes = FrameAllocations.Measure(() => UICamera.Notify(button.gameObject, "OnClick"));

        Assert.Equal((0L, 0L), (callbackBytes, clickBytes));
        Assert.Equal(1, receiver.heard);
        Assert.Equal(1, target.GetComponent<Receiver>()!.heard);
        Assert.Equal(1, button.clicks);
    }
}
