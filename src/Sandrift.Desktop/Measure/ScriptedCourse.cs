using Sandrift.Engine;
using Sandrift.Engine.Assets;
using Sandrift.Terrain;

namespace Sandrift.Desktop.Measure;

/// <summary>
/// Rides a designer's scripted course instead of the random one, for window tests that must meet a
/// given stretch of terrain whatever the course generation draws: a copy of the course template is
/// made before the game's scene builds its terrain manager (which looks for a script as it wakes), and
/// a fresh one each time the scene is built again, so every run replays the course from its own seed.
/// </summary>
internal sealed class ScriptedCourse : IDisposable
{
    /// <summary>Where course templates live under assets/.</summary>
    public const string Folder = "templates/world/";

    readonly GameObject template;
    GameObject? current;

    ScriptedCourse(GameObject template)
    {
        this.template = template;
        // The first scene may be the main one itself: this copy lives through that first load and
        // gives way to a fresh copy at every later one.
        current = EngineObject.Instantiate(template);
        EngineObject.DontDestroyOnLoad(current);
        SceneManager.sceneUnloaded += Renew;
    }

    /// <summary>The course template of that name with a scripted terrain on it; none, with an error line, otherwise.</summary>
    public static ScriptedCourse? Open(string name)
    {
        var template = AssetDatabase.Load<GameObject>(Folder + name);
        if (template == null || template.GetComponent<AutomatedTerrain>() == null)
        {
            Log.Error($"[ScriptedCourse] assets/{Folder}{name}.json is not a course: no template with a scripted terrain");
            return null;
        }
        // A course ride measures the course: a store without a profile yet starts from one past the
        // basic tutorial, whose own terrain would otherwise replace the course's.
        if (!Sandrift.Engine.Storage.Prefs.TryGetInt("Save.StatProfile", out _))
        {
            Sandrift.Engine.Storage.Prefs.SetInt("Save.StatProfile", 1);
            Sandrift.Engine.Storage.Prefs.SetInt("Save.StatProfile.tutorialComplete", 1);
        }
        return new ScriptedCourse(template);
    }

    // The old scene is gone and the new one not yet built: its terrain manager will find this copy.
    void Renew(Scene unloaded)
    {
        if (current) EngineObject.DestroyImmediate(current);
        current = EngineObject.Instantiate(template);
    }

    public void Dispose() => SceneManager.sceneUnloaded -= Renew;
}
