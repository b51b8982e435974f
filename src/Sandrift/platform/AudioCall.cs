using System.Globalization;

namespace Sandrift.Platforms;

/// <summary>
/// One call made to the audio middleware, as <see cref="RecordingAudioEngine"/> keeps it. A
/// parameter's value is kept as a number and turned into text only when read, since parameters
/// are set every frame.
/// </summary>
public readonly record struct AudioCall
{
    readonly string text;

    /// <param name="Kind">"LoadBank", "PostEvent", "SetState", "SetSwitch" or "SetParameter".</param>
    /// <param name="Name">The bank, event, group or parameter name.</param>
    /// <param name="Value">The state or switch value; empty otherwise.</param>
    /// <param name="Target">Name of the object the call was made on; empty for global calls.</param>
    /// <param name="Number">The parameter value of a SetParameter call.</param>
    public AudioCall(string Kind, string Name, string Value, string Target, float Number = 0f)
    {
        this.Kind = Kind;
        this.Name = Name;
        text = Value;
        this.Target = Target;
        this.Number = Number;
    }

    public string Kind { get; }
    public string Name { get; }
    public string Target { get; }
    /// <summary>The parameter value of a SetParameter call; 0 otherwise.</summary>
    public float Number { get; }

    /// <summary>The state or switch value, or the parameter value as text.</summary>
    public string Value => Kind == "SetParameter" ? Number.ToString("0.###", CultureInfo.InvariantCulture) : text;
}
