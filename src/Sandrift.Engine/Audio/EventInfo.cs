namespace Sandrift.Engine.Audio;

/// <summary>A bank event resolved at load: its clips, the events it starts and stops, its bus.</summary>
internal sealed class EventInfo
{
    public readonly string name;
    public readonly int id;
    public readonly BankData.Event def;
    public int bus;
    public AudioClip[] clips = Array.Empty<AudioClip>();
    public EventInfo[] start = Array.Empty<EventInfo>();
    public EventInfo[] stop = Array.Empty<EventInfo>();
    public bool loop;
    public int lastVariant = -1;

    public EventInfo(string name, int id, BankData.Event def, int bus)
    {
        this.name = name;
        this.id = id;
        this.def = def;
        this.bus = bus;
    }
}
