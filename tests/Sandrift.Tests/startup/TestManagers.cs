/*
 * Gives the start-up tests minimal singleton types whose behaviour comes from their base classes.
 */
using Sandrift.Core;

namespace Sandrift.Tests.Startup;

public class AlphaManager : Singleton<AlphaManager>
{
    public int setting = 7;
}

public class BetaManager : Singleton<BetaManager> { }

public class TestService : PersistentSingleton<TestService> { }
