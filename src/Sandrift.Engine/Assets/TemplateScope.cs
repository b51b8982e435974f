namespace Sandrift.Engine.Assets;

/// <summary>The object tree being built from one template file, for references into it.</summary>
internal sealed class TemplateScope
{
}
