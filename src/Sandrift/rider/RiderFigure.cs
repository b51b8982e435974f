using System.Numerics;
using Sandrift.Engine;
using Sandrift.Engine.Rendering;
using Sandrift.Rendering;
using Sprite = Sandrift.Engine.Rendering.Sprite;

namespace Sandrift.Rider;

/// <summary>
/// Draws the rider as a flat figure on a board: the current character's parts from its sheet, placed
/// at the joints of the body state nearest each pose, or vertex-coloured quads when the sheet is
/// missing. It sits on the rotation object, so the board shows its angle and its flips; the pose
/// (seated, standing, tucked in a flip, sprawled in a fall) follows the rider's state and is rebuilt
/// only when it, the character or the texture set changes.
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

    /// <summary>World units a metre of the character's rig.</summary>
    public float figureScale = 1f;

    /// <summary>The pose drawn now.</summary>
    public Pose currentPose { get; private set; } = Pose.Standing;
    /// <summary>The sheet the figure is drawn from; none while it falls back to quads.</summary>
    public RiderFigureSheet? sheet { get; private set; }
    /// <summary>True when the last build drew the sheet's parts.</summary>
    public bool drawsSheet { get; private set; }

    const int MaxQuads = 8;
    readonly Vector3[] vertices = new Vector3[MaxQuads * 4];
    readonly Color[] colors = new Color[MaxQuads * 4];
    readonly int[] triangles = new int[MaxQuads * 6];
    readonly Vector2[] uvs = new Vector2[MaxQuads * 4];
    readonly RiderFigureSheet.Part[] parts = new RiderFigureSheet.Part[MaxQuads];
    int quads;
    Mesh? mesh;
    MeshRenderer? meshRenderer;
    Material? quadMaterial, sheetMaterial;
    Character.Type sheetCharacter;
    GraphicsManager.ResolutionMode sheetMode;
    bool sheetChecked;
    // Missing sheets and parts are reported once a rider, not once a rebuild.
    readonly HashSet<string> reported = new(StringComparer.Ordinal);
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
        meshRenderer = renderer;
        quadMaterial = renderer.sharedMaterial;
        mesh = new Mesh { name = "Rider Figure" };
        mesh.MarkDynamic();
        filter.sharedMesh = mesh;
        Build(PoseFor(player != null ? player.currentPlayerState : Player.PlayerState.sitting));
    }

    protected override void LateUpdate()
    {
        var pose = PoseFor(player != null ? player.currentPlayerState : Player.PlayerState.sitting);
        bool sheetMoved = CharacterManager.currentCharacter != sheetCharacter || GraphicsManager.currentResolutionMode != sheetMode;
        if (!built || pose != currentPose || BoardThrown != boardDrawnThrown || sheetMoved) Build(pose);
    }

    /// <summary>The rig's body state a pose is drawn from, and the name its sprites carry.</summary>
    public static (string state, string sprites) BodyStateFor(Pose pose) => pose switch
    {
        Pose.Seated => ("Sitting", "sitting"),
        Pose.Tucked => ("Flipping", "flipping"),
        Pose.Sprawled => ("Falling", "falling"),
        _ => ("Boarding", "boarding"),
    };

    void RefreshSheet()
    {
        var character = CharacterManager.currentCharacter;
        var mode = GraphicsManager.currentResolutionMode;
        if (sheetChecked && character == sheetCharacter && mode == sheetMode) return;
        sheetChecked = true;
        sheetCharacter = character;
        sheetMode = mode;
        var id = CharacterManager.currentCharacterStats.id;
        if (string.IsNullOrEmpty(id)) id = character.ToString();
        var set = mode == GraphicsManager.ResolutionMode.UD ? "UD" : "HD";
        sheet = RiderFigureSheet.Load(id, set, out var why);
        if (sheet == null) Report(why);
        else
        {
            sheetMaterial ??= new Material("Sandrift/Sprite") { name = "Rider Figure Sheet" };
            sheetMaterial.mainTexture = sheet.atlas.texture;
        }
    }

    void Report(string why)
    {
        if (reported.Add(why)) Log.Warning($"[RiderFigure] {why}; the rider is drawn from plain shapes", this);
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
        RefreshSheet();
        drawsSheet = sheet != null && BuildFromSheet(pose, new Vector2(0f, b + boardSize.Y * 0.5f));
        if (meshRenderer != null) meshRenderer.sharedMaterial = drawsSheet ? sheetMaterial : quadMaterial;
        if (drawsSheet)
        {
            Upload(true);
            return;
        }
        quads = 0;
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
        Upload(false);
    }

    bool BuildFromSheet(Pose pose, Vector2 boardCentre)
    {
        var (state, spriteState) = BodyStateFor(pose);
        int n = sheet!.GetParts(state, spriteState, parts, out var why);
        if (n < 0)
        {
            Report(why);
            return false;
        }
        for (int i = 0; i < n; i++)
        {
            if (parts[i].isBoard && boardDrawnThrown) continue;
            SpriteQuad(parts[i].sprite, boardCentre + parts[i].anchor * figureScale);
        }
        return true;
    }

    void SpriteQuad(Sprite sprite, Vector2 at)
    {
        if (quads == MaxQuads) return;
        // Sheet pixels to world units through the rig's metres, whatever the set's density.
        float perPixel = figureScale / sheet!.pixelsPerMetre;
        var min = at - sprite.pivot * perPixel;
        var max = min + new Vector2(sprite.rect.Z, sprite.rect.W) * perPixel;
        sprite.GetUVRect(out var uvMin, out var uvMax);
        int v = quads * 4;
        vertices[v] = new Vector3(min.X, min.Y, 0f);
        vertices[v + 1] = new Vector3(min.X, max.Y, 0f);
        vertices[v + 2] = new Vector3(max.X, max.Y, 0f);
        vertices[v + 3] = new Vector3(max.X, min.Y, 0f);
        uvs[v] = uvMin;
        uvs[v + 1] = new Vector2(uvMin.X, uvMax.Y);
        uvs[v + 2] = uvMax;
        uvs[v + 3] = new Vector2(uvMax.X, uvMin.Y);
        for (int i = 0; i < 4; i++) colors[v + i] = Color.White;
        int t = quads * 6;
        triangles[t] = v; triangles[t + 1] = v + 1; triangles[t + 2] = v + 2;
        triangles[t + 3] = v; triangles[t + 4] = v + 2; triangles[t + 5] = v + 3;
        quads++;
    }

    void Upload(bool withUVs)
    {
        if (mesh == null) return;
        mesh.Clear();
        mesh.SetVertices(vertices, quads * 4);
        mesh.SetColors(colors, quads * 4);
        if (withUVs) mesh.SetUVs(0, uvs, quads * 4);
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
