namespace Sandrift.Platforms;

/// <summary>The native share sheet: a text and optionally an image file.</summary>
public interface IShareSheet
{
    /// <summary>Shares; false when nothing could be shared.</summary>
    bool Share(string text, string? imagePath);
}
