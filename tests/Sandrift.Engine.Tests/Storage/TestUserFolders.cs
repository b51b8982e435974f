using System.Runtime.CompilerServices;

namespace Sandrift.Engine.Tests.Storage;

static class TestUserFolders
{
    // Anything in this test run that reaches for the player's folders lands in a throw-away
    // folder instead, even when the runner was started without the CI variables.
    [ModuleInitializer]
    internal static void Redirect()
    {
        string root = Path.Combine(Path.GetTempPath(), $"sandrift-engine-tests-{Environment.ProcessId}");
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("SANDRIFT_CONFIG_DIR")))
            Environment.SetEnvironmentVariable("SANDRIFT_CONFIG_DIR", Path.Combine(root, "config"));
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("SANDRIFT_DATA_DIR")))
            Environment.SetEnvironmentVariable("SANDRIFT_DATA_DIR", Path.Combine(root, "data"));
    }
}
