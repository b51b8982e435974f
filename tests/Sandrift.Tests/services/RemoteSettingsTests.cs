/*
 * Checks how the static double-coins threshold is filled from a JSON file through the
 * remote-settings service. The constructor points the service at a file in a temporary folder, a
 * test writes that file, and Start then steps the host once so the manager imports the value.
 * Threshold and service are both static, so Dispose puts them back for the next test.
 */
using Sandrift.Engine;
using Sandrift.Platforms;
using Sandrift.Services;
using Sandrift.Tests.Startup;

namespace Sandrift.Tests.Services;

/// <summary>The double-coins threshold from the local remote-settings file: import at start, defaults, and fresh values on a fetch.</summary>
public class RemoteSettingsTests : StartupFixture
{
    readonly string dir = Directory.CreateTempSubdirectory("sandrift-remote-").FullName;
    readonly IRemoteSettings previous = PlatformServices.RemoteSettings;
    string FilePath => Path.Combine(dir, "remote-settings.json");

    public RemoteSettingsTests()
    {
        RemoteSettingsManager.DoubleCoinsThreshold = 0;
        PlatformServices.RemoteSettings = new LocalRemoteSettings(FilePath);
    }

    public override void Dispose()
    {
        PlatformServices.RemoteSettings = previous;
        RemoteSettingsManager.DoubleCoinsThreshold = 0;
        // A folder that cannot be deleted, say because a file in it is still open, must not fail
        // the test.
        try { Directory.Delete(dir, true); } catch (IOException) { }
        base.Dispose();
    }

    RemoteSettingsManager Start()
    {
        var manager = new GameObject("RemoteSettingsManager").AddComponent<RemoteSettingsManager>();
        Assert.Equal(0, RemoteSettingsManager.DoubleCoinsThreshold); // nothing imported before its start
        host.Step();
        return manager;
    }

    /// <summary>
    /// A missing file and a file without the key both give 250 with the key-not-found warning. A
    /// value of the wrong type gives 250 too, but the warning is about the type.
    /// </summary>
    [Theory]
    [InlineData(null, 250, true)]
    [InlineData("{ \"other\": 3 }", 250, true)]
    [InlineData("{ \"double-coins-threshold\": 400 }", 400, false)]
    [InlineData("{ \"double-coins-threshold\": \"lots\" }", 250, false)]
    public void The_threshold_comes_from_the_service_or_falls_back_to_250(string? file, int expected, bool keyMissing)
    {
        if (file != null) File.WriteAllText(FilePath, file);
        Start();
        Assert.Equal(expected, RemoteSettingsManager.DoubleCoinsThreshold);
        Assert.Equal(keyMissing, log.Contains("[RemoteSettingsManager] double-coins-threshold key not found", LogLevel.Warning));
        if (file != null && file.Contains("lots"))
            Assert.True(log.Contains("remote-settings.json $.double-coins-threshold: expected a whole number", LogLevel.Warning));
    }

    [Fact]
    public void A_fetch_with_new_values_changes_the_threshold_at_once()
    {
        File.WriteAllText(FilePath, "{ \"double-coins-threshold\": 400 }");
        Start();
        Assert.Equal(400, RemoteSettingsManager.DoubleCoinsThreshold);
        File.WriteAllText(FilePath, "{ \"double-coins-threshold\": 300 }");
        // No host step follows the fetch, so 300 has to replace 400 inside this call.
        PlatformServices.RemoteSettings.Fetch();
        Assert.Equal(300, RemoteSettingsManager.DoubleCoinsThreshold);
    }
}
