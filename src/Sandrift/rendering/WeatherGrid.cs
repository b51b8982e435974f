using System.Numerics;
using Sandrift.Engine;
using Sandrift.Engine.Curves;
using Sandrift.Engine.Rendering;
using Sandrift.Rider;
using MinMaxFloat = Sandrift.Core.MinMaxFloat;

namespace Sandrift.Rendering;

/// <summary>
/// A weather's particle emitters: a recycled grid of cells that follows the camera one row or
/// column a frame, emitting by the weather's scale and switched off one particle lifetime after
/// the weather has faded, so falling particles finish.
/// </summary>
public class WeatherGrid : ScriptBehaviour
{
    public enum State { Active = 0, Stopping = 1, Stopped = 2 }

    public State state = State.Active;
    /// <summary>Set by the lighting every recalculation: strength × 1.5 − 0.5.</summary>
    public float weatherScale;
    /// <summary>Particles per second of a cell at scale 1.</summary>
    public float emissionRate;
    public bool useEmissionScaleCurve;
    public Curve? emissionScaleCurve;
    public bool scaleSpeed;
    /// <summary>Particle speed multiplier over the scale.</summary>
    public MinMaxFloat speedRange = new(1f, 1f);
    public PrefabGrid weatherGrid = new();
    /// <summary>Added to the camera bounds' extents.</summary>
    public Vector2 cameraPadding;
    /// <summary>From the camera centre to the grid centre.</summary>
    public Vector2 startOffset;
    /// <summary>Cells outside the padded camera bounds are switched off.</summary>
    public bool disableHidden;
    [NonSerialized] float particleLifetime = 1f;
    // Further emitters of a cell (a sandstorm's few large haze quads beside its grains): each emits at
    // the weather's scale times the rate it was authored with, keyed by the cell's object so the
    // grid's recycling of cells does not matter.
    [NonSerialized] readonly Dictionary<GameObject, FollowerEmitters> followers = new();
    [NonSerialized] readonly List<ParticleSystem> found = new();

    sealed class FollowerEmitters
    {
        public ParticleSystem[] systems = Array.Empty<ParticleSystem>();
        public float[] rates = Array.Empty<float>();
    }

    protected override void Start()
    {
        // The grid steps through the world by itself; a parent that follows the camera (the
        // lighting rig) would carry its cells a second time.
        if (transform.Parent) transform.SetParent(null, true);
        weatherGrid.CreateCells(GridCentre(CameraBounds()), transform, false);
        for (int i = 0; i < weatherGrid.Length; i++)
        {
            var cell = weatherGrid[i]!;
            found.Clear();
            if (cell.obj) cell.obj!.GetComponentsInChildren(true, found);
            // The cells wait switched off until their weather comes; their particles are made now, not then.
            for (int f = 0; f < found.Count; f++) found[f].ReserveParticles();
            cell.particleSystem = found.Count > 0 ? found[0] : null;
            if (cell.particleSystem == null) Log.Warning($"[WeatherGrid] Cell {cell.obj?.name} of {name} holds no particle system", this);
            else
            {
                particleLifetime = cell.particleSystem.main.startLifetimeMultiplier;
                cell.particleSystem.emission.rateOverTime = 0f;
            }
            if (found.Count > 1) KeepFollowers(cell.obj!);
            cell.obj?.SetActive(false);
        }
    }

    /// <summary>The camera's view bounds, or a box at the origin when no camera rig runs.</summary>
    static Bounds CameraBounds()
    {
        var cam = CameraScript.Instance;
        return cam ? cam!.cameraBounds : new Bounds(Vector3.Zero, new Vector3(40f, 24f, 0f));
    }

    void KeepFollowers(GameObject cell)
    {
        var f = new FollowerEmitters { systems = new ParticleSystem[found.Count - 1], rates = new float[found.Count - 1] };
        for (int k = 1; k < found.Count; k++)
        {
            f.systems[k - 1] = found[k];
            f.rates[k - 1] = found[k].emission.rateOverTime.max;
            found[k].emission.rateOverTime = 0f;
        }
        followers[cell] = f;
    }

    void SetFollowerRates(GameObject? cell, float scale)
    {
        if (!cell || followers.Count == 0 || !followers.TryGetValue(cell!, out var f)) return;
        for (int k = 0; k < f.systems.Length; k++) f.systems[k].emission.rateOverTime = scale * f.rates[k];
    }

    Vector3 GridCentre(Bounds camera) => camera.center + new Vector3(startOffset, 0f);

    protected override void Update() => Step(CameraBounds());

    /// <summary>The frame's step against the given camera bounds.</summary>
    public void Step(Bounds camera)
    {
        if (weatherGrid.rows == null) return;
        if (weatherScale > 0f)
        {
            if (state == State.Stopping) CancelInvoke("DisableCells");
            state = State.Active;
            var padded = camera;
            padded.extents += new Vector3(cameraPadding, 0f);
            var grid = weatherGrid.gridBounds;
            if (Overlaps(padded, grid))
            {
                if (padded.Max.X >= grid.Max.X) weatherGrid.MoveRight();
                else if (padded.Max.Y >= grid.Max.Y) weatherGrid.MoveUp();
                else if (padded.Min.X <= grid.Min.X) weatherGrid.MoveLeft();
                else if (padded.Min.Y <= grid.Min.Y) weatherGrid.MoveDown();
            }
            else
            {
                // A jump (a respawn, a new scene) leaves the grid behind: put the same cells back round the camera.
                weatherGrid.RepositionGrid(GridCentre(camera));
            }
            float scale = useEmissionScaleCurve && emissionScaleCurve != null ? emissionScaleCurve.Evaluate(weatherScale) : weatherScale;
            float rate = scale * emissionRate;
            for (int i = 0; i < weatherGrid.Length; i++)
            {
                var cell = weatherGrid[i]!;
                var ps = cell.particleSystem;
                if (ps != null)
                {
                    ps.emission.rateOverTime = rate;
                    if (scaleSpeed) ps.main.startSpeedMultiplier = speedRange.Lerp(weatherScale);
                }
                SetFollowerRates(cell.obj, scale);
                bool on = !disableHidden || Overlaps(cell.cellBounds, padded);
                if (cell.obj && cell.obj!.ActiveSelf != on) cell.obj.SetActive(on);
            }
        }
        else if (state == State.Active)
        {
            state = State.Stopping;
            for (int i = 0; i < weatherGrid.Length; i++)
            {
                var ps = weatherGrid[i]!.particleSystem;
                if (ps != null) ps.emission.rateOverTime = 0f;
                SetFollowerRates(weatherGrid[i]!.obj, 0f);
            }
            Invoke("DisableCells", particleLifetime);
        }
    }

    // Bounds on the gameplay plane: depth does not matter for the view.
    static bool Overlaps(Bounds a, Bounds b) =>
        a.Min.X <= b.Max.X && a.Max.X >= b.Min.X && a.Min.Y <= b.Max.Y && a.Max.Y >= b.Min.Y;

    /// <summary>Delayed after the weather fades: switches the cells off unless the weather came back.</summary>
    public void DisableCells()
    {
        if (state != State.Stopping) return;
        for (int i = 0; i < weatherGrid.Length; i++)
            weatherGrid[i]!.obj?.SetActive(false);
        state = State.Stopped;
    }

    public void Stop() => ForEachSystem(0);
    public void Clear() => ForEachSystem(1);
    public void Play() => ForEachSystem(2);

    void ForEachSystem(int what)
    {
        for (int i = 0; i < weatherGrid.Length; i++)
        {
            var ps = weatherGrid[i]!.particleSystem;
            if (ps == null) continue;
            if (what == 0) ps.Stop();
            else if (what == 1) ps.Clear();
            else ps.Play();
        }
    }
}
