/*
 * Looks up the mesh renderer and allocates one override block on wake-up, then each frame reads
 * the renderer's overrides into that block, changes the flagged entries and writes it back.
 */
using System.Numerics;
using Sandrift.Engine;
using Sandrift.Engine.Rendering;

namespace Sandrift.Rendering;

/// <summary>
/// Writes a colour, a number and a vector into its mesh renderer's override block every frame,
/// each when flagged, keeping whatever else the block holds.
/// </summary>
public class UpdateMaterialPropertyBlock : ScriptBehaviour
{
    public bool updateColour;
    public Color colourValue = Color.White;
    public string colourName = "_Color";
    public bool updateFloat;
    public float floatValue;
    public string floatName = "";
    public bool updateVector;
    public Vector3 vectorValue;
    public string vectorName = "";

    [NonSerialized] public MeshRenderer? thisMeshRenderer;
    [NonSerialized] public MaterialPropertyBlock? thisPropertyBlock;

    protected override void Awake()
    {
        thisMeshRenderer = GetComponent<MeshRenderer>();
        thisPropertyBlock = new MaterialPropertyBlock();
    }

    protected override void Update()
    {
        // Without a mesh renderer on the object at wake-up, the frame does nothing.
        if (!thisMeshRenderer || thisPropertyBlock == null) return;
        var block = thisPropertyBlock;
        // Must come before the writes: setting the block without reading it first would lose
        // overrides other code put on the renderer.
        thisMeshRenderer!.GetPropertyBlock(block);
        // An empty property name skips its write even when flagged.
        if (updateColour && colourName.Length > 0) block.SetColor(colourName, colourValue);
        if (updateFloat && floatName.Length > 0) block.SetFloat(floatName, floatValue);
        // Widened with w = 0, so (1, 2, 3) is written as (1, 2, 3, 0).
        if (updateVector && vectorName.Length > 0) block.SetVector(vectorName, new Vector4(vectorValue, 0f));
        thisMeshRenderer.SetPropertyBlock(block);
    }
}
