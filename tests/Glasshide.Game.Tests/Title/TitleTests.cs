using Glasshide.Engine.Animation;
using Glasshide.Engine.Core;
using Glasshide.Engine.Hosting;
using Glasshide.Engine.Input;
using Glasshide.Engine.UI;
using Glasshide.Game.Title;

namespace Glasshide.Game.Tests.Title;

public class TitleTests
{
    // One frame is 1/60 s; a timed call lands on the first frame at or after its due time.
    private const double Frame = 1.0 / 60.0;

    private sealed class Title : IDisposable
    {
        public readonly HeadlessHost Host;
        public readonly MemoryLogSink Log = new();
        public readonly double Start;

        public Title()
        {
            var log = new Log();
            log.AddSink(Log);
            Host = new HeadlessHost(new WorldOptions { Seed = 1, Log = log, ComponentAssemblies = new[] { GameAssembly.Instance } });
            Assert.True(Host.LoadScene("title"));
            // The first frame runs the start calls, which set every timer of the intro.
            Host.RunFrame();
            Start = Now;
        }

        public double Now => Host.World.Clock.GameTime;

        /// <summary>The object at a path from the roots, active or not.</summary>
        public SceneObject Object(string path)
        {
            var parts = path.TrimStart('/').Split('/', 2);
            foreach (var root in Host.World.RootObjects)
            {
                if (root.Name != parts[0]) continue;
                var t = parts.Length == 1 ? root.Transform : root.Transform.Find(parts[1]);
                if (t != null) return t.Object;
            }
            throw new InvalidOperationException("no object at " + path);
        }

        /// <summary>Runs frames until <paramref name="seconds"/> after the start call, watching <paramref name="watch"/> each frame.</summary>
        public void RunTo(double seconds, Action? watch = null)
        {
            while (Now < Start + seconds - 1e-9)
            {
                Host.RunFrame();
                watch?.Invoke();
            }
        }

        /// <summary>Seconds after the start at which <paramref name="condition"/> first held, checked after each frame.</summary>
        public double WhenFirst(Func<bool> condition, double limit)
        {
            while (Now < Start + limit)
            {
                Host.RunFrame();
                if (condition()) return Now - Start;
            }
            throw new Xunit.Sdk.XunitException($"did not happen within {limit} s");
        }

        /// <summary>The game scene was loaded, or (while it is not part of the content) its load was tried.</summary>
        public bool GameSceneAsked =>
            Host.World.SceneName == "ss" || Log.Errors.Any(e => e.Contains("'ss'", StringComparison.Ordinal));

        public void Dispose() => Host.Dispose();
    }

    [Fact]
    public void The_intro_shows_glass_then_hide_two_seconds_later_and_opens_the_house_at_four_seconds()
    {
        using var t = new Title();
        var glass = t.Object("/Canvas/Glass");
        var hide = t.Object("/Canvas/hide");
        var house = t.Object("/House").GetComponent<AnimationController>()!;
        Assert.False(glass.ActiveSelf);
        Assert.False(hide.ActiveSelf);
        Assert.Equal("", house.CurrentState());

        double glassAt = t.WhenFirst(() => glass.ActiveSelf, 2);
        Assert.False(hide.ActiveSelf);
        double hideAt = t.WhenFirst(() => hide.ActiveSelf, 4);
        Assert.Equal("", house.CurrentState());
        double houseAt = t.WhenFirst(() => house.CurrentState() == "nha", 5);

        Assert.InRange(glassAt, 1.0, 1.0 + Frame);
        Assert.InRange(hideAt - glassAt, 2.0 - 1e-6, 2.0 + Frame);
        Assert.InRange(houseAt, 4.0, 4.0 + Frame);

        // The opening's event turns the sign from closed to open; nothing else is asked for afterwards.
        var closed = t.Object("/House/SignClosed");
        var open = t.Object("/House/SignOpen");
        Assert.True(closed.ActiveSelf);
        t.RunTo(7);
        Assert.False(closed.ActiveSelf);
        Assert.True(open.ActiveSelf);
        Assert.True(t.Object("/House/Lamp").ActiveSelf);
        Assert.False(t.Object("/Canvas/Cover").ActiveSelf);
        Assert.False(t.GameSceneAsked);
        Assert.Equal(0, t.Host.World.Guard.FailureCount);
    }

    public static TheoryData<string> EnterInputs => new() { "click", "Return", "KeypadEnter", "Space", "pad South", "pad Start" };

    [Theory]
    [MemberData(nameof(EnterInputs))]
    public void Entering_before_one_second_covers_the_title_and_loads_the_game_without_showing_the_title(string input)
    {
        using var t = new Title();
        var glass = t.Object("/Canvas/Glass");
        var hide = t.Object("/Canvas/hide");
        var cover = t.Object("/Canvas/Cover");
        bool shown = false;
        t.RunTo(0.5, () => shown |= glass.ActiveSelf || hide.ActiveSelf);
        Assert.False(t.GameSceneAsked);

        // The button's own event comes right after its bound calls, before the load replaces the scene.
        var play = t.Object("/Canvas/Play").GetComponent<ButtonWidget>()!;
        bool covered = false;
        play.Clicked += _ => covered = cover.ActiveSelf;
        switch (input)
        {
            case "click":
                t.Host.TouchAt(play.Rect.Center);
                t.Host.RunFrame();
                t.Host.ClearTouches();
                break;
            case "pad South":
            case "pad Start":
                var button = input == "pad South" ? GamepadButton.South : GamepadButton.Start;
                t.Host.Input.SetPadButton(button, true);
                t.Host.RunFrame();
                t.Host.Input.SetPadButton(button, false);
                break;
            default:
                t.Host.Tap(Enum.Parse<Key>(input));
                break;
        }
        t.Host.RunFrame();

        Assert.True(t.GameSceneAsked);
        Assert.False(shown);
        Assert.True(covered);
    }

    [Fact]
    public void A_missing_reference_ends_the_intro_step_and_the_button_there()
    {
        using var t = new Title();
        var intro = t.Host.World.FindFirst<moivao>()!;
        var hide = intro.chu2!;
        intro.chu1 = null;
        t.RunTo(5);
        Assert.False(hide.ActiveSelf);

        intro.che = null;
        t.Host.Tap(Key.Return);
        t.Host.RunFrames(2);
        Assert.False(t.GameSceneAsked);
    }

    [Fact]
    public void The_hint_hides_three_seconds_after_it_starts_and_a_hide_already_asked_for_hits_a_later_showing()
    {
        using var t = new Title();
        var hint = t.Object("/Canvas/Hint");
        Assert.NotNull(hint.GetComponent<l>());

        double hiddenAt = t.WhenFirst(() => !hint.ActiveSelf, 4);
        Assert.InRange(hiddenAt, 3.0, 3.0 + Frame);

        // Shown again half a second later: the hide the check at 2 s asked for still comes, at 4 s.
        t.RunTo(3.5);
        hint.SetActive(true);
        double hiddenAgainAt = t.WhenFirst(() => !hint.ActiveSelf, 5);
        Assert.InRange(hiddenAgainAt, 4.0, 4.0 + Frame);

        // Once every hide asked for has come, a new showing lasts until 2 s after the next check finds it.
        t.RunTo(7.5);
        hint.SetActive(true);
        double lastHideAt = t.WhenFirst(() => !hint.ActiveSelf, 11);
        Assert.InRange(lastHideAt, 10.0, 10.0 + Frame);
    }

    public static TheoryData<int, bool[], bool[]> Swaps => new()
    {
        // children, their active flags before, after
        { 3, new[] { true, false, true }, new[] { false, true, true } },
        { 2, new[] { false, false }, new[] { false, true } },
        { 2, new[] { false, true }, new[] { false, true } },
        { 1, new[] { true }, new[] { false } },
        { 0, Array.Empty<bool>(), Array.Empty<bool>() },
    };

    [Theory]
    [MemberData(nameof(Swaps))]
    public void Chu_turns_off_its_first_child_and_on_its_second_whatever_they_were(int children, bool[] before, bool[] after)
    {
        using var host = new HeadlessHost(new WorldOptions { ComponentAssemblies = new[] { GameAssembly.Instance } });
        var sign = host.World.CreateObject("Sign");
        for (int i = 0; i < children; i++) host.World.CreateObject("Face " + i, sign.Transform).SetActive(before[i]);
        var swap = sign.AddComponent<chu>();
        host.RunFrame();

        swap.an();

        Assert.Equal(after, Enumerable.Range(0, children).Select(i => sign.GetChild(i).ActiveSelf).ToArray());
        Assert.Equal(0, host.World.Guard.FailureCount);
    }
}
