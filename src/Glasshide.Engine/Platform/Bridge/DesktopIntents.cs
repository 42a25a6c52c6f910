/*
 * Emulates just enough of Android's intents for a share call to work on the desktop. Through
 * JavaBridge a caller makes a send intent, fills it, wraps it with createChooser and passes the
 * result to startActivity on the player's current activity, which unpacks both layers and opens
 * the ShareSheet. JavaBridge unwraps its JavaObject arguments first, so the classes here receive
 * plain DesktopIntent values. A call outside this path ends in a BridgeException.
 */
namespace Glasshide.Engine.Platform.Bridge;

/// <summary>An intent as the desktop emulation keeps it: an action, a type and extras.</summary>
public sealed class DesktopIntent
{
    public string? Action { get; set; }

    public string? Type { get; set; }

    /// <summary>
    /// Values may be of any type because a chooser stores the whole target intent here, beside its
    /// title text.
    /// </summary>
    public Dictionary<string, object?> Extras { get; } = new(StringComparer.Ordinal);
}

/// <summary>The intent class: actions, extras, and the chooser that wraps an intent with a title.</summary>
public sealed class IntentClass : IJavaClassEmulation
{
    /// <summary>
    /// GetStatic hands out these constants and PlayerClass looks for the same ones, so what a
    /// caller sets through the bridge is found again on launch.
    /// </summary>
    public const string ClassName = "android.content.Intent";
    public const string ActionSend = "android.intent.action.SEND";
    public const string ActionChooser = "android.intent.action.CHOOSER";
    public const string ExtraText = "android.intent.extra.TEXT";
    public const string ExtraIntent = "android.intent.extra.INTENT";
    public const string ExtraTitle = "android.intent.extra.TITLE";

    public string Name => ClassName;

    /// <summary>
    /// JavaBridge.Wrap asks this to find the class of a returned object; a result that no
    /// registered class owns makes it throw.
    /// </summary>
    public bool Owns(object native) => native is DesktopIntent;

    public object? GetStatic(string field) => field switch
    {
        "ACTION_SEND" => ActionSend,
        "ACTION_CHOOSER" => ActionChooser,
        "EXTRA_TEXT" => ExtraText,
        "EXTRA_INTENT" => ExtraIntent,
        "EXTRA_TITLE" => ExtraTitle,
        _ => throw new BridgeException($"{ClassName} has no static field '{field}'"),
    };

    public object Construct(object?[] args) =>
        args.Length == 0 ? new DesktopIntent() : throw new BridgeException($"{ClassName} is made without arguments here");

    public object? CallStatic(string method, object?[] args)
    {
        // The pattern checks count and types together, so a null title or a missing argument falls
        // through to the exception.
        if (method == "createChooser" && args is [DesktopIntent target, string title])
        {
            var chooser = new DesktopIntent { Action = ActionChooser };
            chooser.Extras[ExtraIntent] = target;
            chooser.Extras[ExtraTitle] = title;
            return chooser;
        }
        throw new BridgeException($"{ClassName} has no static method '{method}' taking these arguments");
    }

    public object? Call(object instance, string method, object?[] args)
    {
        var intent = (DesktopIntent)instance;
        switch (method)
        {
            case "setAction" when args is [string action]:
                intent.Action = action;
                // The setters return the same intent, not a copy, so calls can be chained through
                // CallObject.
                return intent;
            case "setType" when args is [string type]:
                intent.Type = type;
                return intent;
            // Only the key is tested for type; the value may be anything, null included, and
            // replaces an earlier one under that key.
            case "putExtra" when args.Length == 2 && args[0] is string key:
                intent.Extras[key] = args[1];
                return intent;
            default:
                throw new BridgeException($"{ClassName} has no method '{method}' taking these arguments");
        }
    }
}

/// <summary>The running activity: starting a chooser of a send intent opens the desktop share sheet.</summary>
public sealed class DesktopActivity
{
    internal DesktopActivity(ShareSheet sheet) => Sheet = sheet;

    internal ShareSheet Sheet { get; }
}

/// <summary>The engine's player class, whose static "currentActivity" is the running activity.</summary>
public sealed class PlayerClass : IJavaClassEmulation
{
    public const string ClassName = "com.glasshide.engine.Player";

    /// <summary>
    /// Made once, so each read of currentActivity gives the same activity and the same sheet.
    /// </summary>
    private readonly DesktopActivity activity;

    public PlayerClass(ShareSheet sheet) => activity = new DesktopActivity(sheet);

    public string Name => ClassName;

    public bool Owns(object native) => native is DesktopActivity;

    public object? GetStatic(string field) =>
        field == "currentActivity" ? activity : throw new BridgeException($"{ClassName} has no static field '{field}'");

    public object Construct(object?[] args) => throw new BridgeException($"{ClassName} cannot be made");

    public object? CallStatic(string method, object?[] args) => throw new BridgeException($"{ClassName} has no static method '{method}'");

    public object? Call(object instance, string method, object?[] args)
    {
        if (method != "startActivity" || args is not [DesktopIntent intent])
            throw new BridgeException($"the activity has no method '{method}' taking these arguments");
        // Only a chooser around a send intent is handled; a send intent started directly, without
        // the chooser, ends in the exception below.
        if (intent.Action == IntentClass.ActionChooser && intent.Extras.GetValueOrDefault(IntentClass.ExtraIntent) is DesktopIntent target
            && target.Action == IntentClass.ActionSend)
        {
            // A title or text that is missing or not a string becomes "", so the sheet still
            // opens.
            string title = intent.Extras.GetValueOrDefault(IntentClass.ExtraTitle) as string ?? "";
            string text = target.Extras.GetValueOrDefault(IntentClass.ExtraText) as string ?? "";
            ((DesktopActivity)instance).Sheet.Show(title, text, target.Type ?? "");
            // There is no result: JavaObject.Call ignores the null, while CallObject would throw
            // "returned nothing".
            return null;
        }
        throw new BridgeException($"no desktop handler for the activity '{intent.Action}'");
    }
}
