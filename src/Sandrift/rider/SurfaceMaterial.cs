namespace Sandrift.Rider;

/// <summary>What the rider is riding on. The names are also the values of the sound switch "gameplay_player_surface".</summary>
public enum SurfaceMaterial
{
    Air = 0,
    Sand = 1,
    Rope = 2,
    Vine = 3,
    Bridge = 4,
    Rock = 5,
    WaterPool = 6,
    WaterStream = 7,
    Underwater = 8,
    NotSet = 9,
}
