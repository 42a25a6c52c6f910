/*
 * Tests two ways out of the game: Android style sharing through the Java bridge, and the policy
 * that decides which links may be opened. Share calls go by class, field and method name through
 * the bridge and end in the platform's share sheet, whose copy and link actions are then checked
 * against the clipboard and a recording opener.
 */
using Glasshide.Engine.Platform;
using Glasshide.Engine.Platform.Bridge;

namespace Glasshide.Engine.Tests.Platform;

public class BridgeAndLinkTests
{
    [Fact]
    public void A_chooser_of_a_send_intent_opens_the_share_sheet_with_its_title_and_text()
    {
        using var t = TestWorlds.Create();
        var java = t.World.Platform.Java;
        var intentClass = java.Class("android.content.Intent");
        var intent = java.New("android.content.Intent");
        intent.Call("setAction", intentClass.GetStaticString("ACTION_SEND"));
        intent.Call("setType", "text/plain");
        intent.Call("putExtra", intentClass.GetStaticString("EXTRA_TEXT"), "Play https://glasshide.example/app");
        var activity = java.Class(PlayerClass.ClassName).GetStaticObject("currentActivity");
        var chooser = intentClass.CallStaticObject("createChooser", intent, "Share Via");
        activity.Call("startActivity", chooser);

        var sheet = t.World.Platform.ShareSheet;
        Assert.Equal(new ShareRequest("Share Via", "Play https://glasshide.example/app", "text/plain"), sheet.Top);
        sheet.CopyTop();
        Assert.Equal("Play https://glasshide.example/app", t.World.Platform.Clipboard.GetText());
        // The link is picked out of the middle of the shared text, so the leading word Play must
        // not reach the opener.
        sheet.OpenLinkInTop();
        Assert.Equal("https://glasshide.example/app", Assert.Single(((RecordingUrlOpener)t.World.Platform.UrlOpener).Opened));
        sheet.CloseTop();
        Assert.False(sheet.IsShowing);
    }

    [Fact]
    public void Unknown_classes_fields_and_methods_are_bridge_errors()
    {
        using var t = TestWorlds.Create();
        var java = t.World.Platform.Java;
        Assert.Throws<BridgeException>(() => java.Class("android.os.Nothing"));
        Assert.Throws<BridgeException>(() => java.Class("android.content.Intent").GetStaticString("ACTION_FLY"));
        // New succeeds for this class, as the sharing test shows, so the exception has to come
        // from the unknown method.
        Assert.Throws<BridgeException>(() => java.New("android.content.Intent").Call("launch"));
    }

    [Theory]
    [InlineData("https://glasshide.example/video", "https://glasshide.example/video")]
    [InlineData("http://glasshide.example/", "http://glasshide.example/")]
    [InlineData("market://details?id=com.glasshide.game", "https://glasshide.example/store/apps/details?id=com.glasshide.game")]
    [InlineData("file:///etc/passwd", null)]
    [InlineData("javascript:alert(1)", null)]
    [InlineData("market://details?id=x;rm -rf", null)]
    [InlineData("--help", null)]
    [InlineData("", null)]
    public void Only_web_and_store_links_are_opened(string url, string? expected)
    {
        // A market link is turned into the store's web address with its id kept, while other
        // schemes, option-like text and an id with stray characters are refused. The resulting
        // link is compared only on success.
        bool ok = UrlPolicy.TryMakeOpenable(url, out var openable, out _);
        Assert.Equal(expected != null, ok);
        if (ok) Assert.Equal(expected, openable);
    }
}
