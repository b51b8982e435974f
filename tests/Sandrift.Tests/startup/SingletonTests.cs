/*
 * Contrasts two kinds of singleton: AlphaManager.Instance only finds an object already in the
 * scene and is null without one, while TestService.Instance creates a hidden, persistent object
 * when needed and makes later copies destroy themselves.
 */
using Sandrift.Core;
using Sandrift.Engine;

namespace Sandrift.Tests.Startup;

public class SingletonTests : StartupFixture
{
    [Fact]
    public void InstanceFindsTheSceneObjectNeverCreatesAndFindsTheReplacement()
    {
        Assert.Null(AlphaManager.Instance);
        Assert.Empty(log.Entries);

        var first = new GameObject("A").AddComponent<AlphaManager>();
        Assert.Same(first, AlphaManager.Instance);

        EngineObject.Destroy(first.gameObject);
        // The step completes the destruction. Instance must then drop its reference to the dead
        // object, or the replacement made below would never be found.
        host.Step();
        Assert.Null(AlphaManager.Instance);
        var second = new GameObject("A2").AddComponent<AlphaManager>();
        Assert.Same(second, AlphaManager.Instance);
        Assert.Empty(log.Entries);
    }

    [Fact]
    public void PersistentInstanceBeforeAnyObjectCreatesAHiddenSurvivor()
    {
        var service = TestService.Instance;

        Assert.Equal("New Singleton Instance", service.gameObject.name);
        Assert.Equal(HideFlags.HideAndDontSave, service.gameObject.hideFlags);
        Assert.True(service.gameObject.SurvivesSceneLoad);
        Assert.Same(service, TestService.Instance);
    }

    [Fact]
    public void LaterPersistentCopyDestroysItselfWithTheLogLine()
    {
        var first = new GameObject("Service").AddComponent<TestService>();
        Assert.True(first.gameObject.SurvivesSceneLoad);

        var copy = new GameObject("Service Copy").AddComponent<TestService>();

        // No host.Step comes before this check: the copy must already be gone when AddComponent
        // returns, so two services never share a frame.
        Assert.False(copy.gameObject);
        Assert.True(log.Contains("Destroying singleton Service Copy"));
        Assert.Same(first, TestService.Instance);
    }
}
