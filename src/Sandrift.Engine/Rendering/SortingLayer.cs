namespace Sandrift.Engine.Rendering;

/// <summary>Named sorting layers; a layer's value is its place in the list ("Default" is 0).</summary>
public static class SortingLayer
{
    static readonly List<string> names = new() { "Default" };

    /// <summary>Replaces the list of layers (the scene data sets it once).</summary>
    public static void SetLayers(IReadOnlyList<string> layerNames)
    {
        names.Clear();
        names.Add("Default");
        for (int i = 0; i < layerNames.Count; i++) if (layerNames[i] != "Default") names.Add(layerNames[i]);
    }

    /// <summary>The id of a layer name; an unknown name is added after the others, with a warning.</summary>
    public static int NameToID(string name)
    {
        int i = names.IndexOf(name);
        if (i >= 0) return i;
        Log.Warning($"[SortingLayer] Unknown sorting layer \"{name}\"; added after the others");
        names.Add(name);
        return names.Count - 1;
    }

    public static string IDToName(int id) => (uint)id < (uint)names.Count ? names[id] : "Default";

    /// <summary>Draw order of a layer: its place in the list.</summary>
    public static int GetLayerValueFromID(int id) => id;
}
