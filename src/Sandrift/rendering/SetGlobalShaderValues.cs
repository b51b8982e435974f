/*
 * Binds each named texture in the array to a global shader property on wake-up; changes to the
 * array reach the shaders only when SetValues runs again.
 */
using Sandrift.Engine;
using Sandrift.Engine.Rendering;

namespace Sandrift.Rendering;

/// <summary>Publishes textures every shader can read by name (noise, ramps).</summary>
public class SetGlobalShaderValues : ScriptBehaviour
{
    [Serializable]
    public class GlobalShaderTexture
    {
        public string name = "";
        public Texture2D? texture;
    }

    public GlobalShaderTexture[] globalShaderTextures = Array.Empty<GlobalShaderTexture>();

    protected override void Awake() => SetValues();

    public void SetValues()
    {
        for (int i = 0; i < globalShaderTextures.Length; i++)
        {
            var g = globalShaderTextures[i];
            // Only the name is checked: an entry without a texture still passes null on.
            if (g == null || string.IsNullOrEmpty(g.name)) continue;
            Shader.SetGlobalTexture(g.name, g.texture);
        }
    }
}
