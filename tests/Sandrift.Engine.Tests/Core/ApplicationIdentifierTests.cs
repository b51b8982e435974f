/*
 * Checks that assigning null makes the next read return the project setting, and that any other
 * assigned value is returned as it stands.
 */
namespace Sandrift.Engine.Tests.Core;

public class ApplicationIdentifierTests
{
    [Fact]
    public void TheIdentifierIsTheProjectSettingAndCanBeReplaced()
    {
        Application.identifier = null!;          // read the setting afresh
        Assert.Equal("studio.sandrift.game", Application.identifier);
        Application.identifier = "test.other";
        Assert.Equal("test.other", Application.identifier);
        Application.identifier = null!;
    }
}
