namespace Sandrift.Engine.Assets;

/// <summary>
/// A component that keeps part of its saved state outside its fields between frames (a label's
/// text in a reused buffer) writes it back when a copy or a save is about to read the fields.
/// </summary>
internal interface ISerializedFieldsSync
{
    void BeforeFieldsRead();
}
