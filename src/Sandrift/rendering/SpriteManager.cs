using Sandrift.Core;

namespace Sandrift.Rendering;

/// <summary>The numbered sprite sheets of the scene.</summary>
public class SpriteManager : Singleton<SpriteManager>
{
    /// <summary>The sheets by number; sheet 2 takes the batched flat shadows.</summary>
    public SpriteController?[] sheets = Array.Empty<SpriteController?>();

    readonly HashSet<int> missing = new();

    /// <summary>True the first time sheet <paramref name="number"/> is asked for and missing, so it is reported once.</summary>
    public bool FirstMiss(int number) => missing.Add(number);

    /// <summary>Sheet <paramref name="number"/>, or none outside the list.</summary>
    public SpriteController? GetSheet(int number)
    {
        if (number < 0 || number >= sheets.Length) return null;
        var s = sheets[number];
        return s ? s : null;
    }
}
