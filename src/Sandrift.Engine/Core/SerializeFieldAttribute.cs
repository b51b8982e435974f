namespace Sandrift.Engine;

/// <summary>Marks a non-public field as designer data: templates store it and copies carry it.</summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class SerializeFieldAttribute : Attribute
{
}
