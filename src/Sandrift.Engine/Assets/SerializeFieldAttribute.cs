namespace Sandrift.Engine.Assets;

/// <summary>
/// Makes a private or protected instance field part of the saved data of its type: read from
/// templates and data assets and copied by <c>Instantiate</c>, like a public field.
/// </summary>
[AttributeUsage(AttributeTargets.Field, Inherited = true, AllowMultiple = false)]
public sealed class SerializeFieldAttribute : Attribute
{
}
