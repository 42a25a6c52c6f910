/*
 * Checks when routines resume and how a routine started by name gets its argument. Stepper
 * supplies the routines, which note what they did in its public fields, and the tests read these
 * after StartRoutine or after running frames. The expected frame numbers depend on the fixed frame
 * step and on the single frame run before the routine starts. The body up to the first yield runs
 * inside StartRoutine itself.
 */
using System.Collections;
using Glasshide.Engine.Core;

namespace Glasshide.Engine.Tests.Core;

public class RoutineTests
{
    [Fact]
    public void First_step_at_once_then_once_per_frame_seconds_and_end_of_frame()
    {
        using var t = TestWorlds.Create(step: 0.1);
        var r = t.World.CreateObject("R").AddComponent<Stepper>();
        t.Host.RunFrame();
        r.StartRoutine(r.Steps());
        Assert.Equal(new[] { "a@1" }, r.Seen);
        t.Host.RunFrame();
        Assert.Equal(new[] { "a@1", "b@2" }, r.Seen);
        t.Host.RunFrames(2); // waiting 0.25 s of game time since frame 2 (time 0.2): due at 0.45
        Assert.Equal(2, r.Seen.Count);
        // Frame 5 is the first to reach the due time: 0.5 is past 0.45, while frame 4 stopped at
        // 0.4.
        t.Host.RunFrame();
        Assert.Equal("c@5", r.Seen[2]);
        Assert.Equal("d@5:end", r.Seen[3]); // resumed again at the end of the same frame
        t.Host.RunFrames(3);
        Assert.Equal(4, r.Seen.Count);
    }

    [Fact]
    public void Deactivation_stops_routines_for_good()
    {
        using var t = TestWorlds.Create();
        var r = t.World.CreateObject("R").AddComponent<Stepper>();
        t.Host.RunFrame();
        r.StartRoutine(r.Forever());
        t.Host.RunFrames(3);
        // One pass inside StartRoutine and one in each of three frames.
        Assert.Equal(4, r.Ticks);
        r.Object.SetActive(false);
        // Switching the object on again does not bring the routine back; the count of live
        // routines is 0.
        r.Object.SetActive(true);
        t.Host.RunFrames(3);
        Assert.Equal(4, r.Ticks);
        Assert.Equal(0, t.World.Routines.Count);
    }

    /// <summary>
    /// The middle row tells the rounding rule: 50.5 goes up to 51, where rounding halves to even
    /// would give 50. The last row rules out cutting off the fraction.
    /// </summary>
    [Theory]
    [InlineData(50.4f, 50)]
    [InlineData(50.5f, 51)]
    [InlineData(49.6f, 50)]
    public void A_routine_by_name_gets_a_float_rounded_to_its_int_parameter(float given, int expected)
    {
        using var t = TestWorlds.Create();
        var r = t.World.CreateObject("R").AddComponent<Stepper>();
        t.Host.RunFrame();
        r.StartRoutine(nameof(Stepper.Target), given);
        Assert.Equal(expected, r.Received);
    }

    public static TheoryData<string, object, object> ArgumentKinds => new()
    {
        { nameof(Stepper.Named), "hare", "hare" },
        { nameof(Stepper.Flag), true, true },
        { nameof(Stepper.Amount), 2, 2f },
        { nameof(Stepper.Target), 7, 7 },
        // A parameter of no bindable kind is still handed its converted argument.
        { nameof(Stepper.Precise), 1.5f, 1.5d },
        { nameof(Stepper.Place), new System.Numerics.Vector3(1, 2, 3), new System.Numerics.Vector3(1, 2, 3) },
    };

    [Theory]
    [MemberData(nameof(ArgumentKinds))]
    public void A_routine_by_name_gets_its_argument_in_its_parameter_type(string method, object given, object expected)
    {
        using var t = TestWorlds.Create();
        var r = t.World.CreateObject("R").AddComponent<Stepper>();
        t.Host.RunFrame();
        r.StartRoutine(method, given);
        Assert.Equal(expected, r.Got);
    }

    [Fact]
    public void Routines_of_one_behaviour_run_side_by_side_and_time_scale_zero_holds_waits()
    {
        using var t = TestWorlds.Create(step: 0.1);
        var r = t.World.CreateObject("R").AddComponent<Stepper>();
        t.Host.RunFrame();
        r.StartRoutine(r.Wait("x", 0.3f));
        r.StartRoutine(r.Wait("y", 0.1f));
        t.World.Clock.Scale = 0f;
        // The waits count game time, which stands still here; afterwards four frames give 0.4 s,
        // enough for 0.1 s and then 0.3 s.
        t.Host.RunFrames(10);
        Assert.Empty(r.Seen);
        t.World.Clock.Scale = 1f;
        t.Host.RunFrames(4);
        Assert.Equal(new[] { "y", "x" }, r.Seen);
    }
}

public sealed class Stepper : Behaviour
{
    public List<string> Seen = new();
    public int Ticks;
    /// <summary>
    /// The -1 tells a routine that never ran from one that was given 0.
    /// </summary>
    public int Received = -1;
    /// <summary>
    /// Boxed in the routine's parameter type, so a test sees the converted type and not just the
    /// value.
    /// </summary>
    public object? Got;
    private readonly WaitSeconds quarter = new(0.25f);

    public IEnumerator Steps()
    {
        Seen.Add($"a@{World.Clock.Frame}");
        yield return null;
        Seen.Add($"b@{World.Clock.Frame}");
        yield return quarter;
        Seen.Add($"c@{World.Clock.Frame}");
        yield return WaitForFrameEnd.Instance;
        Seen.Add($"d@{World.Clock.Frame}:end");
    }

    public IEnumerator Forever()
    {
        while (true)
        {
            Ticks++;
            yield return null;
        }
    }

    public IEnumerator Wait(string name, float seconds)
    {
        yield return new WaitSeconds(seconds);
        Seen.Add(name);
    }

    public IEnumerator Target(int target)
    {
        Received = target;
        Got = target;
        // Makes the method an iterator that ends in its first step, so Received and Got are set
        // when StartRoutine returns.
        yield break;
    }

    public IEnumerator Named(string name) { Got = name; yield break; }

    public IEnumerator Flag(bool on) { Got = on; yield break; }

    public IEnumerator Amount(float amount) { Got = amount; yield break; }

    public IEnumerator Precise(double amount) { Got = amount; yield break; }

    public IEnumerator Place(System.Numerics.Vector3 at) { Got = at; yield break; }
}
