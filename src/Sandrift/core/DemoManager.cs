namespace Sandrift.Core;

/// <summary>
/// The demo build's manager. Its presence in the scene is what other code checks: with one present the
/// profile is neither loaded nor saved, and demo-only objects switch on. The demo mode itself comes later.
/// </summary>
public class DemoManager : Singleton<DemoManager>
{
}
