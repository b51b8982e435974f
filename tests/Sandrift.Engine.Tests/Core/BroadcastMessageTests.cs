/*
 * Checks which objects a broadcast reaches and in what order, and when a missing receiver is
 * reported. Every Ear writes its object's name and the argument into one static list, so the order
 * of that list is the order of delivery. The second test has no Ear in the tree and counts log
 * warnings instead.
 */
using Sandrift.Engine;

namespace Sandrift.Engine.Tests.Core;

/// <summary>Messages sent to an object and everything below it.</summary>
public class BroadcastMessageTests : EngineFixture
{
    sealed class Ear : ScriptBehaviour
    {
        public static readonly List<string> heard = new();
        public void OnHover(bool on) => heard.Add(gameObject.name + ":" + on);
    }

    /// <summary>
    /// xUnit makes a new instance for each test, so clearing the static list here keeps one test's
    /// entries out of the next.
    /// </summary>
    public BroadcastMessageTests() => Ear.heard.Clear();

    static GameObject Node(string name, Transform? parent)
    {
        var go = new GameObject(name);
        if (parent != null) go.transform.SetParent(parent, false);
        go.AddComponent<Ear>();
        return go;
    }

    [Fact]
    public void Reaches_self_then_active_descendants_depth_first_in_order()
    {
        var root = Node("Root", null);
        var a = Node("A", root.transform);
        Node("A1", a.transform);
        var hidden = Node("Hidden", a.transform);
        Node("Below hidden", hidden.transform);
        // Only this object is switched off, yet its child must miss the message too, being
        // inactive in the hierarchy.
        hidden.SetActive(false);
        Node("B", root.transform);
        // An object with no receiver must still pass the message down to its children.
        var silent = new GameObject("No ear");
        silent.transform.SetParent(root.transform, false);
        Node("Under silent", silent.transform);

        root.BroadcastMessage("OnHover", true);

        Assert.Equal(new[] { "Root:True", "A:True", "A1:True", "B:True", "Under silent:True" }, Ear.heard);
    }

    [Theory]
    [InlineData(false, 0)]
    [InlineData(true, 1)]
    public void A_missing_receiver_is_reported_only_when_one_is_required(bool require, int warnings)
    {
        using var log = Log.Capture();
        var root = new GameObject("Root");
        new GameObject("Child").transform.SetParent(root.transform, false);
        root.BroadcastMessage("OnHover", true, require);
        Assert.Equal(warnings, log.Entries.Count(e => e.Level == LogLevel.Warning && e.Message.Contains("BroadcastMessage OnHover")));
    }
}
