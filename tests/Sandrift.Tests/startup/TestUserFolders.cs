using System.Runtime.CompilerServices;

namespace Sandrift.Tests.Startup;

static class TestUserFolders
{
    // Whatever in this test run reaches for the player's folders lands in a throw-away folder,
    // even when the runner was started without the CI variables.
    [ModuleInitializer]
    internal static void Redirect()
    {
        string root = Path.Combine(Path.GetTempPath(), $"sandrift-game-tests-{Environment.ProcessId}");
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("SANDRIFT_CONFIG_DIR")))
            Environment.SetEnvironmentVariable("SANDRIFT_CONFIG_DIR", Path.Combine(root, "config"));
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("SANDRIFT_DATA_DIR")))
            Environment.SetEnvironmentVariable("SANDRIFT_DATA_DIR", Path.Combine(root, "data"));
        // Whatever settles the consent state in a test must never reach the network: a check
        // goes to a closed local port and fails at once.
        Environment.SetEnvironmentVariable("SANDRIFT_CONSENT_URL", "http://127.0.0.1:9/isgdpr");
    }
}
