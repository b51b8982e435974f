using Sandrift.Engine;

namespace Sandrift.Rider;

/// <summary>The rider's glow colour requests, one slot a priority. The blending comes with the rider's looks.</summary>
public static class PlayerColor
{
    public const int ScarfSlot = 3;
    public const int WingsuitSlot = 4;
    public const int ChasmRescueSlot = 5;
    public const int CoinDoublerSlot = 6;

    /// <summary>One claimed slot: who asks, for which colour, and whether it shows.</summary>
    public sealed class Request
    {
        public int slot;
        public GameObject? owner;
        public Color color;
        public bool active;
    }

    /// <summary>Claims a glow slot for an object.</summary>
    public static Request MakeRequest(int slot, GameObject owner, Color color) => new() { slot = slot, owner = owner, color = color };
}
