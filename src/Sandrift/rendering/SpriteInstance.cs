using System.Numerics;
using Sandrift.Engine;
using Sandrift.Engine.Rendering;
using Sandrift.Terrain;

namespace Sandrift.Rendering;

/// <summary>
/// Shows one frame of a numbered sprite sheet on its object through one of the sheet's quads: laid
/// out in one of three planes, picked from a grid of equal frames, mirrored on request, tinted,
/// ordered against other quads and re-placed when the object moves or is scaled.
/// </summary>
public class SpriteInstance : ScriptBehaviour
{
    public enum Plane { xy = 0, xz = 1, yz = 2 }

    public int sheetNumber;
    public Vector2 planeSize;
    public Vector3 offset;
    public Plane planeOrientation = Plane.xy;
    public bool reverseSprite;
    public bool sendToFront, sendToBack;
    public Vector2 frameGrid = Vector2.One;
    public Vector2 UvDimensions = Vector2.One;
    public Vector2 lowerLeftUV;
    public float bleedCrop;
    public int currentFrame;
    public Color colorTint = Color.White;
    public bool autoTransformUpdate;
    public bool autoInit;
    public bool autoFrame;
    /// <summary>Places the quad facing the camera; the object's own turn and scale do not count.</summary>
    public bool alwaysFaceCamera;
    /// <summary>Preview while a scene is edited; this game has no scene editor, so only kept as data.</summary>
    public bool showInEditor;
    public Material? editorMaterial;

    [NonSerialized] public SpriteController? spriteManager;
    [NonSerialized] public GameObject? thisObj;
    [NonSerialized] public Transform? thisTrans;
    [NonSerialized] public Sprite? thisSprite;
    /// <summary>The terrain below the object, written by its owner for the flat shadow.</summary>
    [NonSerialized] public TerrainInfo terrainBelow;
    [NonSerialized] public bool init;
    [NonSerialized] public Vector3 thisScale, previousScale, thisPos, previousPos;
    [NonSerialized] public Vector2 _UvDimensions, _lowerLeftUV;
    [NonSerialized] public int previousFrame = -1;
    [NonSerialized] public bool previousReverse;
    [NonSerialized] public Color previousColor;
    // The first placement always writes the quad, wherever the object stands.
    bool placed;

    static bool Running => Application.IsPlaying;

    protected override void Awake()
    {
        if (autoInit && !init) Init();
    }

    /// <summary>Binds the component to its sheet and takes its quad; runs once.</summary>
    public void Init()
    {
        if (init)
        {
            // A second quad would stay behind, drawn where the object once stood.
            Log.Warning($"[SpriteInstance] {name} is already set up; a second Init is skipped", this);
            return;
        }
        thisObj = gameObject;
        thisTrans = transform;
        if (Running)
        {
            var manager = SpriteManager.Instance;
            spriteManager = manager ? manager!.GetSheet(sheetNumber) : null;
            if (spriteManager == null && (!manager || manager!.FirstMiss(sheetNumber)))
                Log.Warning($"[SpriteInstance] No sprite sheet {sheetNumber} (first asked for by {name}); its sprites show nothing", this);
        }
        ApplyDirection();
        previousReverse = reverseSprite;
        if (Running && spriteManager != null)
        {
            thisSprite = spriteManager.AddSprite(gameObject, planeSize.X, planeSize.Y, _lowerLeftUV, _UvDimensions, offset, false, bleedCrop);
            thisSprite.SetColor(colorTint);
            previousColor = colorTint;
            SetSize(planeSize, PlaneName(planeOrientation));
            if (sendToFront) spriteManager.MoveToFront(thisSprite);
            if (sendToBack) spriteManager.MoveToBack(thisSprite);
            if (!gameObject.ActiveInHierarchy) HideSprite();
        }
        // The edit-time preview's renderer would draw the sprite a second time.
        var preview = GetComponent<MeshRenderer>();
        if (preview) preview!.enabled = false;
        previousFrame = -1;
        init = true;
        SetFrame(currentFrame, Vector2.Zero);
    }

    static string PlaneName(Plane p) => p switch { Plane.yz => "yz", Plane.xz => "xz", _ => "xy" };

    void ApplyDirection()
    {
        _UvDimensions = UvDimensions;
        _lowerLeftUV = lowerLeftUV;
        if (reverseSprite)
        {
            _UvDimensions.X = -UvDimensions.X;
            _lowerLeftUV.X = lowerLeftUV.X + UvDimensions.X;
        }
    }

    /// <summary>Shows a frame of the grid; a zero grid means <see cref="frameGrid"/>. Negative frames wrap to the last, frames past the end to the first.</summary>
    public void SetFrame(int frame, Vector2 grid)
    {
        int total = (int)frameGrid.X * (int)frameGrid.Y;
        if (frame < 0) frame = total - 1;
        else if (frame >= total) frame = 0;
        if (frame == previousFrame) return;
        currentFrame = previousFrame = frame;
        if (grid == Vector2.Zero) grid = frameGrid;
        int columns = Math.Max(1, (int)grid.X);
        int column = frame % columns;
        int row = frame / columns;
        var b = new Vector2(lowerLeftUV.X + column * UvDimensions.X, lowerLeftUV.Y + (grid.Y - 1 - row) * UvDimensions.Y);
        if (reverseSprite) b.X += UvDimensions.X;
        if (Running && thisSprite != null) thisSprite.lowerLeftUV = b;
    }

    /// <summary>
    /// The shown frame as a number, so animation clips (which drive numbers) can step the sheet:
    /// its whole part, wrapped to the grid, is the frame.
    /// </summary>
    public float clipFrame
    {
        get => currentFrame;
        set
        {
            int total = Math.Max(1, (int)frameGrid.X * (int)frameGrid.Y);
            int frame = (int)MathF.Floor(value) % total;
            if (frame < 0) frame += total;
            SetFrame(frame, Vector2.Zero);
        }
    }

    /// <summary>Stores the size and re-lays the quad out in the plane named "xy", "xz" or "yz"; any other name only stores it.</summary>
    public void SetSize(Vector2 newSize, string plane)
    {
        planeSize = newSize;
        if (thisSprite == null) return;
        switch (plane)
        {
            case "xy": thisSprite.SetSizeXY(newSize.X, newSize.Y); break;
            case "xz": thisSprite.SetSizeXZ(newSize.X, newSize.Y); break;
            case "yz": thisSprite.SetSizeYZ(newSize.X, newSize.Y); break;
        }
    }

    /// <summary>Re-places the quad after the object moved or was scaled; a turn alone leaves it.</summary>
    public void UpdateTransform()
    {
        if (thisSprite == null) return;
        SetDirection(reverseSprite);
        var t = thisTrans!;
        thisPos = t.Position;
        thisScale = t.LocalScale;
        if (placed && thisPos == previousPos && thisScale == previousScale) return;
        if (spriteManager != null)
        {
            if (alwaysFaceCamera) spriteManager.TransformBillboarded(thisSprite);
            else spriteManager.Transform(thisSprite);
        }
        previousPos = thisPos;
        previousScale = thisScale;
        placed = true;
    }

    public void SetColor(Color newColor)
    {
        if (newColor == previousColor) return;
        colorTint = previousColor = newColor;
        thisSprite?.SetColor(newColor);
    }

    /// <summary>Changes only the tint's alpha; a later <see cref="SetColor"/> of the colour last set is still ignored.</summary>
    public void SetAlpha(float alpha)
    {
        if (thisSprite == null || alpha == colorTint.a) return;
        colorTint = colorTint.WithAlpha(alpha);
        thisSprite.SetColor(colorTint);
    }

    /// <summary>Mirrors the image on or off and re-applies the frame.</summary>
    public void SetDirection(bool reverse)
    {
        if (reverse == previousReverse) return;
        reverseSprite = previousReverse = reverse;
        ApplyDirection();
        if (thisSprite != null)
        {
            thisSprite.uvDimensions = _UvDimensions;
            thisSprite.lowerLeftUV = _lowerLeftUV;
        }
        previousFrame = -1;
        SetFrame(currentFrame, Vector2.Zero);
    }

    public void MoveToFront()
    {
        if (spriteManager != null && thisSprite != null) spriteManager.MoveToFront(thisSprite);
    }

    /// <summary>Draws this quad just after <paramref name="behindSprite"/>'s; nothing when it is already later.</summary>
    public void MoveInFrontOf(SpriteInstance behindSprite)
    {
        if (spriteManager != null && thisSprite != null && behindSprite && behindSprite.thisSprite != null)
            spriteManager.MoveInfrontOf(thisSprite, behindSprite.thisSprite);
    }

    public void HideSprite()
    {
        if (spriteManager != null && thisSprite != null) spriteManager.HideSprite(thisSprite);
    }

    protected override void Update()
    {
        if (!init) return;
        if (autoTransformUpdate) UpdateTransform();
        if (autoFrame) SetFrame(currentFrame, Vector2.Zero);
    }

    protected override void OnEnable()
    {
        if (spriteManager != null && thisSprite != null)
        {
            spriteManager.ShowSprite(thisSprite);
            placed = false;
        }
    }

    protected override void OnDisable() => HideSprite();

    protected override void OnDestroy()
    {
        if (spriteManager != null && thisSprite != null) spriteManager.RemoveSprite(thisSprite);
        thisSprite = null;
    }
}
