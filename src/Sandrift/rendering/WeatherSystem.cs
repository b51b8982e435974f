namespace Sandrift.Rendering;

/// <summary>One kind of weather the lighting blends in (rain, sandstorm ...), with its current strength.</summary>
[Serializable]
public class WeatherSystem
{
    /// <summary>Designer name of the weather.</summary>
    public string name = "";
    /// <summary>The system takes part in the weather cycle.</summary>
    public bool isActive = true;
    /// <summary>Current strength 0..1.</summary>
    public float strength;
}
