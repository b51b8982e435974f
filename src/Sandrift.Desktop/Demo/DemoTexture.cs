using System.Numerics;
using Sandrift.Engine;
using Sandrift.Engine.Rendering;

namespace Sandrift.Desktop.Demo;

/// <summary>
/// Paints a texture on wake-up and hands it to the object's sprite renderer (as a sprite) or
/// particle system (as the main texture of a new material of <see cref="shader"/>).
/// </summary>
public sealed class DemoTexture : ScriptBehaviour
{
    public DemoTextureKind kind = DemoTextureKind.Disc;
    public int width = 64, height = 64;
    public Color inner = Color.White, outer = Color.White;
    public float pixelsPerUnit = 32f;
    public string shader = "Sandrift/Additive";

    protected override void Awake()
    {
        var texture = kind == DemoTextureKind.Board ? DemoScene.Board(width, height) : DemoScene.Disc(width, inner, outer);
        var sprite = GetComponent<SpriteRenderer>();
        if (sprite)
        {
            sprite!.sprite = Sprite.Create(texture, new Vector4(0, 0, texture.Width, texture.Height), new Vector2(0.5f, 0.5f), pixelsPerUnit);
            return;
        }
        var particles = GetComponent<ParticleSystem>();
        if (particles) particles!.sharedMaterial = new Material(shader) { mainTexture = texture };
    }
}
