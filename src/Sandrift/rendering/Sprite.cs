using System.Numerics;
using Sandrift.Engine;
using Sandrift.Terrain;

namespace Sandrift.Rendering;

/// <summary>
/// One quad of a sprite sheet. Its client object's transform places the four corners; the sheet
/// owns the arrays the corners, UVs and colours are written to. Created only by its sheet.
/// </summary>
public class Sprite
{
    public float m_width, m_height;
    public Vector2 m_lowerLeftUV;
    /// <summary>The UV size; a negative width mirrors the image.</summary>
    public Vector2 m_UVDimensions;
    GameObject? m_client;
    public Transform? clientTransform;
    public SpriteController? m_manager;
    public bool m_billboarded;
    bool m_hidden;
    /// <summary>Fraction of the UV size by which each UV corner moves inwards.</summary>
    public float bleedCrop;
    public Vector3[] meshVerts = Array.Empty<Vector3>();
    public Vector2[] UVs = Array.Empty<Vector2>();
    /// <summary>The quad's centre in the client's local space.</summary>
    public Vector3 offset;
    public Color color = Color.White;
    public int index;
    public int drawLayer;
    /// <summary>Corners in the client's local space: top left, bottom left, bottom right, top right.</summary>
    public Vector3 v1, v2, v3, v4;
    public int mv1, mv2, mv3, mv4, uv1, uv2, uv3, uv4, cv1, cv2, cv3, cv4, nv1, nv2, nv3, nv4;

    public delegate void AnimCompleteDelegate();

    public readonly List<UVAnimation> animations = new();
    public UVAnimation? curAnim;
    /// <summary>Called once when the current animation ends.</summary>
    public AnimCompleteDelegate? animCompleteDelegate;
    public float timeSinceLastFrame, timeBetweenAnimFrames;
    public int framesToAdvance;

    // Scratch of the shadow placement.
    public readonly int[] mvIndex = new int[4];
    public readonly Vector3[] vIndex = new Vector3[4];
    public Vector3 vertToAdd;

    /// <summary>The object whose transform places the corners; setting it caches its transform.</summary>
    public GameObject? client
    {
        get => m_client;
        set
        {
            m_client = value;
            clientTransform = value ? value!.transform : null;
        }
    }

    public bool hidden
    {
        get => m_hidden;
        set
        {
            if (value == m_hidden) return;
            if (value) m_manager?.HideSprite(this);
            else m_manager?.ShowSprite(this);
        }
    }

    /// <summary>Set by the sheet as it hides and shows the quad.</summary>
    internal void SetHiddenFlag(bool value) => m_hidden = value;

    public Vector2 lowerLeftUV
    {
        get => m_lowerLeftUV;
        set
        {
            m_lowerLeftUV = value;
            m_manager?.UpdateUV(this);
        }
    }

    public Vector2 uvDimensions
    {
        get => m_UVDimensions;
        set
        {
            m_UVDimensions = value;
            m_manager?.UpdateUV(this);
        }
    }

    /// <summary>Hands the quad its sheet's current arrays (after every grow).</summary>
    internal void SetBuffers(Vector3[] vertices, Vector2[] uvs)
    {
        meshVerts = vertices;
        UVs = uvs;
    }

    public void SetSizeXY(float width, float height)
    {
        m_width = width;
        m_height = height;
        float w = width / 2f, h = height / 2f;
        v1 = offset + new Vector3(-w, h, 0f);
        v2 = offset + new Vector3(-w, -h, 0f);
        v3 = offset + new Vector3(w, -h, 0f);
        v4 = offset + new Vector3(w, h, 0f);
        Transform();
    }

    public void SetSizeXZ(float width, float height)
    {
        m_width = width;
        m_height = height;
        float w = width / 2f, h = height / 2f;
        v1 = offset + new Vector3(-w, 0f, h);
        v2 = offset + new Vector3(-w, 0f, -h);
        v3 = offset + new Vector3(w, 0f, -h);
        v4 = offset + new Vector3(w, 0f, h);
        Transform();
    }

    public void SetSizeYZ(float width, float height)
    {
        m_width = width;
        m_height = height;
        float w = width / 2f, h = height / 2f;
        v1 = offset + new Vector3(0f, h, -w);
        v2 = offset + new Vector3(0f, -h, -w);
        v3 = offset + new Vector3(0f, -h, w);
        v4 = offset + new Vector3(0f, h, w);
        Transform();
    }

    /// <summary>Writes the corners through the client's transform to the sheet's vertices.</summary>
    public void Transform()
    {
        if (clientTransform != null && clientTransform)
        {
            var m = clientTransform.LocalToWorldMatrix;
            meshVerts[mv1] = Vector3.Transform(v1, m);
            meshVerts[mv2] = Vector3.Transform(v2, m);
            meshVerts[mv3] = Vector3.Transform(v3, m);
            meshVerts[mv4] = Vector3.Transform(v4, m);
        }
        else
        {
            meshVerts[mv1] = v1;
            meshVerts[mv2] = v2;
            meshVerts[mv3] = v3;
            meshVerts[mv4] = v4;
        }
        if (m_manager != null) m_manager.vertsChanged = true;
    }

    /// <summary>
    /// The flat-shadow placement: each corner drops onto the terrain line below it, moved towards the
    /// camera by its height times the shadow length and along the slope by the direction; the ground
    /// curves down towards the camera by <paramref name="curveDepth"/>.
    /// </summary>
    public void Transform(TerrainInfo terrainBelow, float shadowLength, float shadowDirection, float curveDepth, float slopeAdjust)
    {
        float tx = terrainBelow.x, ty = terrainBelow.y;
        float dxDir = terrainBelow.dx, dyDir = terrainBelow.dy;
        if (dxDir == 0f && dyDir == 0f) dxDir = 1f;
        // A vertical direction has no slope to follow; the shadow then lies level.
        float a = dxDir != 0f ? dyDir / dxDir : 0f;
        mvIndex[0] = mv1; mvIndex[1] = mv2; mvIndex[2] = mv3; mvIndex[3] = mv4;
        vIndex[0] = v1; vIndex[1] = v2; vIndex[2] = v3; vIndex[3] = v4;
        bool hasClient = clientTransform != null && clientTransform;
        var m = hasClient ? clientTransform!.LocalToWorldMatrix : Matrix4x4.Identity;
        for (int k = 0; k < 4; k++)
        {
            var p = Vector3.Transform(vIndex[k], m);
            float dx = tx - p.X;
            float dy = (ty - p.Y) - a * dx;
            float z = p.Z + dy * shadowLength;
            float lift = z * slopeAdjust;
            if (z < 0f && curveDepth > 0f)
            {
                // Below the curve's depth the square root has no answer: the ground stays at its lowest.
                if (z <= -curveDepth) lift = -curveDepth;
                else
                {
                    float r = z / curveDepth;
                    lift = curveDepth * (MathF.Sqrt(1f - r * r) - 1f) + z * slopeAdjust;
                }
            }
            float along = dy * shadowLength * shadowDirection;
            vertToAdd = new Vector3(p.X + dxDir * along, ty - a * dx + lift + dyDir * along, z);
            meshVerts[mvIndex[k]] = vertToAdd;
        }
        if (m_manager != null) m_manager.vertsChanged = true;
    }

    /// <summary>
    /// Starts <paramref name="anim"/> on this quad: it joins its sheet's playing list, starts from its
    /// first frame and shows the second at once.
    /// </summary>
    public void PlayAnim(UVAnimation anim)
    {
        if (m_manager == null) return;
        m_manager.StopAnimation(this);
        m_manager.AnimateSprite(this);
        curAnim = anim;
        anim.Reset();
        timeBetweenAnimFrames = 1f / anim.framerate;
        timeSinceLastFrame = timeBetweenAnimFrames;
        if (!StepAnim(0f)) m_manager.StopAnimation(this);
    }

    /// <summary>One animation step; false once there is nothing more to play.</summary>
    public bool StepAnim(float time)
    {
        if (curAnim == null) return false;
        timeSinceLastFrame += time;
        float q = timeSinceLastFrame / timeBetweenAnimFrames;
        // A zero frame rate gives an infinite or undefined quotient: no frame, not int.MaxValue of them.
        framesToAdvance = float.IsFinite(q) && q < int.MaxValue ? (int)q : 0;
        if (framesToAdvance < 1) return true;
        for (int f = 0; f < framesToAdvance; f++)
        {
            if (!curAnim.GetNextFrame(ref m_lowerLeftUV))
            {
                animCompleteDelegate?.Invoke();
                m_manager?.UpdateUV(this);
                return false;
            }
        }
        m_manager?.UpdateUV(this);
        timeSinceLastFrame = 0f;
        return true;
    }

    public void SetColor(Color c)
    {
        color = c;
        m_manager?.UpdateColors(this);
    }

    public void SetDrawLayer(int v)
    {
        drawLayer = v;
        m_manager?.SortDrawingOrder();
    }

    /// <summary>Resets a released quad.</summary>
    public void Clear()
    {
        client = null;
        m_billboarded = false;
        m_hidden = false;
        SetColor(Color.White);
        offset = Vector3.Zero;
        m_manager?.StopAnimation(this);
        animations.Clear();
        curAnim = null;
        animCompleteDelegate = null;
    }
}
