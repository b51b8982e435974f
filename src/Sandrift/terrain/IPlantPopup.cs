namespace Sandrift.Terrain;

/// <summary>A popup that a planted object shows once it stands on the ground.</summary>
public interface IPlantPopup
{
    void Show();
}
