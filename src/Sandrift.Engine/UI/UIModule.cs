using System.Runtime.CompilerServices;

namespace Sandrift.Engine.UI;

/// <summary>Clears the toolkit's registries with the world.</summary>
internal static class UIModule
{
#pragma warning disable CA2255 // the engine's modules register themselves so the core never names them
    [ModuleInitializer]
    internal static void Register()
    {
        Engine.WorldReset += Reset;
        Rendering.RenderPipeline.KeepTextures += KeepTextures;
        // Made here: a field initialiser would run at the first unload, two minutes into a run.
        keptTextures = new List<UITexture>(64);
    }
#pragma warning restore CA2255

    // Widgets are no renderers: without this, unloading unused assets (on every pause) would take
    // the textures of every screen's texture widgets, shown or hidden, from under them (atlas sheets
    // stay with their atlases).
    static void KeepTextures(HashSet<Rendering.Texture2D> used)
    {
        var textures = keptTextures;
        EngineObject.FindObjectsOfType(textures, includeInactive: true);
        foreach (var t in textures)
            if (t.mainTexture is { } tex) used.Add(tex);
        textures.Clear();
    }

    // Kept from one unload to the next (a run unloads every two minutes), empty in between.
    static List<UITexture> keptTextures = null!;

    internal static void Reset()
    {
        UIRoot.list.Clear();
        UIPanel.list.Clear();
        UIWidget.list.Clear();
        UIBoxCollider.list.Clear();
        UICamera.list.Clear();
        UIToggle.list.Clear();
        UIScrollView.list.Clear();
        UILocalize.list.Clear();
        UICamera.ResetAll();
    }
}
