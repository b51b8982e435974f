namespace Sandrift.Terrain;

/// <summary>The outline a backdrop layer is drawn with.</summary>
public enum BackdropShape
{
    /// <summary>Long soft rollers: distant dunes.</summary>
    Rollers = 0,
    /// <summary>Flat-topped plateaus with steep sides: mesas and buttes.</summary>
    Mesas = 1,
    /// <summary>Blocks, towers and stepped pyramids: a ruined city's skyline.</summary>
    Skyline = 2,
}
