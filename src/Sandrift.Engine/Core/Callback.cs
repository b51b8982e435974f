namespace Sandrift.Engine;

/// <summary>One designer-set call: a target object, a method name and an optional argument.</summary>
[Serializable]
public sealed class Callback
{
    /// <summary>A component, or a game object whose scripted components are searched for the method.</summary>
    public EngineObject? target;
    public string methodName = "";
    public CallbackArgument argument;
    public int intArgument;
    public float floatArgument;
    public string stringArgument = "";
    public bool boolArgument;
    public EngineObject? objectArgument;

    // A number or flag is boxed once and again only when the designer's value changed: a button or
    // an animation calling with one boxed it at every call.
    object? boxed;
    CallbackArgument boxedKind = CallbackArgument.None;
    int boxedInt;
    float boxedFloat;
    bool boxedBool;

    object? Argument
    {
        get
        {
            switch (argument)
            {
                case CallbackArgument.Int:
                    if (boxedKind != argument || boxedInt != intArgument) { boxed = intArgument; boxedInt = intArgument; boxedKind = argument; }
                    return boxed;
                case CallbackArgument.Float:
                    if (boxedKind != argument || !boxedFloat.Equals(floatArgument)) { boxed = floatArgument; boxedFloat = floatArgument; boxedKind = argument; }
                    return boxed;
                case CallbackArgument.Bool:
                    if (boxedKind != argument || boxedBool != boolArgument) { boxed = boolArgument; boxedBool = boolArgument; boxedKind = argument; }
                    return boxed;
                case CallbackArgument.String: return stringArgument;
                case CallbackArgument.Object: return objectArgument;
                default: return null;
            }
        }
    }

    /// <summary>Looks the method up on the target (every scripted component of a target object) ahead of the call.</summary>
    public void Prepare()
    {
        if (!target || string.IsNullOrEmpty(methodName)) return;
        _ = Argument;
        if (target is GameObject go) go.PrepareMessage(methodName);
        else MethodInvoker.Prepare(target!.GetType(), methodName);
    }

    /// <summary>Calls the method; a missing target or method is logged and skipped.</summary>
    public void Invoke()
    {
        if (!target || string.IsNullOrEmpty(methodName)) return;
        if (target is GameObject go)
        {
            go.SendMessage(methodName, Argument, requireReceiver: true);
        }
        else if (!MethodInvoker.TryInvoke(target!, methodName, Argument))
        {
            Log.Warning($"[Callback] {target!.GetType().Name} has no method {methodName}");
        }
    }
}
