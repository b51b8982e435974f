namespace Sandrift.Engine;

/// <summary>
/// Marks a serialised field as not meant for hand editing. It is still read, written and copied;
/// the engine has no inspector, so the mark only documents intent.
/// </summary>
[AttributeUsage(AttributeTargets.Field, Inherited = true, AllowMultiple = false)]
public sealed class HideInInspectorAttribute : Attribute
{
}
