using System.Numerics;
using Sandrift.Engine.Animation;
using Sandrift.Engine.Curves;

namespace Sandrift.Engine.Tests.Animation;

/// <summary>A script on the rig's root that hears animation events and state hooks, and has a float to animate.</summary>
public class RigListener : ScriptBehaviour, IAnimationStateHandler
{
    public readonly List<string> journal = new();
    public float lean;

    public void Footfall(float strength) => journal.Add($"Footfall {strength}");
    public void Blink() => journal.Add("Blink");

    public int ticks;
    public void Tick(float value) => ticks++;

    public void OnStateEnter(Animator animator, AnimationStateInfo state, int layerIndex) =>
        journal.Add($"enter {Name(state)}");

    public void OnStateExit(Animator animator, AnimationStateInfo state, int layerIndex) =>
        journal.Add($"exit {Name(state)}");

    static string Name(AnimationStateInfo s) =>
        s.IsName("Idle") ? "Idle" : s.IsName("Jump") ? "Jump" : s.IsName("Wave") ? "Wave" : "?";
}

/// <summary>
/// A two-state rig: "Idle" (looping, the body at rest) and "Jump" (0.5 s, not looping: the body
/// rises 2 units, a footfall event at 0.25 s). Any state goes to Jump on the trigger "Jump" with
/// a 0.2 s blend; Jump returns to Idle at its end.
/// </summary>
public static class RigFixture
{
    public static AnimationGraph Graph() => new()
    {
        name = "TestRig",
        parameters = new[]
        {
            new AnimationParameter { name = "Jump", type = AnimationParameterType.Trigger },
            new AnimationParameter { name = "Speed", type = AnimationParameterType.Float },
            new AnimationParameter { name = "Grounded", type = AnimationParameterType.Bool, defaultValue = 1f },
            new AnimationParameter { name = "Mode", type = AnimationParameterType.Int },
        },
        clips = new[]
        {
            new AnimationClip
            {
                name = "Idle",
                length = 1f,
                curves = new[] { Y(Curve.Constant(0f, 1f, 0f)) },
            },
            new AnimationClip
            {
                name = "Jump",
                length = 0.5f,
                curves = new[] { Y(Curve.Linear(0f, 0f, 0.5f, 2f)) },
                events = new[] { new ClipEvent { time = 0.25f, function = "Footfall", floatParameter = 3f } },
            },
        },
        layers = new[]
        {
            new AnimationLayer
            {
                name = AnimationLayer.BaseLayerName,
                states = new[]
                {
                    new AnimationState { name = "Idle", clip = "Idle" },
                    new AnimationState { name = "Jump", clip = "Jump", loop = false },
                },
                transitions = new[]
                {
                    new AnimationTransition
                    {
                        from = AnimationTransition.AnyState, to = "Jump", duration = 0.2f,
                        conditions = new[] { new AnimationCondition { parameter = "Jump", mode = AnimationConditionMode.If } },
                    },
                    new AnimationTransition { from = "Jump", to = "Idle", hasExitTime = true, exitTime = 1f },
                },
            },
        },
    };

    public static ClipCurve Y(Curve curve, string path = "Body") =>
        new() { path = path, property = "localPosition.y", curve = curve };

    /// <summary>A rig root with the listener and a child "Body", animated by <paramref name="graph"/>.</summary>
    public static (Animator animator, RigListener listener, Transform body) Build(AnimationGraph? graph = null)
    {
        var root = new GameObject("Rig");
        var body = new GameObject("Body");
        body.transform.SetParent(root.transform, false);
        body.transform.LocalPosition = new Vector3(0f, 0f, 0f);
        var listener = root.AddComponent<RigListener>();
        var animator = root.AddComponent<Animator>();
        animator.graph = graph ?? Graph();
        return (animator, listener, body.transform);
    }
}
