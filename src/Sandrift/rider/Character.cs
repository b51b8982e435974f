namespace Sandrift.Rider;

/// <summary>A playable character. Stats and looks come with the characters.</summary>
public class Character
{
    /// <summary>The playable characters.</summary>
    public enum Type { Teko, Lirra, Quarn, Vesk, Darnic, Kivo }
}
