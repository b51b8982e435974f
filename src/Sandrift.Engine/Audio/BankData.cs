using System.Text.Json.Serialization;

namespace Sandrift.Engine.Audio;

/// <summary>
/// A sound bank as designers write it (one JSON file under assets/audio/): the buses, the parameters
/// and states that steer them, the patches the synthesiser renders and the events the game posts.
/// </summary>
public sealed class BankData
{
    /// <summary>Seed of the synthesiser's own generator: the same seed renders the same sounds.</summary>
    public int seed = 1;
    /// <summary>Bus levels 0..1 by bus name ("music", "sfx", "ui", "ambience", "engine").</summary>
    public Dictionary<string, float> buses = new();
    /// <summary>Real-time parameters by name.</summary>
    public Dictionary<string, Parameter> parameters = new();
    /// <summary>State groups by name: their values and the bus levels each value sets.</summary>
    public Dictionary<string, StateGroup> states = new();
    /// <summary>Switch groups by name with their values.</summary>
    public Dictionary<string, string[]> switches = new();
    /// <summary>Sound patches by name.</summary>
    public Dictionary<string, Patch> patches = new();
    /// <summary>Events by name.</summary>
    public Dictionary<string, Event> events = new();

    /// <summary>A real-time parameter: its value before anything sets it, and the bus levels and filters it drives.</summary>
    public sealed class Parameter
    {
        public float @default;
        /// <summary>Bus name → curve of a level factor over the parameter.</summary>
        public Dictionary<string, float[][]>? busVolume;
        /// <summary>Bus name → curve of a low-pass cut-off (Hz) over the parameter.</summary>
        public Dictionary<string, float[][]>? busLowpass;
    }

    /// <summary>A state group: the value it starts with and, per value, level factors by bus name.</summary>
    public sealed class StateGroup
    {
        public string @default = "";
        public Dictionary<string, Dictionary<string, float>> values = new();
    }

    /// <summary>A sound: synthesised from layers, or read from a WAV file under assets/.</summary>
    public sealed class Patch
    {
        /// <summary>Seconds.</summary>
        public float length = 1f;
        public bool loop;
        /// <summary>Loudest sample in dBFS after rendering (never above −1).</summary>
        public float peak = -3f;
        public Layer[] layers = Array.Empty<Layer>();
        /// <summary>Echo applied to the sum: delay seconds, feedback 0..1, wet mix 0..1.</summary>
        public float echoTime, echoFeedback, echoMix;
        /// <summary>Room reverb: size 0..1 and wet mix 0..1 (0: none).</summary>
        public float reverbSize, reverbMix;
        /// <summary>A WAV file under assets/ in place of the layers.</summary>
        public string? file;
    }

    /// <summary>One voice of a patch: an oscillator or noise, its envelope and filter, played as a drone, as notes or as grains.</summary>
    public sealed class Layer
    {
        /// <summary>"sine", "tri", "saw", "square", "noise", "pink", "brown".</summary>
        public string wave = "sine";
        /// <summary>Hz; with <see cref="freqEnd"/> it glides exponentially over <see cref="glide"/> seconds (the layer's length when 0).</summary>
        public float freq = 440f, freqEnd, glide;
        /// <summary>Frequency modulation: modulator at freq × ratio, index decaying with its time constant (0: steady).</summary>
        public float fmRatio, fmIndex, fmDecay;
        /// <summary>Vibrato rate (Hz) and depth (semitones).</summary>
        public float vibratoRate, vibratoDepth;
        /// <summary>Seconds from the patch start, and how long the layer lasts (0: to the end).</summary>
        public float start, length;
        /// <summary>Envelope: attack and decay seconds, sustain level 0..1, release seconds at the end.</summary>
        public float attack = 0.005f, decay = 0.1f, sustain = 1f, release = 0.01f;
        /// <summary>"lp", "hp", "bp" or none; cut-off Hz, gliding to <see cref="cutoffEnd"/> over the layer; resonance.</summary>
        public string? filter;
        public float cutoff = 2000f, cutoffEnd, q = 0.7f;
        /// <summary>Level, linear.</summary>
        public float gain = 1f;
        /// <summary>Tremolo rate (Hz; a loop rounds it to whole cycles) and depth 0..1.</summary>
        public float amRate, amDepth;
        /// <summary>Slow random swells (wind gusts): depth 0..1 on the level, factor on the cut-off, rate in swells a second.</summary>
        public float gustDepth, gustCutoff, gustRate = 0.2f;
        /// <summary>Grains a second (0: a continuous layer); each a burst of the wave with its own decay.</summary>
        public float density;
        /// <summary>Grain decay seconds, frequency spread (fraction) and level spread (fraction).</summary>
        public float grainDecay = 0.02f, freqJitter, gainJitter;
        /// <summary>Notes: [seconds, semitones above freq, seconds held, velocity 0..1].</summary>
        public float[][]? notes;
    }

    /// <summary>
    /// A sound event. It plays one of its patches (variants, no immediate repeat), starts other events,
    /// picks an event by a switch or state (<see cref="follow"/>; a looping container follows changes with a
    /// cross-fade), or stops the events named in <see cref="stop"/> on the same object.
    /// </summary>
    public sealed class Event
    {
        public string[]? play;
        public string[]? start;
        public string[]? stop;
        /// <summary>A switch group (read on the object) or state group (global) that picks the case.</summary>
        public string? follow;
        /// <summary>Value → event name; "" is silence; a value not listed keeps what plays (or uses <see cref="@default"/> at first).</summary>
        public Dictionary<string, string>? cases;
        public string? @default;
        /// <summary>The container follows its switch while it lives (loops), instead of choosing once.</summary>
        public bool live;
        public string bus = "sfx";
        /// <summary>Unpositioned, and outlives the object it was posted on (music, beds).</summary>
        public bool global;
        public float volume = 1f, pitch = 1f;
        /// <summary>Random spread per play: fraction of the level, semitones of pitch.</summary>
        public float volumeJitter, pitchJitter;
        /// <summary>Seconds to fade in on start and out on stop.</summary>
        public float fadeIn = 0.005f, fadeOut = 0.12f;
        /// <summary>Voices of this event alive at once; the oldest gives way.</summary>
        public int maxVoices = 6;
        public Rtpc[]? rtpc;
    }

    /// <summary>A parameter's curve on a voice: volume (factor), pitch (factor), semitones, lowpass (Hz) or pan (−1..1).</summary>
    public sealed class Rtpc
    {
        public string param = "";
        public string target = "volume";
        /// <summary>Points [x, y], x rising; held flat outside.</summary>
        public float[][] points = Array.Empty<float[]>();
        /// <summary>Stepped: each point's value holds until the next point.</summary>
        public bool step;
        /// <summary>Read the value on the voice's object first (then globally).</summary>
        [JsonIgnore] public int paramId = -1;
    }
}
