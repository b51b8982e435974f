using System.Numerics;
using Sandrift.Engine;
using Sandrift.Engine.Rendering;

namespace Sandrift.Desktop.Demo;

/// <summary>Moves the demo's camera and rider along the dunes and keeps the title in the window's corner.</summary>
public sealed class DemoMotion : ScriptBehaviour
{
    public Transform? cameraTransform;
    public Transform? rider;
    public TextRenderer? title, caption;
    public float speed = 9f;

    protected override void Update()
    {
        float x = Time.GameTime * speed;
        if (cameraTransform is not null) cameraTransform.Position = new Vector3(x, 7f + MathF.Sin(Time.GameTime * 0.4f) * 1.5f, -26f);
        if (rider is not null)
        {
            float rx = x + 4f;
            float y = DemoScene.Dune(rx, 0) + 0.55f;
            float slope = (DemoScene.Dune(rx + 0.1f, 0) - DemoScene.Dune(rx - 0.1f, 0)) / 0.2f;
            rider.Position = new Vector3(rx, y, -0.2f);
            rider.Rotation = Quat.Euler(0f, 0f, MathF.Atan(slope) * 180f / MathF.PI);
        }
        // A pale panel behind the title, drawn under the text by its lower depth.
        ScreenDraw.Quad(null, new Vector4(14f, Screen.Height - 148f, 548f, 134f), new Color(1f, 0.97f, 0.9f, 0.45f), depth: -1);
        if (title is not null) title.screenPosition = new Vector2(28f, Screen.Height - 24f);
        if (caption is not null) caption.screenPosition = new Vector2(30f, Screen.Height - 84f);
    }
}
