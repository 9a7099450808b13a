/*
 * Drives one component that fails in a chosen way and checks how the log counts the failure and
 * how the headless host reacts. An error is counted in the world whether the log is enabled, the
 * error is expected or the host is strict; strictness and expectation only decide whether running
 * frames throws LoggedErrorException.
 */
using System.Collections;
using Kunaido.Engine.Tweening;

namespace Kunaido.Engine.Tests.Core;

/// <summary>Every failure the engine swallows to keep the frame going is still counted and fails a strict host.</summary>
public class ErrorCountTests
{
    private sealed class Faulty : Component
    {
        /// <summary>
        /// Set after AddComponent returns, which is early enough because Start does not read it
        /// until the first frame.
        /// </summary>
        public string where = "";

        protected internal override void Start()
        {
            if (where == "start") throw new InvalidOperationException("start broke");
            if (where == "sequence") StartCoroutine(Broken());
            // The tween lasts 0.05 seconds, so its completion callback fires well within the ten
            // frames the test runs.
            if (where == "tween") transform.ScaleTo(2f, 0.05f).OnComplete(() => throw new InvalidOperationException("tween broke"));
            // No method has this name. This case covers an error that is logged rather than an
            // exception thrown by the component.
            if (where == "delayed") Invoke("NoSuchMethod", 0f);
        }

        protected internal override void Update()
        {
            if (where == "update") throw new InvalidOperationException("update broke");
        }

        private IEnumerator Broken()
        {
            // The pause puts the throw in a later resumption of the sequence, outside the
            // StartCoroutine call in Start.
            yield return null;
            throw new InvalidOperationException("sequence broke");
        }
    }

    [Theory]
    [InlineData("start")]
    [InlineData("update")]
    [InlineData("sequence")]
    [InlineData("tween")]
    [InlineData("delayed")]
    public void A_caught_exception_or_an_error_line_is_counted_with_the_log_off_and_fails_a_strict_host(string where)
    {
        var host = new HeadlessHost();
        host.World.Log.Enabled = false;
        host.World.CreateObject("Faulty").AddComponent<Faulty>().where = where;
        var failure = Assert.Throws<LoggedErrorException>(() => host.RunFrames(10));
        // The "update" case would throw in every frame, so a count of 1 also shows that the host
        // stopped at the first failing frame.
        Assert.Equal(1, host.World.ErrorCount);
        Assert.Equal(1, failure.Count);
        // Reported once: the frames after it only fail on new errors.
        if (where != "update") host.RunFrames(5);
    }

    [Fact]
    public void An_expected_error_is_counted_but_lets_the_host_go_on_and_others_still_fail_it()
    {
        var host = new HeadlessHost();
        var lines = new List<string>();
        host.World.Log.AddErrorSink(lines.Add);
        // The expectation matches on part of the line; the full message logged next is longer.
        host.World.Log.Expect("table could not be read");
        host.World.Log.Error("the level table could not be read");
        host.RunFrames(2);
        Assert.Equal(1, host.World.ErrorCount);
        Assert.Equal(1, host.World.Log.ErrorsMatching("level table"));

        host.World.Log.Error("something else");
        var failure = Assert.Throws<LoggedErrorException>(() => host.Step());
        // The failure lists the unexpected line alone, although the world's count and the error
        // sink include both.
        Assert.Equal(new[] { "something else" }, failure.Lines);
        Assert.Equal(2, host.World.ErrorCount);
        Assert.Equal(new[] { "the level table could not be read", "something else" }, lines);
        Assert.Equal(0, host.World.Log.ErrorsMatching("warned"));
        host.World.Log.Warning("only warned");
        host.Step();
        Assert.Equal(2, host.World.ErrorCount);
    }

    [Fact]
    public void A_host_that_must_report_rather_than_stop_runs_on_through_errors()
    {
        var host = new HeadlessHost { StrictErrors = false };
        host.World.CreateObject("Faulty").AddComponent<Faulty>().where = "update";
        host.RunFrames(30);
        // One error for each of 30 frames: a component whose Update throws is still updated in the
        // next frame.
        Assert.Equal(30, host.World.ErrorCount);
    }
}
