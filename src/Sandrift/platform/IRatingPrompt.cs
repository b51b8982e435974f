namespace Sandrift.Platforms;

/// <summary>The store's rate-this-game prompt.</summary>
public interface IRatingPrompt
{
    void RequestReview();
}
