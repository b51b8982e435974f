using Sandrift.Engine.Rendering;

namespace Sandrift.Engine.UI;

/// <summary>
/// An atlas as widgets reference it. A reference atlas holds no sheet of its own: it points at a
/// <see cref="replacement"/> (the HD or UD sheet of the moment), so swapping the replacement at run
/// time redraws every sprite that uses it with the new sheet, names unchanged.
/// </summary>
public sealed class UIAtlas : EngineObject
{
    /// <summary>The packed sheet (none for a pure reference).</summary>
    public SpriteAtlas? spriteAtlas;
    UIAtlas? replacementAtlas;

    /// <summary>Bumped by every swap anywhere, so users can tell their resolved sheet went stale.</summary>
    public static int Version { get; private set; }

    public UIAtlas() { }

    public UIAtlas(string atlasName, SpriteAtlas? sheet)
    {
        name = atlasName;
        spriteAtlas = sheet;
    }

    /// <summary>The atlas this one stands for; a loop back to itself is refused.</summary>
    public UIAtlas? replacement
    {
        get => replacementAtlas;
        set
        {
            for (var r = value; r is not null; r = r.replacementAtlas)
                if (ReferenceEquals(r, this))
                {
                    Log.Error($"[UIAtlas] {name}: replacement {value!.name} leads back to itself; kept {replacementAtlas?.name ?? "none"}");
                    return;
                }
            replacementAtlas = value;
            Version++;
        }
    }

    /// <summary>The sheet this reference ends at.</summary>
    public SpriteAtlas? Resolve()
    {
        var a = this;
        while (a.replacementAtlas is not null) a = a.replacementAtlas;
        return a.spriteAtlas;
    }

    public AtlasSprite? GetEntry(string spriteName) => Resolve()?.GetEntry(spriteName);
}
