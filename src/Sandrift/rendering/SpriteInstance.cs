using Sandrift.Engine;
using Sandrift.Engine.Rendering;
using Sandrift.Terrain;

namespace Sandrift.Rendering;

/// <summary>
/// One frame of a sprite sheet placed on an object. Until sheets are batched into shared meshes
/// the quad is the object's own sprite renderer, so moving the object moves the quad.
/// </summary>
public class SpriteInstance : ScriptBehaviour
{
    /// <summary>The component's object, set by <see cref="Init"/>.</summary>
    public GameObject? thisObj;
    /// <summary>The terrain below the sprite, for its flat shadow.</summary>
    public TerrainInfo terrainBelow;
    /// <summary>The tint.</summary>
    public Color colorTint = Color.White;

    SpriteRenderer? quad;
    bool initialised;

    /// <summary>The renderer that draws the quad, once bound.</summary>
    public SpriteRenderer? Renderer => quad;

    protected override void Awake()
    {
        if (!initialised) Init();
    }

    /// <summary>Binds the component to its quad and shows its current frame and tint.</summary>
    public void Init()
    {
        initialised = true;
        thisObj = gameObject;
        quad = GetComponent<SpriteRenderer>() ?? gameObject.AddComponent<SpriteRenderer>();
        quad.color = colorTint;
    }

    /// <summary>Re-projects the quad after the object moved or was scaled (the renderer follows its transform).</summary>
    public void UpdateTransform() { }

    /// <summary>Draws the quad after the others of its sheet.</summary>
    public void MoveToFront()
    {
        if (!initialised) Init();
        quad!.sortingOrder = ++frontOrder;
    }

    static int frontOrder;

    /// <summary>Sets the tint when it changed.</summary>
    public void SetColor(Color newColor)
    {
        if (!initialised) Init();
        if (colorTint == newColor) return;
        colorTint = newColor;
        quad!.color = newColor;
    }

    /// <summary>Sets only the tint's alpha.</summary>
    public void SetAlpha(float alpha) => SetColor(colorTint.WithAlpha(alpha));
}
