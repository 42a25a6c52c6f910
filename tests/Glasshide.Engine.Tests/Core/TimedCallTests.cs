/*
 * Checks calls that a behaviour asks for by method name, once with CallLater or over and over with
 * CallRepeating. Setup gives a Probe a journal and runs one frame, so each test starts at one
 * frame step of game time, 0.1 s by default. The tests then run frames and read the journal, the
 * Calls total or the logged errors. Setup hands the world over undisposed, and each test disposes
 * it with its own using.
 */
namespace Glasshide.Engine.Tests.Core;

public class TimedCallTests
{
    private static (HeadlessHostBox T, Probe P, List<string> Journal) Setup(double step = 0.1)
    {
        var t = TestWorlds.Create(step: step);
        var journal = new List<string>();
        var p = t.World.CreateObject("Timer").AddComponent<Probe>();
        p.Journal = journal;
        t.Host.RunFrame(); // start call
        journal.Clear();
        return (t, p, journal);
    }

    [Fact]
    public void Once_after_a_delay_and_repeating_with_its_own_rhythm()
    {
        var (t, p, journal) = Setup();
        using var _ = t;
        p.CallLater(nameof(Probe.Ping), 0.3f);
        p.CallRepeating(nameof(Probe.Count), 0.5f, 1f);
        t.Host.RunFrames(2);
        Assert.DoesNotContain(journal, j => j.Contains("ping"));
        // Asked at 0.1 with a delay of 0.3, the call falls due at 0.4, which is the third frame.
        t.Host.RunFrame();
        Assert.Equal(new[] { "p.ping@0.40" }, journal.Where(j => j.Contains("ping")));
        t.Host.RunFrames(27); // game time 3.1: calls at 0.6, 1.6, 2.6 (asked at 0.1)
        Assert.Equal(3, p.Calls);
    }

    [Fact]
    public void Timed_calls_go_on_while_inactive_and_end_with_the_behaviour()
    {
        var (t, p, journal) = Setup();
        using var _ = t;
        p.CallRepeating(nameof(Probe.Count), 0.1f, 0.1f);
        p.CallLater(nameof(Probe.Ping), 0.5f);
        p.Object.SetActive(false);
        t.Host.RunFrames(10);
        Assert.Equal(10, p.Calls);
        Assert.Contains(journal, j => j.StartsWith("p.ping"));

        t.World.Destroy(p.Object);
        t.Host.RunFrame();
        // Taken after the frame that carries out the destruction; from here on the total may not
        // rise.
        int after = p.Calls;
        t.Host.RunFrames(10);
        Assert.Equal(after, p.Calls);
    }

    [Fact]
    public void Time_scale_zero_holds_them_and_ties_run_in_the_order_asked()
    {
        var (t, p, journal) = Setup();
        using var _ = t;
        var q = p.Object.AddComponent<Probe>();
        q.Journal = journal;
        q.Label = "q";
        t.World.Clock.Scale = 0f;
        // q asks first although p was added first, so the expected order shows that requests and
        // not components decide a tie. Time is held at 0.1, so both fall due at 0.3.
        q.CallLater(nameof(Probe.Ping), 0.2f);
        p.CallLater(nameof(Probe.Ping), 0.2f);
        t.Host.RunFrames(20);
        Assert.DoesNotContain(journal, j => j.Contains("ping"));
        t.World.Clock.Scale = 1f;
        t.Host.RunFrames(2);
        Assert.Equal(new[] { "q.ping@0.30", "p.ping@0.30" }, journal.Where(j => j.Contains("ping")));
    }

    [Fact]
    public void A_name_that_is_no_public_method_is_a_logged_error_at_the_call()
    {
        var (t, p, _) = Setup();
        using var __ = t;
        p.CallLater("Nope", 0.1f);
        p.CallLater("OnTick", 0.1f); // an engine hook is not a method scene data or names may reach
        var errors = t.LogLines.Errors.ToList();
        Assert.Equal(2, errors.Count);
        Assert.Contains("'Probe' has no public method 'Nope'", errors[0]);
        Assert.Contains("/Timer", errors[0]);
        // No call was queued for either name, so later frames bring no failure.
        t.Host.RunFrames(3);
        Assert.Equal(0, t.World.Guard.FailureCount);
    }
}
