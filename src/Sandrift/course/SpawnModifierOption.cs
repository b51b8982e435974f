namespace Sandrift.Course;

/// <summary>
/// A stored call of one method of a spawned copy, run by the copy's <see cref="SpawnModifierParent"/>
/// before the copy is activated. The parameter values and the method lookup come with the spawn
/// modifiers; the pool manager needs only the method name to tell an empty option, the item patterns the parameter kinds.
/// </summary>
[Serializable]
public class SpawnModifierOption
{
    /// <summary>1-based position of the method in the dispatcher's list.</summary>
    public int index;
    /// <summary>The method's description, for the design tools.</summary>
    public string description = "";
    /// <summary>The method's name; "Null" or empty when no method is chosen.</summary>
    public string method = "";
    /// <summary>The kinds of the chosen method's parameters.</summary>
    public SpawnModifier.Type[] parameterTypes = Array.Empty<SpawnModifier.Type>();

    /// <summary>The option names its method's parameter kinds.</summary>
    public bool hasParameterTypes => parameterTypes != null && parameterTypes.Length > 0;

    /// <summary>No method is chosen.</summary>
    public bool isEmpty => string.IsNullOrEmpty(method) || method == "Null";
}
