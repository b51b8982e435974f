using System.Numerics;
using Sandrift.Engine;
using Sandrift.Engine.Rendering;

namespace Sandrift.Rider;

/// <summary>
/// Draws the rider as a flat figure on a board from vertex-coloured quads, until the characters
/// bring their rigs. It sits on the rotation object, so the board shows its angle and its flips;
/// the pose (seated, standing, tucked in a flip, sprawled in a fall) follows the rider's state and
/// is rebuilt only when it changes.
/// </summary>
public class RiderFigure : ScriptBehaviour
{
    /// <summary>The figure's poses.</summary>
    public enum Pose { Seated, Standing, Tucked, Sprawled }

    public Color boardColor = new(0.85f, 0.3f, 0.15f);
    public Color bodyColor = new(0.2f, 0.35f, 0.6f);
    public Color skinColor = new(0.95f, 0.78f, 0.6f);
    public Color scarfColor = new(0.95f, 0.85f, 0.2f);
    /// <summary>Length and thickness of the board, metres.</summary>
    public Vector2 boardSize = new(2.2f, 0.18f);
    /// <summary>Height of the board's underside below the rider's centre, metres.</summary>
    public float boardDrop = 1f;

    /// <summary>The pose drawn now.</summary>
    public Pose currentPose { get; private set; } = Pose.Standing;

    const int MaxQuads = 8;
    readonly Vector3[] vertices = new Vector3[MaxQuads * 4];
    readonly Color[] colors = new Color[MaxQuads * 4];
    readonly int[] triangles = new int[MaxQuads * 6];
    int quads;
    Mesh? mesh;
    Player? player;
    bool built;
    bool boardDrawnThrown;

    bool BoardThrown => player != null && player.snowboardObject != null && player.snowboardObject.isThrown;

    protected override void Awake()
    {
        player = GetComponentInParent<Player>();
        var filter = GetComponent<MeshFilter>();
        if (filter == null) filter = gameObject.AddComponent<MeshFilter>();
        var renderer = GetComponent<MeshRenderer>();
        if (renderer == null) renderer = gameObject.AddComponent<MeshRenderer>();
        if (renderer.sharedMaterial == null) renderer.sharedMaterial = new Material("Sandrift/VertexColor");
        mesh = new Mesh { name = "Rider Figure" };
        mesh.MarkDynamic();
        filter.sharedMesh = mesh;
        Build(PoseFor(player != null ? player.currentPlayerState : Player.PlayerState.sitting));
    }

    protected override void LateUpdate()
    {
        var pose = PoseFor(player != null ? player.currentPlayerState : Player.PlayerState.sitting);
        if (!built || pose != currentPose || BoardThrown != boardDrawnThrown) Build(pose);
    }

    /// <summary>The pose a rider state is drawn in.</summary>
    public static Pose PoseFor(Player.PlayerState state) => state switch
    {
        Player.PlayerState.sitting => Pose.Seated,
        Player.PlayerState.flipping => Pose.Tucked,
        Player.PlayerState.falling => Pose.Sprawled,
        _ => Pose.Standing,
    };

    void Build(Pose pose)
    {
        currentPose = pose;
        built = true;
        quads = 0;
        float b = -boardDrop;
        // A thrown board draws itself as it flies.
        boardDrawnThrown = BoardThrown;
        if (!boardDrawnThrown) Quad(new Vector2(0f, b + boardSize.Y * 0.5f), new Vector2(boardSize.X, boardSize.Y), 0f, boardColor);
        switch (pose)
        {
            case Pose.Seated:
                // Seated on the board's tail, knees up.
                Quad(new Vector2(-0.45f, b + 0.45f), new Vector2(0.35f, 0.7f), 0f, bodyColor);
                Quad(new Vector2(0.05f, b + 0.35f), new Vector2(0.8f, 0.22f), 25f, bodyColor);
                Quad(new Vector2(-0.45f, b + 1.05f), new Vector2(0.42f, 0.42f), 0f, skinColor);
                Quad(new Vector2(-0.75f, b + 0.8f), new Vector2(0.5f, 0.12f), -10f, scarfColor);
                break;
            case Pose.Standing:
                Quad(new Vector2(-0.25f, b + 0.5f), new Vector2(0.2f, 0.8f), -12f, bodyColor);
                Quad(new Vector2(0.25f, b + 0.5f), new Vector2(0.2f, 0.8f), 12f, bodyColor);
                Quad(new Vector2(0f, b + 1.25f), new Vector2(0.42f, 0.75f), -8f, bodyColor);
                Quad(new Vector2(0.08f, b + 1.85f), new Vector2(0.42f, 0.42f), 0f, skinColor);
                Quad(new Vector2(-0.35f, b + 1.55f), new Vector2(0.6f, 0.12f), -15f, scarfColor);
                break;
            case Pose.Tucked:
                Quad(new Vector2(0f, b + 0.45f), new Vector2(0.7f, 0.5f), 0f, bodyColor);
                Quad(new Vector2(0.05f, b + 0.95f), new Vector2(0.5f, 0.5f), -20f, bodyColor);
                Quad(new Vector2(0.3f, b + 1.3f), new Vector2(0.42f, 0.42f), 0f, skinColor);
                Quad(new Vector2(-0.3f, b + 1.1f), new Vector2(0.6f, 0.12f), -30f, scarfColor);
                break;
            case Pose.Sprawled:
                Quad(new Vector2(0f, b + 0.6f), new Vector2(1.3f, 0.3f), 70f, bodyColor);
                Quad(new Vector2(0.5f, b + 1.2f), new Vector2(0.42f, 0.42f), 0f, skinColor);
                Quad(new Vector2(-0.4f, b + 0.9f), new Vector2(0.9f, 0.15f), 20f, bodyColor);
                break;
        }
        if (mesh == null) return;
        mesh.Clear();
        mesh.SetVertices(vertices, quads * 4);
        mesh.SetColors(colors, quads * 4);
        mesh.SetTriangles(triangles, quads * 6);
        mesh.RecalculateBounds();
    }

    void Quad(Vector2 centre, Vector2 size, float degrees, Color color)
    {
        if (quads == MaxQuads) return;
        float r = degrees * MathF.PI / 180f;
        var ax = new Vector2(MathF.Cos(r), MathF.Sin(r)) * (size.X * 0.5f);
        var ay = new Vector2(-MathF.Sin(r), MathF.Cos(r)) * (size.Y * 0.5f);
        int v = quads * 4;
        vertices[v] = new Vector3(centre - ax - ay, 0f);
        vertices[v + 1] = new Vector3(centre - ax + ay, 0f);
        vertices[v + 2] = new Vector3(centre + ax + ay, 0f);
        vertices[v + 3] = new Vector3(centre + ax - ay, 0f);
        for (int i = 0; i < 4; i++) colors[v + i] = color;
        int t = quads * 6;
        // Clockwise as the camera sees them, like the terrain.
        triangles[t] = v; triangles[t + 1] = v + 1; triangles[t + 2] = v + 2;
        triangles[t + 3] = v; triangles[t + 4] = v + 2; triangles[t + 5] = v + 3;
        quads++;
    }
}
