/*
 * Checks that the allocation probe names the script hook or coroutine that allocated. Three
 * scripts run side by side: one allocates in Update, one allocates inside a coroutine and one
 * allocates nothing. The probe's switch and tallies are static, so the test resets them before
 * each measured stretch and again on the way out.
 */
using System.Collections;
using Sandrift.Engine;

namespace Sandrift.Engine.Tests.Core;

public class AllocationProbeTests : EngineFixture
{
    sealed class Hungry : ScriptBehaviour
    {
        public object? kept;
        protected override void Update() => kept = new byte[256];
    }

    sealed class Quiet : ScriptBehaviour
    {
        public int frames;
        protected override void Update() => frames++;
    }

    sealed class Grazer : ScriptBehaviour
    {
        public object? kept;
        protected override void Start() => StartCoroutine(Graze());

        IEnumerator Graze()
        {
            while (true)
            {
                kept = new int[64];
                yield return null;
            }
        }
    }

    [Fact]
    public void Bytes_are_credited_to_the_update_or_routine_that_allocated_them_and_only_while_enabled()
    {
        new GameObject("H").AddComponent<Hungry>();
        new GameObject("Q").AddComponent<Quiet>();
        new GameObject("G").AddComponent<Grazer>();
        // Three frames pass before the probe is enabled, so Start and the scripts' first runs are
        // not in the tally.
        host.Run(3);
        try
        {
            AllocationProbe.Enabled = true;
            AllocationProbe.Reset();
            host.Run(4);
            var report = AllocationProbe.Report();
            // Single also fails if the same hook is listed twice; the line's first word is read as
            // its byte count.
            var hungry = report.Split('\n').Single(l => l.Contains(typeof(Hungry).FullName!) && l.Contains("Update"));
            // Four frames of a 256-byte array each, and nothing from the quiet one.
            Assert.True(long.Parse(hungry.Trim().Split(' ')[0]) >= 4 * 256, hungry);
            Assert.Contains("4/4", hungry);
            Assert.Contains("routine step", report);
            Assert.Contains("Graze", report);
            Assert.DoesNotContain(typeof(Quiet).FullName!, report);

            AllocationProbe.Enabled = false;
            AllocationProbe.Reset();
            host.Run(4);
            Assert.StartsWith("allocation probe: nothing allocated", AllocationProbe.Report());
        }
        finally
        {
            // Runs even when an assertion above throws, so the probe does not stay on for later
            // tests.
            AllocationProbe.Enabled = false;
            AllocationProbe.Reset();
        }
    }
}
