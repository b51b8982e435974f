namespace Sandrift.Engine.UI;

/// <summary>
/// A font as labels reference it: an ordered list of faces (a character the first face lacks is
/// drawn by the next that has it) plus their atlases. A reference font points at a
/// <see cref="replacement"/>; swapping it (a language's font, the HD or UD sheet) re-lays out and
/// redraws every label using the reference.
/// </summary>
public sealed class UIFont : EngineObject
{
    public readonly List<UIFontFace> faces = new();
    UIFont? replacementFont;

    /// <summary>Bumped by every swap and face change anywhere; labels re-lay out when it moves.</summary>
    public static int Version { get; private set; }

    public UIFont() { }

    public UIFont(string fontName, params UIFontFace[] fontFaces)
    {
        name = fontName;
        faces.AddRange(fontFaces);
    }

    public UIFont? replacement
    {
        get => replacementFont;
        set
        {
            for (var r = value; r is not null; r = r.replacementFont)
                if (ReferenceEquals(r, this))
                {
                    Log.Error($"[UIFont] {name}: replacement {value!.name} leads back to itself; kept {replacementFont?.name ?? "none"}");
                    return;
                }
            replacementFont = value;
            Version++;
        }
    }

    /// <summary>The font this reference ends at.</summary>
    public UIFont Resolve()
    {
        var f = this;
        while (f.replacementFont is not null) f = f.replacementFont;
        return f;
    }

    /// <summary>Call after changing <see cref="faces"/>.</summary>
    public void MarkChanged() => Version++;

    /// <summary>The index of the first face having the character, or −1.</summary>
    public int FaceFor(int codepoint)
    {
        for (int i = 0; i < faces.Count; i++) if (faces[i].HasCharacter(codepoint)) return i;
        return -1;
    }
}
