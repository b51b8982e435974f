using System.Numerics;

namespace Sandrift.Engine.UI;

/// <summary>
/// Springs a panel's object to a local position on UI time, shifting the clip offset back so the
/// clip region stays put on screen (the content scrolls under it). Disables itself on arrival.
/// </summary>
public class UISpringPanel : ScriptBehaviour
{
    public Vector3 target;
    public float strength = 10f;
    /// <summary>Heard once on arrival.</summary>
    public Action? onFinished;

    /// <summary>Starts (or retargets) the spring of <paramref name="go"/>'s panel.</summary>
    public static UISpringPanel Begin(GameObject go, Vector3 position, float strength)
    {
        var sp = go.GetComponent<UISpringPanel>() ?? go.AddComponent<UISpringPanel>();
        sp.target = position;
        sp.strength = strength;
        sp.onFinished = null;
        sp.enabled = true;
        return sp;
    }

    protected override void Update() => Step(UITime.DeltaTime);

    /// <summary>Advances the spring by <paramref name="dt"/> seconds.</summary>
    public void Step(float dt)
    {
        var before = transform.LocalPosition;
        var after = Vector3.Lerp(before, target, 1f - MathF.Exp(-strength * dt));
        bool arrived = (after - target).LengthSquared() < 0.0001f;
        if (arrived) after = target;
        UIScrollView.MovePanel(gameObject, after - before);
        if (arrived)
        {
            enabled = false;
            var done = onFinished;
            onFinished = null;
            done?.Invoke();
        }
    }
}
