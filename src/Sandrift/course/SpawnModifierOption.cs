using System.Numerics;
using Sandrift.Engine;

namespace Sandrift.Course;

/// <summary>
/// A stored call of one tagged method of a spawned copy (designer data), run by the copy's
/// <see cref="SpawnModifierParent"/> before the copy is activated.
/// </summary>
[Serializable]
public class SpawnModifierOption
{
    /// <summary>One parameter's value; the field of the parameter's kind is the one that matters.</summary>
    [Serializable]
    public class SpawnModifierData
    {
        public string description = "";
        public string stringValue = "";
        public float floatValue;
        public int intValue;
        public bool boolValue;
        public Vector3 vector3Value;
        /// <summary>A template of the asset database.</summary>
        public GameObject? prefabValue;

        /// <summary>The value of kind <paramref name="type"/> (boxed: for the design tools); none for Null and Void.</summary>
        public object? Get(SpawnModifier.Type type) => type switch
        {
            SpawnModifier.Type.String => stringValue,
            SpawnModifier.Type.Float => floatValue,
            SpawnModifier.Type.Int => intValue,
            SpawnModifier.Type.Bool => boolValue,
            SpawnModifier.Type.Vector3 => vector3Value,
            SpawnModifier.Type.Prefab => prefabValue,
            _ => null,
        };
    }

    /// <summary>1-based position of the method in the dispatcher's list.</summary>
    public int index;
    /// <summary>The method's description, for the design tools.</summary>
    public string description = "";
    /// <summary>The method's name; "Null" or empty when no method is chosen.</summary>
    public string method = "";
    /// <summary>The kinds of the chosen method's parameters; absent is not the same as empty (a call without arguments).</summary>
    public SpawnModifier.Type[]? parameterTypes;
    /// <summary>The parameters' texts, which <see cref="GetParameter"/> looks up.</summary>
    public string[]? parameterDescriptions;
    /// <summary>One value holder per parameter.</summary>
    public SpawnModifierData[]? parameterDatas;

    /// <summary>No method, no kinds, no holders, index 0.</summary>
    public SpawnModifierOption() { }

    /// <summary>An option for a method with one empty value holder per kind (none without kinds).</summary>
    public SpawnModifierOption(int index, string description, string method, SpawnModifier.Type[]? parameterTypes, string[]? parameterDescriptions)
    {
        this.index = index;
        this.description = description;
        this.method = method;
        this.parameterTypes = parameterTypes;
        this.parameterDescriptions = parameterDescriptions;
        if (parameterTypes == null || parameterTypes.Length == 0) return;
        parameterDatas = new SpawnModifierData[parameterTypes.Length];
        for (int i = 0; i < parameterDatas.Length; i++) parameterDatas[i] = new SpawnModifierData();
    }

    /// <summary>The option names its method's parameter kinds.</summary>
    public bool hasParameterTypes => parameterTypes != null && parameterTypes.Length > 0;

    /// <summary>No method is chosen.</summary>
    public bool isEmpty => string.IsNullOrEmpty(method) || method == "Null";

    /// <summary>The value of the first parameter whose text is <paramref name="parameterDescription"/>, by its kind; none when no text matches (with a warning).</summary>
    public object? GetParameter(string parameterDescription)
    {
        if (parameterDescriptions == null || parameterDescriptions.Length == 0) return null;
        for (int i = 0; i < parameterDescriptions.Length; i++)
        {
            if (parameterDescriptions[i] != parameterDescription) continue;
            if (parameterTypes == null || i >= parameterTypes.Length || parameterDatas == null || i >= parameterDatas.Length || parameterDatas[i] == null)
                return null;
            return parameterDatas[i].Get(parameterTypes[i]);
        }
        Log.Warning(string.Format("[SpawnModifierOption] No parameter found for {0}", parameterDescription));
        return null;
    }
}
