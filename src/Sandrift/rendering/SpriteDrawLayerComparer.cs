namespace Sandrift.Rendering;

/// <summary>Orders quads by draw layer, lowest first.</summary>
public sealed class SpriteDrawLayerComparer : IComparer<Sprite>
{
    public int Compare(Sprite? a, Sprite? b)
    {
        int x = a?.drawLayer ?? 0, y = b?.drawLayer ?? 0;
        return x < y ? -1 : x > y ? 1 : 0;
    }
}
