/*
 * Checks when the engine calls into components: creation and frame callbacks, calls delayed or
 * made by name, scene changes and coroutines. Each test builds a scene on a headless host and
 * steps it by frames or seconds, at 60 frames to the second. Components write what happens to them
 * into string lists, often with the frame number, and the tests compare those lists with the
 * expected order. Lists are cleared between phases where only the later calls matter.
 */
using System.Collections;
using Lintas.Engine;

namespace Lintas.Engine.Tests.Core;

public class LifecycleTests
{
    /// <summary>
    /// Journal and Label are set after AddComponent, so the expected entries can appear only if
    /// Awake waits until the scene builder is done.
    /// </summary>
    private static Probe Add(GameObject go, List<string> journal, string label)
    {
        var p = go.AddComponent<Probe>();
        p.Journal = journal;
        p.Label = label;
        return p;
    }

    [Fact]
    public void Every_component_is_created_before_any_starts_and_late_frame_follows_all_frame_calls()
    {
        var j = new List<string>();
        using var host = TestScene.Start(_ =>
        {
            Add(new GameObject("a"), j, "A");
            Add(new GameObject("b"), j, "B");
        });
        // No frame has run yet: creation and enabling go object by object, while Start waits for
        // the first frame.
        Assert.Equal(["A.Awake", "A.OnEnable", "B.Awake", "B.OnEnable"], j);
        j.Clear();
        host.RunFrames(2);
        // Start runs in the first of the two frames only, and each frame finishes all Update calls
        // before the first LateUpdate.
        Assert.Equal(
            ["A.Start", "B.Start", "A.Update", "B.Update", "A.LateUpdate", "B.LateUpdate", "A.Update", "B.Update", "A.LateUpdate", "B.LateUpdate"],
            j);
    }

    [Fact]
    public void A_component_on_an_inactive_object_is_created_when_the_object_is_first_activated()
    {
        var j = new List<string>();
        GameObject hidden = null!;
        using var host = TestScene.Start(_ =>
        {
            var parent = new GameObject("parent");
            hidden = new GameObject("hidden", parent.Transform);
            Add(hidden, j, "H");
            // Switched off inside the builder, before anything was created, so the child has never
            // been active.
            parent.SetActive(false);
        });
        host.RunFrames(3);
        Assert.Empty(j);
        // Creation happens within SetActive itself, as the journal is checked before another frame
        // runs.
        hidden.Transform.Parent!.GameObject.SetActive(true);
        Assert.Equal(["H.Awake", "H.OnEnable"], j);
        host.RunFrames(1);
        Assert.Equal(["H.Awake", "H.OnEnable", "H.Start", "H.Update", "H.LateUpdate"], j);
        hidden.SetActive(false);
        host.RunFrames(1);
        // As the last entry, it also shows that the frame after switching off called neither
        // Update nor LateUpdate.
        Assert.Equal("H.OnDisable", j[^1]);
    }

    [Fact]
    public void A_template_copy_is_created_only_after_content_has_assigned_its_fields()
    {
        var j = new List<string>();
        var seen = new List<string>();
        // The factory runs for each copy and fills in the fields after AddComponent, so a
        // component woken at once would miss its label and list.
        var prefab = new Prefab("P", () =>
        {
            var go = new GameObject("copy");
            var p = go.AddComponent<Probe>();
            p.Journal = seen;
            p.Label = "late-label";
            return go;
        });
        using var host = TestScene.Start(_ => new GameObject("x"));
        var copy = prefab.Instantiate(new System.Numerics.Vector3(1, 2, 3), System.Numerics.Quaternion.Identity);
        // Must be checked before the second Instantiate below, whose copy writes to the same list.
        Assert.Equal(["late-label.Awake", "late-label.OnEnable"], seen);
        Assert.Equal(new System.Numerics.Vector3(1, 2, 3), copy.Transform.Position);
        Assert.NotSame(copy, prefab.Instantiate());
    }

    [Fact]
    public void Destroying_an_object_calls_disable_and_destroy_at_the_end_of_the_frame()
    {
        var j = new List<string>();
        GameObject go = null!;
        using var host = TestScene.Start(_ => { go = new GameObject("d"); Add(go, j, "D"); });
        host.RunFrames(1);
        j.Clear();
        Component.Destroy(go);
        // Destroy only marks the object; the removal waits for the end of the next frame.
        Assert.False(go.IsDestroyed);
        host.RunFrames(1);
        Assert.True(go.IsDestroyed);
        // The object still lives through the frame it was destroyed in.
        Assert.Equal(["D.Update", "D.LateUpdate", "D.OnDisable", "D.OnDestroy"], j);
        Assert.Null(host.Scene!.Find("d"));
    }
}

public class DelayedCallTests
{
    [Fact]
    public void Several_pending_calls_of_one_name_all_run_even_after_the_object_was_deactivated()
    {
        var j = new List<string>();
        Probe p = null!;
        using var host = TestScene.Start(_ =>
        {
            p = new GameObject("p").AddComponent<Probe>();
            p.Journal = j;
            p.Label = "P";
        });
        host.RunFrames(1);
        j.Clear();
        p.Invoke(nameof(Probe.Ping), 0.5f);
        p.Invoke(nameof(Probe.Ping), 0.5f);
        p.Invoke(nameof(Probe.Ping), 1f);
        // Switching the object off stops its frame callbacks but must leave the pending calls
        // alone.
        p.GameObject.SetActive(false);
        host.RunSeconds(0.5f);
        // The two calls due at 0.5 seconds have both run, so a second call of the same name does
        // not replace the first; the third is due at 1 second.
        Assert.Equal(2, j.Count(x => x.StartsWith("P.Ping", StringComparison.Ordinal)));
        host.RunSeconds(0.5f);
        Assert.Equal(3, j.Count(x => x.StartsWith("P.Ping", StringComparison.Ordinal)));
    }

    [Theory]
    [InlineData(0.5f, 30)]
    [InlineData(1.5f, 90)]
    [InlineData(2f, 120)]
    public void A_delayed_call_runs_on_the_first_frame_its_delay_has_passed(float delay, int frame)
    {
        var j = new List<string>();
        Probe p = null!;
        using var host = TestScene.Start(_ =>
        {
            p = new GameObject("p").AddComponent<Probe>();
            p.Journal = j;
            p.Label = "P";
            // Requested while the scene is built, so the delay counts from frame 0: 1.5 seconds at
            // 60 frames each is frame 90.
            p.Invoke(nameof(Probe.Ping), delay);
        });
        // Five spare frames, so that a late call shows up under a wrong frame number and not as a
        // missing entry.
        host.RunFrames(frame + 5);
        Assert.Contains($"P.Ping@{frame}", j);
    }

    [Fact]
    public void A_call_to_a_missing_operation_logs_one_error_and_does_not_stop_the_frame()
    {
        Probe p = null!;
        using var host = TestScene.Start(_ =>
        {
            p = new GameObject("p").AddComponent<Probe>();
            p.Journal = [];
            p.Label = "P";
        });
        p.Invoke("NoSuchThing", 0f);
        p.Invoke("NoSuchThing", 0f);
        host.RunFrames(2);
        // Two calls were made, but the same missing name is reported once.
        Assert.Equal(1, host.Engine.Log.Count(LogLevel.Error));
        // One LateUpdate for each frame shows that both frames ran to their end.
        Assert.Equal(2, p.Journal.Count(x => x == "P.LateUpdate"));
    }

    /// <summary>
    /// Offers one operation of each shape a call by name must handle: public, private, returning a
    /// value or a string, throwing, and a routine. It is left unsealed so that DerivedCallee can
    /// inherit them.
    /// </summary>
    private class Callee : Component
    {
        public List<string> Calls = [];
        public void Plain() => Calls.Add("plain");
        private void Hidden() => Calls.Add("hidden");
        public int Counted() { Calls.Add("counted"); return 3; }
        public string Named() { Calls.Add("named"); return "x"; }
        public void Fails() => throw new InvalidOperationException("the ferry is gone");

        public IEnumerator Later()
        {
            Calls.Add("later 1");
            yield return new WaitForSeconds(0.5f);
            Calls.Add("later 2");
        }
    }

    /// <summary>
    /// Declares nothing itself. Reflection on a derived type does not return private methods of its
    /// base, so reaching Hidden from here needs a search through the base classes.
    /// </summary>
    private sealed class DerivedCallee : Callee
    {
    }

    [Theory]
    [InlineData("Plain", "plain")]
    [InlineData("Hidden", "hidden")]
    [InlineData("Counted", "counted")]
    [InlineData("Named", "named")]
    [InlineData("Later", "later 1,later 2")]
    public void By_name_calls_reach_every_kind_of_operation_also_one_a_base_class_declares(string method, string expected)
    {
        Callee own = null!, derived = null!;
        using var host = TestScene.Start(_ =>
        {
            own = new GameObject("own").AddComponent<Callee>();
            derived = new GameObject("derived").AddComponent<DerivedCallee>();
        });
        host.RunFrames(1);
        foreach (var c in new[] { own, derived })
        {
            // Twice each: the second call takes a different way through reflection than the first.
            for (int i = 0; i < 2; i++)
            {
                c.Calls.Clear();
                Assert.True(host.Scene!.CallByName(c, method));
                // Longer than the 0.5 second wait in Later, whose second half runs only if the
                // returned enumerator is started as a coroutine.
                host.RunSeconds(0.6f);
                Assert.Equal(expected, string.Join(",", c.Calls));
            }
        }
    }

    [Fact]
    public void An_operation_that_fails_when_called_by_name_is_logged_with_its_own_message_and_the_frame_goes_on()
    {
        Callee c = null!;
        using var host = TestScene.Start(_ => c = new GameObject("c").AddComponent<Callee>());
        c.Invoke(nameof(Callee.Fails), 0f);
        // Due in the same frame as the failing call and queued after it, so it runs only if the
        // failure is contained.
        c.Invoke(nameof(Callee.Plain), 0f);
        host.RunFrames(2);
        Assert.Equal(1, host.Engine.Log.Count(LogLevel.Error));
        // Reflection wraps what a method throws in an exception of its own, so the inner message
        // has to be dug out for the log.
        Assert.True(host.Engine.Log.Contains("the ferry is gone"));
        Assert.Equal(["plain"], c.Calls);
    }

    [Fact]
    public void A_scene_load_drops_pending_calls_and_keeps_only_the_store()
    {
        var j = new List<string>();
        using var host = new Hosting.HeadlessHost();
        host.Engine.Scenes.Register("A", _ =>
        {
            var p = new GameObject("p").AddComponent<Probe>();
            p.Journal = j;
            p.Label = "A";
            p.Invoke(nameof(Probe.Ping), 0.5f);
        });
        host.Engine.Scenes.Register("B", _ => new GameObject("only-in-b"));
        host.Boot("A");
        // Prefs belong to the engine and not to a scene, which is why the value outlives the load.
        host.Engine.Prefs.SetInt("kept", 7);
        host.Engine.Scenes.LoadScene("B");
        // LoadScene only records the request; the switch takes place in the next frame.
        Assert.Equal("A", host.Scene!.Name);
        host.RunFrames(1);
        Assert.Equal("B", host.Scene!.Name);
        // Runs well past the 0.5 second delay set in scene A, so a call that had survived would
        // have fired.
        host.RunSeconds(1);
        Assert.DoesNotContain(j, x => x.Contains("Ping", StringComparison.Ordinal));
        Assert.Contains("A.OnDestroy", j);
        Assert.Equal(7, host.Engine.Prefs.GetInt("kept"));
        Assert.NotNull(host.Scene.Find("only-in-b"));
        Assert.Null(host.Scene.Find("p"));
    }

    [Fact]
    public void Loading_an_unknown_scene_logs_an_error_and_keeps_the_current_one()
    {
        using var host = TestScene.Start(_ => new GameObject("x"));
        host.Engine.Scenes.LoadScene("Nowhere");
        host.RunFrames(1);
        Assert.Equal("Test", host.Scene!.Name);
        Assert.True(host.Engine.Log.Contains("Nowhere"));
    }
}

public class RoutineTests
{
    /// <summary>
    /// Writes the frame number at each step, so the list shows both the order and the length of
    /// each wait.
    /// </summary>
    private sealed class Runner : Component
    {
        public List<string> Log = [];

        public IEnumerator Steps()
        {
            Log.Add($"first@{Time.FrameCount}");
            yield return null;
            Log.Add($"next@{Time.FrameCount}");
            yield return new WaitForSeconds(1f);
            Log.Add($"waited@{Time.FrameCount}");
            yield return Inner();
            Log.Add($"after-inner@{Time.FrameCount}");
        }

        private IEnumerator Inner()
        {
            Log.Add($"inner@{Time.FrameCount}");
            yield return null;
        }
    }

    [Fact]
    public void A_routine_runs_its_first_step_at_once_then_after_each_wait()
    {
        Runner r = null!;
        using var host = TestScene.Start(_ => r = new GameObject("r").AddComponent<Runner>());
        host.RunFrames(1);
        var co = r.StartCoroutine(r.Steps());
        Assert.Equal(["first@1"], r.Log);
        host.RunFrames(100);
        // Started after frame 1: the empty yield resumes in frame 2, one second adds 60 frames,
        // the nested routine begins in that same frame 62, and its own empty yield ends in 63,
        // where the outer one goes on at once.
        Assert.Equal(["first@1", "next@2", "waited@62", "inner@62", "after-inner@63"], r.Log);
        Assert.True(co.IsDone);
    }

    [Fact]
    public void A_routine_stops_when_its_object_is_deactivated()
    {
        Runner r = null!;
        using var host = TestScene.Start(_ => r = new GameObject("r").AddComponent<Runner>());
        host.RunFrames(1);
        r.StartCoroutine(r.Steps());
        host.RunFrames(5);
        // Off and on again within one frame: the routine must end for good and not merely pause.
        r.GameObject.SetActive(false);
        r.GameObject.SetActive(true);
        host.RunSeconds(3);
        Assert.Equal(["first@1", "next@2"], r.Log);
    }

    /// <summary>A routine written out by hand so that one object runs again and again: a step, a wait, a step.</summary>
    private sealed class Again : IEnumerator
    {
        /// <summary>
        /// Shared by all runs, so that waiting allocates nothing during the measurement.
        /// </summary>
        private static readonly WaitForSeconds Wait = new(0.5f);
        private int _step;
        public int Ends;
        /// <summary>
        /// The first MoveNext leaves _step at 1, so the wait is handed out after it; the second
        /// call ends the routine.
        /// </summary>
        public object? Current => _step == 1 ? Wait : null;
        public void Reset() => _step = 0;

        public bool MoveNext()
        {
            if (_step++ == 0) return true;
            Ends++;
            return false;
        }
    }

    [Fact]
    public void Routines_started_without_a_handle_reuse_their_records_and_one_cut_short_leaves_nothing_behind()
    {
        Runner r = null!;
        using var host = TestScene.Start(_ => r = new GameObject("r").AddComponent<Runner>());
        host.RunFrames(1);
        // Cut short by a switch-off, with a nested routine still on its stack: the record goes back clean.
        r.RunRoutine(r.Steps());
        // From frame 1 to frame 62, where the nested routine has just begun and still waits for
        // its next frame.
        host.RunFrames(61);
        r.GameObject.SetActive(false);
        r.GameObject.SetActive(true);
        host.RunFrames(1);
        var again = new Again();
        // 0.6 seconds outlast the 0.5 second wait, so each cycle ends its routine before "again"
        // is reset and reused.
        void Cycle()
        {
            again.Reset();
            r.RunRoutine(again);
            host.RunSeconds(0.6f);
        }
        // A first run outside the measurement takes the allocations that happen only once.
        Cycle();
        Assert.Equal(1, again.Ends);
        long per = Allocation.PerCall(Cycle, calls: 10, batches: 3);
        Assert.True(per == 0, $"{per} bytes per routine");
        // One run above and 3 batches of 10 calls.
        Assert.Equal(31, again.Ends);
        // Nothing came after "inner@62", so the routine that was cut short never went on when its
        // record was used again.
        Assert.Equal(["first@1", "next@2", "waited@62", "inner@62"], r.Log);
        Assert.Equal(0, host.Scene!.RunningCoroutineCount);
    }
}
