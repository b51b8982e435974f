namespace Sandrift.Engine.Assets;

/// <summary>Any file under assets/ read whole: text tables, CSV sheets, raw bytes.</summary>
public sealed class TextAsset
{
    /// <summary>The file name without extension.</summary>
    public readonly string name;
    /// <summary>The file's bytes as stored.</summary>
    public readonly byte[] bytes;
    string? text;

    public TextAsset(string name, byte[] bytes)
    {
        this.name = name;
        this.bytes = bytes;
    }

    /// <summary>The bytes decoded as UTF-8 (a byte-order mark is dropped).</summary>
    public string Text => text ??= new System.IO.StreamReader(new MemoryStream(bytes), System.Text.Encoding.UTF8, true).ReadToEnd();

    public override string ToString() => name;
}
