namespace Sandrift.Core;

/// <summary>Build targets as bits of a mask; spawn lists and per-platform settings filter by it.</summary>
[Flags]
public enum Platform
{
    IOS = 1,
    ANDROID = 2,
    STANDALONE = 4,
    TVOS = 8,
    ANDROID_TV = 16,
    ALL = 31,
}
