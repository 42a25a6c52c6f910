using Glasshide.Engine.Platform.Bridge;

namespace Glasshide.Game.Ads;

/// <summary>
/// The share, rate and link buttons: sharing hands a store link to the share sheet through the Java-style
/// bridge; the rate and link buttons open fixed pages.
/// </summary>
public sealed class ShareAndRate : Behaviour
{
    // Every link is a placeholder page under glasshide.example (see README); the store link becomes the desktop
    // listing, which is a placeholder page there as well.
    private const string RateLink = "market://details?id=com.glasshide.hunt";
    private const string VideoLink = "https://glasshide.example/videos/trailer";
    private const string MoreGamesLink = "https://glasshide.example/store/apps/details?id=com.glasshide.moregames";

    private readonly string body;

    /// <summary>Sets the text to share: a store link to an app's page (another listing than the rating link's).</summary>
    public ShareAndRate()
    {
        body = "https://glasshide.example/store/apps/details?id=com.glasshide.hunt.share";
    }

    /// <summary>Button (share): hands the store link to the share sheet at the end of the frame; each press asks anew.</summary>
    public void shareClick() => StartRoutine(ShareAndroidText());

    private IEnumerator ShareAndroidText()
    {
        yield return WaitForFrameEnd.Instance;
        var java = World.Platform.Java;
        var intentClass = java.Class("android.content.Intent");
        var intentObject = java.New("android.content.Intent");
        intentObject.Call("setAction", intentClass.GetStaticString("ACTION_SEND"));
        intentObject.Call("setType", "text/plain");
        intentObject.Call("putExtra", intentClass.GetStaticString("EXTRA_TEXT"), body);
        var player = java.Class(PlayerClass.ClassName);
        var currentActivity = player.GetStaticObject("currentActivity");
        var chooser = intentClass.CallStaticObject("createChooser", intentObject, "Share Via");
        currentActivity.Call("startActivity", chooser);
    }

    /// <summary>Button (share, the other platform's): does nothing on any platform.</summary>
    public void OniOSTextSharingClick() { }

    /// <summary>Button (rate): opens the game's rating page in the store.</summary>
    public void RateUs() => World.Platform.OpenUrl(RateLink);

    /// <summary>Button (video): opens the game's video page.</summary>
    public void _clikyoutube() => World.Platform.OpenUrl(VideoLink);

    /// <summary>Button (more games): opens the store page of another game.</summary>
    public void _cliknhiugamehon() => World.Platform.OpenUrl(MoreGamesLink);
}
