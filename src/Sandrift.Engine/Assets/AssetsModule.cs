using System.Runtime.CompilerServices;

namespace Sandrift.Engine.Assets;

/// <summary>Plugs the asset module into the engine: object copies, template and scene files, scene loads at the end of the frame.</summary>
internal static class AssetsModule
{
    // The engine is a library, but its modules must be wired before the game touches any of them.
#pragma warning disable CA2255
    [ModuleInitializer]
#pragma warning restore CA2255
    internal static void Initialize()
    {
        Engine.CloneObject = ObjectCloner.Clone;
        Engine.EndOfFrame += SceneManager.EndOfFrame;
        Engine.WorldReset += SceneManager.Reset;
        Engine.WorldReset += AssetDatabase.ForgetRunState;
        SerializedType.isEngineBase = IsEngineBase;
        AssetDatabase.AddLoader(new AssetDatabase.Loader(typeof(GameObject), AssetDatabase.JsonExtensions, TemplateReader.Load, null));
        AssetDatabase.AddLoader(new AssetDatabase.Loader(typeof(SceneAsset), AssetDatabase.JsonExtensions, SceneAsset.Load, null));
    }

    /// <summary>The object model's own classes keep bookkeeping, never designer data, in their fields.</summary>
    static bool IsEngineBase(Type t) =>
        t == typeof(EngineObject) || t == typeof(Component) || t == typeof(Behaviour) || t == typeof(ScriptBehaviour) || t == typeof(Transform) || t == typeof(GameObject);
}
