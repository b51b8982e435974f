namespace Sandrift.Platforms;

/// <summary>The status every saved-games answer carries; only <see cref="Success"/> counts as success.</summary>
public enum SavedGameRequestStatus
{
    Success = 1,
    TimeoutError = -1,
    InternalError = -2,
    AuthenticationError = -3,
    BadInputError = -4,
}
