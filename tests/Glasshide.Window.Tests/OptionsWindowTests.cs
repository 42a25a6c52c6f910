using Glasshide.Engine.UI;
using Glasshide.Window.Tests.Harness;

namespace Glasshide.Window.Tests;

/// <summary>The Options panel in a real window, with the keyboard alone: what it changes is kept for the next launch.</summary>
public class OptionsWindowTests
{
    private const string Options = "/Canvas/Options";

    [WindowFact]
    public void A_volume_and_a_key_changed_with_the_keyboard_alone_on_the_title_are_kept_after_a_restart()
    {
        var master = MasterSlider();
        var start = new ProgramStart(new[] { "--width", "1280", "--height", "720" });
        var kept = Path.Combine(Path.GetTempPath(), "glasshide-options-" + Guid.NewGuid().ToString("N")[..8]);
        Directory.CreateDirectory(kept);
        using (var s = WindowSession.Launch(start))
        {
            s.WaitForWindow();
            Assert.True(s.WaitForPicture(Looks.TitlePlayShows, 60000), "the title never showed\n" + s.Errors);
            s.Press("o", Speed.Person);
            Assert.True(s.WaitForPicture(p => Looks.PanelUp(p) && HandleAt(p, master, 1f), 10000), "O on the title did not open the options at full volume");
            s.Screenshot("options-title-opened");

            // The Sound tab has the focus: right to the master volume, left twice to 80 %.
            s.Press("Right", Speed.Person);
            s.Press("Left", Speed.Person);
            s.Press("Left", Speed.Instant);
            Assert.True(s.WaitForPicture(p => HandleAt(p, master, 0.8f), 5000), "the arrows did not move the master volume to 80 %");
            s.Screenshot("options-volume-80");

            // Back out to the tabs, down to Controls, over to Fire's key, and F for the new key.
            s.Hold("shift");
            s.Press("Tab", Speed.Person);
            s.Release("shift");
            s.Press("Up", Speed.Person);
            s.Press("Up", Speed.Person);
            s.Press("Return", Speed.Person);
            s.Press("Right", Speed.Person);
            s.Press("Return", Speed.Person);
            Thread.Sleep(300);
            s.Screenshot("options-waiting-for-key");
            s.Press("f", Speed.Person);
            Thread.Sleep(500);
            s.Screenshot("options-fire-on-f");
            s.Press("Escape", Speed.Person);
            Assert.True(s.WaitForPicture(Looks.TitlePlayShows, 5000), "Esc did not go back to the title");
            s.PressCloseButton();
            Assert.Equal(0, s.WaitForExit());
            // The session takes its folder with it: the stored settings go on to the next launch.
            foreach (var file in Directory.GetFiles(start.DataDir)) File.Copy(file, Path.Combine(kept, Path.GetFileName(file)));
        }
        string settings = File.ReadAllText(Path.Combine(kept, "settings.json"));
        Assert.Contains("\"sound.master\":{\"type\":\"float\",\"value\":0.8}", settings);
        Assert.Contains("\"keys.bindings\":{\"type\":\"string\",\"value\":\"A,D,F,R,P\"}", settings);

        // The next launch shows the volume where it was left, and F fires in the game while Space does not.
        var again = new ProgramStart(new[] { "--width", "1280", "--height", "720" }) { DataDir = kept };
        using (var s = WindowSession.Launch(again))
        {
            s.WaitForWindow();
            Assert.True(s.WaitForPicture(Looks.TitlePlayShows, 60000), "the title never showed\n" + s.Errors);
            s.Press("o", Speed.Instant);
            Assert.True(s.WaitForPicture(p => Looks.PanelUp(p) && HandleAt(p, master, 0.8f), 10000), "the volume was not kept at 80 %");
            s.Screenshot("options-kept-after-restart");
            s.Press("Escape", Speed.Instant);
            s.Press("Return", Speed.Person);
            Assert.True(s.WaitForPicture(Looks.PanelUp, 60000), "Play did not open the game's help panel");
            Thread.Sleep(1500);
            s.Press("Return", Speed.Person);
            Assert.True(s.WaitForPicture(Looks.NoPanel, 10000), "Enter did not close the help panel");
            Thread.Sleep(500);
            int full = Looks.Magazine(s.Picture());
            s.Press("space", Speed.Person);
            Thread.Sleep(800);
            Assert.True(Looks.Magazine(s.Picture()) > full * 0.95, "Space still fires after fire was put on F");
            s.Press("f", Speed.Person);
            Assert.True(s.WaitForPicture(p => Looks.Magazine(p) < full * 0.92, 5000), "F, the key kept for fire, did not fire");
            s.Screenshot("options-f-fires");
            s.PressCloseButton();
            Assert.Equal(0, s.WaitForExit());
        }
        Directory.Delete(kept, recursive: true);
    }

    [WindowFact]
    public void Turning_without_a_click_turns_with_the_bare_mouse_fires_with_a_click_and_lets_the_pointer_go_for_the_pause_panel()
    {
        var start = new ProgramStart(new[] { "--scene", "ss", "--seed", "3", "--width", "1280", "--height", "720" });
        new Glasshide.Engine.Settings.FileSettingsStore(start.DataDir).SetInt(Glasshide.Engine.Settings.PlayerOptions.MouseLookKey, 1);
        var resume = SceneLayout.CentreOf("ss", "/UI/PausePanel/Card/Resume", show: "/UI/PausePanel");
        using var s = WindowSession.Launch(start);
        s.WaitForWindow();
        Assert.True(s.WaitForPicture(Looks.PanelUp, 60000), "the game's help panel never showed\n" + s.Errors);
        s.Press("Return", Speed.Person);
        Assert.True(s.WaitForPicture(Looks.NoPanel, 10000), "Enter did not close the help panel");
        Thread.Sleep(800);

        // Standing still the field barely changes; ten small moves of the bare mouse turn the whole view.
        var first = s.Picture("look-first");
        Thread.Sleep(400);
        var still = s.Picture("look-still");
        for (int i = 0; i < 10; i++) s.MoveBy(24, 0);
        Thread.Sleep(500);
        var turned = s.Picture("look-turned");
        double calm = Difference(first, still), moved = Difference(still, turned);
        Assert.True(moved > 4 * calm + 6, $"the bare mouse did not turn the view (still {calm:0.0}, moved {moved:0.0})");
        s.Screenshot("look-turned");

        // A click fires wherever the held pointer is.
        int full = Looks.Magazine(turned);
        s.Press("space", Speed.Instant);
        Thread.Sleep(100);
        Assert.True(s.WaitForPicture(p => Looks.Magazine(p) < full * 0.92, 5000), "Space did not fire");
        Thread.Sleep(900);
        int five = Looks.Magazine(s.Picture());
        s.ClickHere(Speed.Person);
        Assert.True(s.WaitForPicture(p => Looks.Magazine(p) < five * 0.9, 5000), "a click with the held pointer did not fire");

        // Paused, the pointer is the player's again: a person's click on Resume resumes.
        s.Press("Escape", Speed.Person);
        Assert.True(s.WaitForPicture(p => Looks.PanelUp(p) && Looks.ButtonShows(p, resume), 10000), "Esc did not pause");
        s.Click(resume, Speed.Person);
        Assert.True(s.WaitForPicture(Looks.NoPanel, 10000), "the pointer was not let go for the pause panel's Resume");
        s.PressCloseButton();
        Assert.Equal(0, s.WaitForExit());
    }

    /// <summary>Mean difference of brightness over the field (above the rifle and the buttons), per pixel.</summary>
    private static double Difference(PngImage a, PngImage b)
    {
        double sum = 0;
        int n = 0;
        for (int y = a.Height / 6; y < a.Height * 3 / 5; y += 3)
            for (int x = a.Width / 10; x < a.Width * 9 / 10; x += 3)
            {
                var p = a.Pixel(x, y);
                var q = b.Pixel(x, y);
                sum += Math.Abs((p.R + p.G + p.B) - (q.R + q.G + q.B)) / 3.0;
                n++;
            }
        return sum / n;
    }

    /// <summary>The master volume's slider on the title's Options panel, as the layout gives it.</summary>
    private static Rect MasterSlider()
    {
        using var host = new Glasshide.Engine.Hosting.HeadlessHost(new Glasshide.Engine.Core.WorldOptions
        {
            Seed = 1,
            ComponentAssemblies = new[] { Glasshide.Game.GameAssembly.Instance },
        });
        Assert.True(host.LoadScene("title"));
        host.RunFrames(2);
        host.World.Content.FindByPath(Options)!.GetComponent<Glasshide.Game.Options.OptionsPanel>()!.Open("");
        host.RunFrames(2);
        return host.World.Content.FindByPath(Options + "/Panel/Card/Sound/Master")!.GetComponent<SliderWidget>()!.Rect;
    }

    /// <summary>The slider's white handle stands at <paramref name="value"/> of its track (and not a tenth off either way).</summary>
    private static bool HandleAt(PngImage p, Rect slider, float value)
    {
        float r = slider.Height / 2f, y = 720f - slider.Center.Y;
        double Brightness(float v)
        {
            float x = slider.X + r + v * (slider.Width - 2f * r);
            return Looks.Luma(p, x - 4f, y - 4f, x + 4f, y + 4f);
        }
        return Brightness(value) > 200 && Brightness(value - 0.1f) < 200 && (value >= 1f || Brightness(value + 0.1f) < 200);
    }
}
