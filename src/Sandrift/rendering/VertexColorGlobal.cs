using Sandrift.Engine;
using Sandrift.Engine.Rendering;

namespace Sandrift.Rendering;

/// <summary>Writes one colour (times an alpha) into every vertex colour of its object's mesh.</summary>
public class VertexColorGlobal : ScriptBehaviour
{
    [SerializeField] Color m_color = Color.White;
    [SerializeField] float m_alpha = 1f;
    /// <summary>A colour multiplied in, shared by the scene's lighting.</summary>
    public Color globalColor = Color.White;
    /// <summary>The colours last written, one a vertex.</summary>
    public readonly List<Color> vertexColors = new();

    /// <summary>The colour; writing it rewrites the vertex colours.</summary>
    public Color color
    {
        get => m_color;
        set { m_color = value; UpdateVertexColors(); }
    }

    /// <summary>The opacity; writing it rewrites the vertex colours.</summary>
    public float alpha
    {
        get => m_alpha;
        set { m_alpha = value; UpdateVertexColors(); }
    }

    protected override void Start() => UpdateVertexColors();

    /// <summary>Rewrites the mesh's vertex colours from the current values.</summary>
    public void UpdateVertexColors()
    {
        var filter = GetComponent<MeshFilter>();
        var mesh = filter != null ? filter.sharedMesh : null;
        int n = mesh ? mesh!.VertexCount : 0;
        var c = new Color(m_color.r * globalColor.r, m_color.g * globalColor.g, m_color.b * globalColor.b, m_color.a * globalColor.a * m_alpha);
        vertexColors.Clear();
        for (int i = 0; i < n; i++) vertexColors.Add(c);
        if (n > 0) mesh!.SetColors(vertexColors);
    }
}
