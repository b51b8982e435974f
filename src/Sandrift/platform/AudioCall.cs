namespace Sandrift.Platforms;

/// <summary>One call made to the audio middleware, as <see cref="RecordingAudioEngine"/> keeps it.</summary>
/// <param name="Kind">"LoadBank", "PostEvent", "SetState", "SetSwitch" or "SetParameter".</param>
/// <param name="Name">The bank, event, group or parameter name.</param>
/// <param name="Value">The state or switch value, or the parameter value as text; empty otherwise.</param>
/// <param name="Target">Name of the object the call was made on; empty for global calls.</param>
public readonly record struct AudioCall(string Kind, string Name, string Value, string Target);
