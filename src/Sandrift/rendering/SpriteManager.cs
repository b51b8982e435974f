using Sandrift.Core;

namespace Sandrift.Rendering;

/// <summary>The numbered sprite sheets of the scene.</summary>
public class SpriteManager : Singleton<SpriteManager>
{
    /// <summary>The sheets by number; sheet 2 takes the batched flat shadows.</summary>
    public SpriteController?[] sheets = Array.Empty<SpriteController?>();

    /// <summary>Sheet <paramref name="number"/>, or none outside the list.</summary>
    public SpriteController? GetSheet(int number)
    {
        if (number < 0 || number >= sheets.Length) return null;
        var s = sheets[number];
        return s ? s : null;
    }
}
