/*
 * Checks that an exception thrown by game code becomes a log entry and does not stop the engine.
 * Build boots a scene with one button that also carries a Faulty component, which throws from the
 * entry point named by its Armed string. Provoke then sends the input, delayed call or coroutine
 * that reaches that entry point and steps the frames in which it runs. The tests read the engine
 * log, the frame count and Faulty.Calls to see what survived the failure.
 */
using System.Collections;
using System.Numerics;
using Lintas.Engine;
using Lintas.Engine.Hosting;
using Lintas.Engine.UI;

namespace Lintas.Engine.Tests.Core;

public class FailureGuardTests
{
    /// <summary>Game code that throws from whichever entry point the test arms.</summary>
    private sealed class Faulty : Component, IDragHandler
    {
        public string Armed = "";
        public int Calls;

        private void Fail(string where)
        {
            // Counted before the throw, so a failing call is counted too and Calls grows whenever
            // game code is reached at all.
            Calls++;
            if (Armed == where) throw new InvalidOperationException("boom in " + where);
        }

        public void OnClickHandler() => Fail("click");
        public void OnPressHandler() => Fail("press");
        public void OnDrag(PointerData pointer) => Fail("drag");
        protected override void Update() => Fail("update");
        public void Later() => Fail("invoke");

        public IEnumerator Routine()
        {
            // The first step only waits, so the exception comes when the frame loop resumes the
            // routine and not inside StartCoroutine.
            yield return null;
            Fail("routine");
        }
    }

    /// <summary>
    /// The caller owns the returned host and must dispose it. One frame has already run on return,
    /// so with "update" armed the first failure happens in here, before Provoke.
    /// </summary>
    private static (HeadlessHost host, Faulty faulty, Button button) Build(string armed, bool rethrow = false)
    {
        Faulty faulty = null!;
        Button button = null!;
        // With rethrow set, exceptions leave the engine and reach the test.
        var host = new HeadlessHost(new EngineOptions { RethrowComponentExceptions = rethrow });
        host.Engine.Scenes.Register("Garage", _ =>
        {
            var canvas = new GameObject("canvas");
            canvas.AddComponent<RectTransform>();
            canvas.AddComponent<Canvas>();
            var go = new GameObject("livery button", canvas.Transform);
            go.AddComponent<RectTransform>().Place(Vector2.Zero, new Vector2(100, 100), new Vector2(200, 100));
            go.AddComponent<Image>();
            button = go.AddComponent<Button>();
            faulty = go.AddComponent<Faulty>();
            faulty.Armed = armed;
            button.OnClick.AddListener(faulty.OnClickHandler);
            button.OnPress.AddListener(faulty.OnPressHandler);
        });
        host.Boot("Garage");
        host.RunFrames(1);
        return (host, faulty, button);
    }

    /// <summary>
    /// Must be given the same armed word as Build, otherwise the faulty entry point may not be
    /// reached.
    /// </summary>
    private static void Provoke(HeadlessHost host, Faulty faulty, Button button, string armed)
    {
        var c = UiSystem.CenterOf(button);
        switch (armed)
        {
            // Pressing and releasing on one spot raises both events, so the two cases share the
            // same input.
            case "click" or "press":
                host.Engine.Input.PointerDown(c);
                host.Engine.Input.PointerUp(c);
                break;
            case "drag":
                host.Engine.Input.PointerDown(c);
                // Moves 30 units to the right while held down, which makes the gesture a drag.
                host.Engine.Input.PointerMove(c + new Vector2(30, 0));
                host.Engine.Input.PointerUp(c);
                break;
            case "invoke":
                faulty.Invoke(nameof(Faulty.Later), 0f);
                break;
            case "routine":
                faulty.StartCoroutine(faulty.Routine());
                break;
        }
        // Gives the zero-delay call and the routine's second step a frame to run in.
        host.RunFrames(2);
    }

    [Theory]
    [InlineData("click", "Faulty.click on 'livery button'")]
    [InlineData("press", "Faulty.press on 'livery button'")]
    [InlineData("drag", "Faulty.drag on 'livery button'")]
    [InlineData("update", "Faulty.Update on 'livery button'")]
    [InlineData("invoke", "Faulty.Later on 'livery button'")]
    [InlineData("routine", "Faulty.routine on 'livery button'")]
    public void What_game_code_throws_is_logged_with_component_object_and_scene_and_the_game_goes_on(string armed, string where)
    {
        var (host, faulty, button) = Build(armed);
        using (host)
        {
            Provoke(host, faulty, button, armed);
            int frame = host.Engine.Time.FrameCount;
            host.RunFrames(3);
            Assert.Equal(frame + 3, host.Engine.Time.FrameCount);
            // Takes the first error and not a single one, because an armed Update throws again in
            // later frames.
            var error = host.Engine.Log.Entries.First(e => e.Level == LogLevel.Error);
            Assert.StartsWith(where + " in scene 'Garage' failed: InvalidOperationException: boom in " + armed, error.Message);
            Assert.DoesNotContain('\n', error.Message);
            // The other entry points still run after the failure.
            int calls = faulty.Calls;
            host.RunFrames(1);
            // Update adds to Calls in each frame, even when it is the one that throws.
            Assert.True(faulty.Calls > calls);
        }
    }

    [Fact]
    public void A_throwing_click_listener_does_not_keep_the_next_listener_from_running()
    {
        var (host, faulty, button) = Build("click");
        using (host)
        {
            int second = 0;
            button.OnClick.AddListener(() => second++);
            Provoke(host, faulty, button, "click");
            // Build registered the throwing listener first, so this one is reached only if the
            // failure is contained per listener.
            Assert.Equal(1, second);
            Assert.Equal(1, host.Engine.Log.Count(LogLevel.Error));
        }
    }

    [Fact]
    public void A_throwing_frame_hook_is_logged_and_the_scene_still_steps()
    {
        // No entry point passes an empty name to Fail, so nothing in Faulty throws here.
        var (host, faulty, _) = Build("");
        using (host)
        {
            host.Engine.BeforeFrame += _ => throw new InvalidOperationException("hook");
            int calls = faulty.Calls;
            host.RunFrames(2);
            // Without input only Update counts, once for each of the two frames.
            Assert.Equal(calls + 2, faulty.Calls);
            Assert.Contains("frame hook failed in scene 'Garage'", host.Engine.Log.Entries[^1].Message);
        }
    }

    [Fact]
    public void Tests_that_ask_for_it_still_see_the_exception()
    {
        var (host, faulty, button) = Build("click", rethrow: true);
        using (host)
            Assert.Throws<InvalidOperationException>(() => Provoke(host, faulty, button, "click"));
    }
}
