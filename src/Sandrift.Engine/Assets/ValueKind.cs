namespace Sandrift.Engine.Assets;

/// <summary>How a serialised value is read, written and copied.</summary>
internal enum ValueKind
{
    /// <summary>Not serialised: left at whatever the owner's constructor made.</summary>
    Skip,
    Bool,
    Integer,
    Real,
    Char,
    String,
    Enum,
    Vector2,
    Vector3,
    Vector4,
    Quaternion,
    Color,
    /// <summary>A nested record: a class or struct whose serialised fields are read one by one.</summary>
    Record,
    Array,
    List,
    /// <summary>A scene object, component or other engine object: remapped inside a copied tree, else shared.</summary>
    EngineObject,
    /// <summary>An asset loaded through the database (texture, text, data asset): always shared.</summary>
    SharedAsset,
}
