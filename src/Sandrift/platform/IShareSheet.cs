namespace Sandrift.Platforms;

/// <summary>The native share sheet: each share is a request that is filled in and then opened.</summary>
public interface IShareSheet
{
    /// <summary>Starts a new share request.</summary>
    IShareRequest StartRequest();
}
