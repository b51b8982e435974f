using Sandrift.Engine;

namespace Sandrift.Rendering;

/// <summary>A lit window or lamp the lighting manager switches with its building-light window.</summary>
public class BuildingLight : ScriptBehaviour
{
    protected override void Start() => RegisterLight();

    /// <summary>Lists the object with the lighting manager once, off while the lights are off.</summary>
    public void RegisterLight()
    {
        var lighting = LightingManager.Instance;
        if (!lighting) return;
        if (!lighting!.buildingLightObjects.Contains(gameObject)) lighting.buildingLightObjects.Add(gameObject);
        if (!lighting.lightsOn) gameObject.SetActive(false);
    }
}
