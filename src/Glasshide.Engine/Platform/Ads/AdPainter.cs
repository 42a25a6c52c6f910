/*
 * Paints whatever AdProvider shows at the moment: AdProvider.Draw passes in the screen size, and
 * the picture is rebuilt from the provider's state on each call. Visible banners go first, then
 * the one presented full-screen ad over them. Control flows back through the buttons, which call
 * CloseAd or LeaveApplication on the provider while drawing is under way. The timing rules live in
 * AdProvider.Update, which decides when CanClose turns true; the painter only reads it. The only
 * state that changes between calls is the cached countdown text, shared by both kinds of
 * full-screen ad.
 */
using System.Globalization;
using Glasshide.Engine.Rendering;
using Glasshide.Engine.UI;

namespace Glasshide.Engine.Platform.Ads;

/// <summary>
/// Draws the simulated ads with the overlay GUI: banner strips, the interstitial card with its close button,
/// and the rewarded video's short in-house clip with its progress bar.
/// </summary>
internal static class AdPainter
{
    /// <summary>
    /// LinkNotice writes this 56 as a literal when it places its line above a bottom strip, so the
    /// two must change together.
    /// </summary>
    public const float BannerHeight = 56f;

    private static readonly GuiStyle Title = new() { Alignment = TextAlignment.MiddleCenter, FontSize = 44, Bold = true, NormalTextColor = Color.White, WordWrap = false };
    private static readonly GuiStyle Body = new() { Alignment = TextAlignment.MiddleCenter, FontSize = 22, NormalTextColor = new Color(0.9f, 0.92f, 0.95f), WordWrap = true };
    private static readonly GuiStyle Small = new() { Alignment = TextAlignment.MiddleLeft, FontSize = 18, NormalTextColor = Color.White, WordWrap = false };
    private static readonly GuiStyle Badge = new() { Alignment = TextAlignment.MiddleCenter, FontSize = 14, Bold = true, NormalTextColor = new Color(0.1f, 0.1f, 0.1f), WordWrap = false };
    private static readonly GuiStyle ButtonText = new() { Alignment = TextAlignment.MiddleCenter, FontSize = 22, Bold = true, NormalTextColor = Color.White, WordWrap = false };

    /// <summary>
    /// The sprites are looked up once and shared; each shape gets its colour from the tint that
    /// Fill sets.
    /// </summary>
    private static readonly Sprite Solid = Sprite.Named("solid");
    private static readonly Sprite Rounded = Sprite.Named("rounded");
    private static readonly Sprite Circle = Sprite.Named("circle");
    private static readonly Sprite Star = Sprite.Named("star");

    // Texts that change with time are kept per whole second, so a shown ad formats a text once a second.
    private static int shownSeconds = -1;
    /// <summary>
    /// shownSeconds starts at -1, which the clamped count can never equal, so the first call
    /// formats a text. One pair of fields is enough because only one full-screen ad is presented at
    /// a time.
    /// </summary>
    private static string secondsText = "";

    public static void Draw(AdProvider ads, Gui gui, float width, float height)
    {
        var banners = ads.Banners;
        // Banners have no buttons, so no ad event handler runs inside this loop; a handler may
        // create or destroy banners and so change the list.
        for (int i = 0; i < banners.Count; i++)
        {
            if (banners[i].Visible) DrawBanner(gui, banners[i], width, height);
        }
        // Presented is null when no full-screen ad is up; that matches no case, and only the
        // banners are drawn.
        switch (ads.Presented)
        {
            case RewardedVideo v:
                DrawVideo(ads, v, gui, width, height);
                break;
            case InterstitialAd:
                DrawInterstitial(ads, gui, width, height);
                break;
        }
    }

    /// <summary>
    /// Draws one sprite in one colour. The tint belongs to the whole GUI, so the caller's value is
    /// put back; otherwise later labels and images would take on this colour.
    /// </summary>
    private static void Fill(Gui gui, Rect r, Sprite s, Color c)
    {
        var keep = gui.Tint;
        gui.Tint = c;
        gui.DrawImage(r, s);
        gui.Tint = keep;
    }

    private static void DrawBanner(Gui gui, BannerView banner, float width, float height)
    {
        // Screen y grows downward: at a height of 720 a bottom strip starts at 720 - 56 = 664. A
        // position other than Bottom goes to the top edge.
        float y = banner.Position == AdPosition.Bottom ? height - BannerHeight : 0f;
        Fill(gui, new Rect(0, y, width, BannerHeight), Solid, new Color(0.1f, 0.23f, 0.22f, 0.96f));
        Fill(gui, new Rect(0, y, width, 2), Solid, new Color(0.95f, 0.78f, 0.35f, 1f));
        Fill(gui, new Rect(12, y + 16, 34, 22), Rounded, new Color(0.95f, 0.78f, 0.35f, 1f));
        gui.Label(new Rect(12, y + 16, 34, 22), "Ad", Badge);
        Fill(gui, new Rect(58, y + 10, 36, 36), Star, new Color(1f, 0.85f, 0.3f, 1f));
        gui.Label(new Rect(104, y, width - 120, BannerHeight), "Glasshide Deluxe: night hunts, a lakeside hide and twelve new animals.", Small);
    }

    private static void DrawInterstitial(AdProvider ads, Gui gui, float width, float height)
    {
        Fill(gui, new Rect(0, 0, width, height), Solid, new Color(0f, 0f, 0f, 0.88f));
        // Half of the card's 720 by 460 is taken from the screen's centre: at 1280 by 720 its
        // corner lies at (280, 130).
        var card = new Rect(width / 2 - 360, height / 2 - 230, 720, 460);
        Fill(gui, card, Rounded, new Color(0.13f, 0.2f, 0.17f, 1f));
        // A little picture: sky, a low sun and two hills.
        var art = new Rect(card.X + 30, card.Y + 30, card.Width - 60, 190);
        Fill(gui, art, Rounded, new Color(0.96f, 0.7f, 0.42f, 1f));
        Fill(gui, new Rect(art.X + art.Width * 0.62f, art.Y + 40, 90, 90), Circle, new Color(1f, 0.93f, 0.62f, 1f));
        Fill(gui, new Rect(art.X - 20, art.Y + 110, art.Width * 0.7f, 160), Circle, new Color(0.32f, 0.52f, 0.26f, 1f));
        Fill(gui, new Rect(art.X + art.Width * 0.45f, art.Y + 125, art.Width * 0.6f, 150), Circle, new Color(0.25f, 0.44f, 0.22f, 1f));
        Fill(gui, new Rect(art.X, art.Y + 150, art.Width, 40), Solid, new Color(0.25f, 0.44f, 0.22f, 1f));
        gui.Label(new Rect(card.X, card.Y + 235, card.Width, 60), "Glasshide Deluxe", Title);
        gui.Label(new Rect(card.X + 40, card.Y + 295, card.Width - 80, 60), "Night hunts, a lakeside hide and twelve new animals.", Body);
        // LeaveApplication only raises an event, so the card stays presented after a press.
        if (gui.Button(new Rect(card.X + card.Width / 2 - 110, card.Y + 370, 220, 56), "Learn more", ButtonText)) ads.LeaveApplication();
        Fill(gui, new Rect(card.X + 16, card.Y + 16, 34, 22), Rounded, new Color(0.95f, 0.78f, 0.35f, 1f));
        gui.Label(new Rect(card.X + 16, card.Y + 16, 34, 22), "Ad", Badge);
        var close = new Rect(card.XMax - 130, card.Y + 12, 118, 40);
        // AdProvider.Update sets CanClose once the delay has passed. Button and countdown use the
        // same rectangle, so one takes the other's place.
        if (ads.CanClose)
        {
            if (gui.Button(close, "Close ✕", ButtonText)) ads.CloseAd();
        }
        else
        {
            // With the default delay of 1.5, an ad open for 0.2 s has 1.3 s left and reads "Close
            // in 2 s".
            gui.Label(close, SecondsText("Close in ", ads.InterstitialCloseDelay - ads.PresentedFor), Small);
        }
    }

    private static void DrawVideo(AdProvider ads, RewardedVideo video, Gui gui, float width, float height)
    {
        float t = (float)ads.PresentedFor;
        // The floor of 0.1 keeps a clip length of zero or less out of the division below.
        float length = MathF.Max(0.1f, video.ClipLength);
        // Progress through the clip: 2 s into the default 5 s gives 0.4. It holds at 1 after the
        // end while t runs on, so the finished scene stays up and the stars keep bouncing until
        // the player closes it.
        float k = Math.Clamp(t / length, 0f, 1f);
        // The clip: dawn over the field, the sun coming up, the title arriving.
        var sky = Color.Lerp(new Color(0.16f, 0.12f, 0.3f), new Color(0.98f, 0.66f, 0.38f), k);
        Fill(gui, new Rect(0, 0, width, height), Solid, sky);
        // The sun climbs as y falls, from 0.75 of the height to 0.30: on a 720-high screen from
        // 540 to 216.
        float sunY = height * (0.75f - 0.45f * k);
        Fill(gui, new Rect(width * 0.62f, sunY, 150, 150), Circle, new Color(1f, 0.9f, 0.55f, 1f));
        Fill(gui, new Rect(-width * 0.1f, height * 0.55f, width * 0.75f, height * 0.7f), Circle, new Color(0.2f, 0.36f, 0.2f, 1f));
        Fill(gui, new Rect(width * 0.4f, height * 0.6f, width * 0.8f, height * 0.7f), Circle, new Color(0.15f, 0.3f, 0.17f, 1f));
        Fill(gui, new Rect(0, height * 0.8f, width, height * 0.2f), Solid, new Color(0.15f, 0.3f, 0.17f, 1f));
        for (int i = 0; i < 5; i++)
        {
            // The 1.3 offset per star keeps them out of step; the absolute sine below turns the
            // wave into bounces of up to 60 above the base line.
            float phase = t * 2.2f + i * 1.3f;
            float x = width * (0.12f + 0.18f * i);
            float y = height * 0.3f - MathF.Abs(MathF.Sin(phase)) * 60f;
            // Stars fade in one after another: the first is opaque at k = 0.5, while the fifth
            // starts at k = 0.4 and is opaque at 0.9.
            Fill(gui, new Rect(x, y, 40, 40), Star, new Color(1f, 0.95f, 0.6f, Math.Clamp(k * 2f - i * 0.2f, 0f, 1f)));
        }
        // The title is fully opaque at k = 0.625, about 3.1 s into a 5 s clip. Fill serves only
        // images, so the tint is saved and restored by hand around the two labels.
        var titleTint = new Color(1f, 1f, 1f, Math.Clamp(k * 1.6f, 0f, 1f));
        var keep = gui.Tint;
        gui.Tint = titleTint;
        gui.Label(new Rect(0, height * 0.4f, width, 70), "Glasshide Deluxe", Title);
        gui.Label(new Rect(width * 0.2f, height * 0.4f + 70, width * 0.6f, 40), "Coming soon to a field near you.", Body);
        gui.Tint = keep;

        var bar = new Rect(width * 0.1f, height - 70, width * 0.8f, 12);
        Fill(gui, bar, Rounded, new Color(0f, 0f, 0f, 0.5f));
        Fill(gui, new Rect(bar.X, bar.Y, bar.Width * k, bar.Height), Rounded, new Color(0.45f, 0.85f, 0.4f, 1f));
        Fill(gui, new Rect(16, 16, 34, 22), Rounded, new Color(0.95f, 0.78f, 0.35f, 1f));
        gui.Label(new Rect(16, 16, 34, 22), "Ad", Badge);
        // AdProvider.Update turns CanClose on in the same step that raises the reward, so this
        // caption appears only once the reward has been reported.
        if (ads.CanClose)
        {
            gui.Label(new Rect(bar.X, bar.Y - 44, bar.Width, 36), "Reward earned: your continue is ready.", Small);
            if (gui.Button(new Rect(width - 160, 16, 144, 48), "Close ✕", ButtonText)) ads.CloseAd();
        }
        else
        {
            gui.Label(new Rect(bar.X, bar.Y - 44, bar.Width, 36), SecondsText("Reward in ", length - t), Small);
        }
    }

    /// <summary>
    /// Rounds up, so a started second counts as a whole one: 1.8 becomes "2 s". Time that has run
    /// out gives 0, not a negative number.
    /// </summary>
    private static string SecondsText(string prefix, double secondsLeft)
    {
        int s = Math.Max(0, (int)Math.Ceiling(secondsLeft));
        // The prefix is checked too, because switching from one kind of ad to the other at the
        // same count would otherwise show the other ad's wording.
        if (s != shownSeconds || !secondsText.StartsWith(prefix, StringComparison.Ordinal))
        {
            shownSeconds = s;
            secondsText = prefix + s.ToString(CultureInfo.InvariantCulture) + " s";
        }
        return secondsText;
    }
}
