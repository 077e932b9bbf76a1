/*
 * Checks that allocated bytes are booked to the hook, routine or copy that caused them. One
 * component allocates arrays of known size in its update and in a routine, and also asks for a
 * copy each frame; a single frame is recorded and the ledger's sites are compared with those
 * sizes. The ledger is static, so it is cleared before use and switched off in a finally block.
 */
using System.Collections;
using BoltBarrage.Engine.Diagnostics;
using BoltBarrage.Engine.Tests.Core;

namespace BoltBarrage.Engine.Tests.Diagnostics;

public class AllocationLedgerTests
{
    [Fact]
    public void Bytes_go_to_the_hook_or_routine_that_made_them_and_copies_count_apart()
    {
        using var host = TestHost.Create();
        var template = GameObject.CreateTemplate("Shell");
        var maker = new GameObject("Maker").AddComponent<Allocating>();
        maker.Template = template;
        // Takes the start hook and the routine's first run out of the way, so the recorded frame
        // holds only repeating work.
        host.Frame(0.02f);
        var copiesBefore = host.CopiesMade;

        AllocationLedger.Clear();
        AllocationLedger.Enabled = true;
        try
        {
            host.Frame(0.02f);
        }
        finally
        {
            AllocationLedger.Enabled = false;
        }

        var sites = AllocationLedger.Top(50).ToDictionary(static s => s.Site, static s => s.Bytes);
        Assert.Equal(1, host.CopiesMade - copiesBefore);
        Assert.True(sites.TryGetValue(typeof(GameObject).FullName + ".Instantiate", out var copied) && copied > 0);

        // The update's own array, not the copy it asked for; the routine's array on the routine.
        var update = sites[typeof(Allocating).FullName + ".Update"];
        // The 4000 bytes are the array's contents; the allowance of 256 covers its header and
        // small extras. The copy's bytes landing here as well could push it over.
        Assert.InRange(update, 4000, 4000 + 256);
        // The routine's site is looked up by the iterator method's name within the key, and
        // exactly one key may match.
        var routine = Assert.Single(sites, static s => s.Key.Contains("Ticking", StringComparison.Ordinal));
        Assert.InRange(routine.Value, 2000, 2000 + 256);

        // Off, it records nothing.
        AllocationLedger.Clear();
        host.Frame(0.02f);
        Assert.Empty(AllocationLedger.Top(50));
    }

    private sealed class Allocating : Component
    {
        public GameObject? Template;
        public object? Kept;

        protected internal override void OnStart() => StartRoutine(Ticking());

        protected internal override void OnUpdate()
        {
            Kept = new byte[4000];
            if (Template != null)
            {
                GameObject.Instantiate(Template);
            }
        }

        private IEnumerator Ticking()
        {
            // Never ends, so each resume allocates one array and waits for the next frame.
            while (true)
            {
                Kept = new byte[2000];
                yield return null;
            }
        }
    }
}
