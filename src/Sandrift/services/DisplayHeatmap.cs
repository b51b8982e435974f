using Sandrift.Engine;
using Sandrift.Engine.Rendering;

namespace Sandrift.Services;

/// <summary>A design tool: draws every stored run of the run recorder as a line along the course.</summary>
public class DisplayHeatmap : ScriptBehaviour
{
    public float size = 2f;
    public float alpha = 1f;
    public GameObject? particleSystemP;
    /// <summary>Template of one run's line; a plain line when unset.</summary>
    public GameObject? lineRendererP;

    /// <summary>The lines made, one a stored run.</summary>
    public readonly List<LineRenderer> lines = new();

    protected override void Start()
    {
        var recorder = RecordRun.Instance;
        if (!recorder || recorder!.records == null) return;
        var runs = recorder.records.records;
        for (int r = 0; r < runs.Count; r++)
        {
            GameObject go;
            if (lineRendererP) go = Instantiate(lineRendererP!, transform);
            else
            {
                go = new GameObject("Run " + r);
                go.transform.SetParent(transform, false);
            }
            var found = go.GetComponent<LineRenderer>();
            var line = found ? found! : go.AddComponent<LineRenderer>();
            var data = runs[r].data;
            line.positionCount = data.Count;
            for (int i = 0; i < data.Count; i++) line.SetPosition(i, data[i].position);
            lines.Add(line);
        }
    }
}
