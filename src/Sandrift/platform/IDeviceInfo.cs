using System.Runtime.InteropServices;

namespace Sandrift.Platforms;

/// <summary>What the game may know of the device: its platform level and the details a bug report carries.</summary>
public interface IDeviceInfo
{
    /// <summary>The platform's API level; 0 when it cannot be read.</summary>
    int SdkLevel { get; }
    string Model { get; }
    string ProcessorType { get; }
    int SystemMemoryMB { get; }
    string GraphicsVersion { get; }
}

/// <summary>The desktop's details; every value can be set by tests.</summary>
public sealed class LocalDeviceInfo : IDeviceInfo
{
    public int SdkLevel { get; set; }
    public string Model { get; set; } = "Desktop " + RuntimeInformation.OSDescription;
    public string ProcessorType { get; set; } = RuntimeInformation.ProcessArchitecture + " × " + Environment.ProcessorCount;
    public int SystemMemoryMB { get; set; } = (int)Math.Min(int.MaxValue, GC.GetGCMemoryInfo().TotalAvailableMemoryBytes / (1024 * 1024));
    public string GraphicsVersion { get; set; } = "OpenGL 3.3";
}
