using System.Text;

namespace Sandrift.Core;

/// <summary>An in-memory text writer that reports UTF-8, so documents written through it declare UTF-8.</summary>
public sealed class Utf8StringWriter : StringWriter
{
    static readonly Encoding utf8 = new UTF8Encoding(false);

    public override Encoding Encoding => utf8;
}
