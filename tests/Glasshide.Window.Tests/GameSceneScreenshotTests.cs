using System.Numerics;
using Glasshide.Engine.Input;
using Glasshide.Engine.Rendering;
using Glasshide.Game.Projectiles;
using Glasshide.Game.Testing;

namespace Glasshide.Window.Tests;

/// <summary>
/// The game scene in a real window at five moments of one scripted game (help panel, an animal in view, its
/// points rising after the kill, cracks on the glass, the lose panel with the continue offer): the game is
/// played headless and recorded, and the real program replays the recording and takes the pictures.
/// </summary>
public class GameSceneScreenshotTests
{
    private sealed record Moments(long Help, long Animal, Vector2 AnimalAt, long Kill, Vector2 PointsAt, long Crack, Vector2 CrackAt, long Lose);

    private static Moments Play(string file)
    {
        using var recorder = new InputRecorder(file, new RecordingHeader("ss", 5, "window-tests"));
        using var p = new HuntPlayer(5, step: 1.0 / 30.0, recorder: recorder);
        p.Host.RunFrames(15);
        long help = p.Host.Frames;
        p.Click("/UI/HelpPanel/Card/Ok");
        // An animal running in the open, not too far: turn toward it and take that frame.
        p.Host.RunUntil(() => p.AnimalOut is { tron: false, ban: <= 0f } a && a.Transform.Position.Z < 19, 60 * 30, "an animal to come out within reach");
        var animal = p.AnimalOut!;
        for (int i = 0; i < 90 && !p.AimStep(p.Lead(animal)) && !animal.tron; i++) { }
        p.StopAiming();
        p.Host.RunFrame();
        long seen = p.Host.Frames;
        var camera = Camera.Main(p.World)!;
        var at = camera.WorldToScreenPoint(animal.Transform.Position + new Vector3(0, 0.5f, 0));
        Assert.True(p.ShootTheAnimalOut());
        var points = p.Get<Glasshide.Engine.UI.Flash>("/UI/Feedback/Points");
        p.Host.RunUntil(() => points.IsShowing, 5, "the points to show");
        p.Host.RunFrames(3);
        long kill = p.Host.Frames;
        var pointsAt = points.Object.GetComponent<Glasshide.Engine.UI.Widget>()!.Offset;
        // Hold fire now: wait for a stone on the glass, then for the lose panel.
        p.Host.RunUntil(() => Stuck(p) != null, 8 * 60 * 30, "a stone stuck on the glass");
        p.Host.RunFrames(10);
        long crack = p.Host.Frames;
        var stone = Stuck(p)!;
        var crackAt = Camera.Main(p.World)!.WorldToScreenPoint(stone.Transform.Position);
        p.Host.RunUntil(() => p.Hunter.maus <= 0, 10 * 60 * 30, "the lives to be lost");
        p.Host.RunFrames(20);
        return new Moments(help, seen, new Vector2(at.X, at.Y), kill, pointsAt, crack, new Vector2(crackAt.X, crackAt.Y), p.Host.Frames);
    }

    private static dabay? Stuck(HuntPlayer p)
    {
        var all = new List<dabay>();
        p.World.FindAll(all);
        return all.FirstOrDefault(d => d.chamtuong);
    }

    private static double Spread(PngImage img, Vector2 centre, float half, bool fromBottom = true)
    {
        float k = img.Height / 720f;
        int cx = (int)(centre.X * k), cy = (int)((fromBottom ? 720 - centre.Y : centre.Y) * k), h = (int)(half * k);
        var v = new List<double>();
        for (int y = Math.Max(0, cy - h); y < Math.Min(img.Height, cy + h); y++)
            for (int x = Math.Max(0, cx - h); x < Math.Min(img.Width, cx + h); x++)
            {
                var q = img.Pixel(x, y);
                v.Add(0.2126 * q.R + 0.7152 * q.G + 0.0722 * q.B);
            }
        double m = v.Average();
        return Math.Sqrt(v.Sum(x => (x - m) * (x - m)) / v.Count);
    }

    /// <summary>Pixels around <paramref name="centre"/> (logical, from the bottom-left) that <paramref name="like"/> accepts.</summary>
    private static int Count(PngImage img, Vector2 centre, float halfWidth, float halfHeight, Func<(byte R, byte G, byte B), bool> like)
    {
        float k = img.Height / 720f;
        int cx = (int)(centre.X * k), cy = (int)((720 - centre.Y) * k), hw = (int)(halfWidth * k), hh = (int)(halfHeight * k);
        int n = 0;
        for (int y = Math.Max(0, cy - hh); y < Math.Min(img.Height, cy + hh); y++)
            for (int x = Math.Max(0, cx - hw); x < Math.Min(img.Width, cx + hw); x++)
            {
                var q = img.Pixel(x, y);
                if (like((q.R, q.G, q.B))) n++;
            }
        return n;
    }

    private static double Difference(PngImage a, PngImage b, Vector2 centre, float half)
    {
        float k = a.Height / 720f;
        int cx = (int)(centre.X * k), cy = (int)((720 - centre.Y) * k), h = (int)(half * k);
        double sum = 0;
        int n = 0;
        for (int y = Math.Max(0, cy - h); y < Math.Min(a.Height, cy + h); y++)
            for (int x = Math.Max(0, cx - h); x < Math.Min(a.Width, cx + h); x++)
            {
                var p = a.Pixel(x, y);
                var q = b.Pixel(x, y);
                sum += Math.Abs(p.R - q.R) + Math.Abs(p.G - q.G) + Math.Abs(p.B - q.B);
                n++;
            }
        return sum / n;
    }

    [WindowFact]
    public void The_help_panel_an_animal_in_view_cracks_on_the_glass_and_the_lose_panel_show()
    {
        string rec = Path.Combine(GameProcess.ScreenshotFolder, "ss-game.rec");
        var m = Play(rec);
        string file = Path.Combine(GameProcess.ScreenshotFolder, "ss.png");
        // A fresh data folder: the replayed game starts from no stored best score, like the recorded one.
        string data = Path.Combine(Path.GetTempPath(), "glasshide-ss-shots-" + Guid.NewGuid().ToString("N")[..8]);
        var r = GameProcess.Run(new[] { "--replay", rec, "--fps", "0", "--data-dir", data, "--screenshot", file,
            "--shot-frames", $"{m.Help},{m.Animal},{m.Kill},{m.Crack},{m.Lose}" }, timeoutSeconds: 600);
        Assert.True(r.ExitCode == 0, r.Errors);
        PngImage Load(long f) => PngImage.Load(Path.Combine(GameProcess.ScreenshotFolder, $"ss-{f}.png"));
        var help = Load(m.Help);
        var animal = Load(m.Animal);
        var kill = Load(m.Kill);
        var crack = Load(m.Crack);
        var lose = Load(m.Lose);

        // The help panel's text reads in the middle of the screen.
        Assert.True(Spread(help, new Vector2(640, 300), 120, fromBottom: false) > 20, "no legible help text");
        // An animal in view: the picture around it is not flat.
        Assert.True(Spread(animal, m.AnimalAt, 30) > 8, "nothing to see where the animal stands");
        // The crack shows where the stone struck: that part of the view changed.
        Assert.True(Difference(animal, crack, m.CrackAt, 40) > 6, "no crack where the stone struck the glass");
        // The kill's points in gold where the animal stood.
        Assert.True(Count(kill, m.PointsAt, 70, 30, q => q.R > 200 && q.G > 160 && q.B < 120) > 40, "no points where the animal fell");
        // The lose panel: its title and buttons in the middle, and the green offer of a continue on it.
        Assert.True(Spread(lose, new Vector2(640, 250), 140, fromBottom: false) > 20, "no lose panel to read");
        Assert.True(Count(lose, new Vector2(640, 440), 200, 30, q => q.G > 140 && q.R < 120 && q.B < 130) > 2000, "no continue offered on the lose panel");
    }
}
