using Range.Platform;

namespace Range.Game;

/// <summary>
/// Hands the game's text to other programs. The calls follow the send-intent sequence of a phone; on the
/// desktop the bridge copies the text to the clipboard and shows a short notice.
/// </summary>
public sealed class Share : Behaviour
{
    /// <summary>Subject of the shared message.</summary>
    public string subject = OutboundLinks.ShareSubject;
    /// <summary>Text of the shared message.</summary>
    public string body = OutboundLinks.ShareText;
    /// <summary>The bridge the calls go through (the desktop one unless a test sets another).</summary>
    public ISendIntentBridge? Bridge;
    /// <summary>Label that shows the "copied" notice for a moment.</summary>
    public TextLabel? Notice;
    /// <summary>What is shown and hidden with the notice (the label's object when unset).</summary>
    public SceneObject? NoticeRoot;
    /// <summary>Seconds the notice stays.</summary>
    public float NoticeSeconds = 2.5f;

    /// <summary>Text of the notice.</summary>
    public const string NoticeText = "Copied to the clipboard - paste it anywhere to share";

    /// <inheritdoc/>
    protected override void OnCreate() => (NoticeRoot ?? Notice?.Owner)?.SetActive(false);

    /// <summary>Builds and starts the send request.</summary>
    public void shareText()
    {
        var bridge = Bridge ??= new DesktopSendBridge(Host);
        SendIntent.Send(bridge, subject, body);
        if (Notice != null)
        {
            // In the player's language: a click while the notice shows must not put the English back.
            LanguageIndex.Write(Prefs, Notice, ExtraTexts.ShareCopied);
            (NoticeRoot ?? Notice.Owner).SetActive(true);
            CancelScheduled(nameof(HideNotice));
            Schedule(nameof(HideNotice), NoticeSeconds);
        }
    }

    /// <summary>Hides the notice.</summary>
    public void HideNotice() => (NoticeRoot ?? Notice?.Owner)?.SetActive(false);
}

/// <summary>The calls a send request makes on the platform's bridge to the phone's classes.</summary>
public interface ISendIntentBridge
{
    /// <summary>A class's static string field.</summary>
    string GetStaticString(string className, string field);
    /// <summary>A new object of a class (no arguments); returns a handle.</summary>
    object NewObject(string className);
    /// <summary>Calls a method with string arguments on an object.</summary>
    void Call(object target, string method, params object[] args);
    /// <summary>A class's static object field.</summary>
    object GetStaticObject(string className, string field);
}

/// <summary>The send request itself, in the order a phone expects it.</summary>
public static class SendIntent
{
    public const string IntentClass = "android.content.Intent";
    public const string PlayerClass = "range.platform.PlayerActivity";

    /// <summary>Makes the request: action, type, subject, text, then starts it on the current activity.</summary>
    public static void Send(ISendIntentBridge bridge, string subject, string body)
    {
        var intent = bridge.NewObject(IntentClass);
        bridge.Call(intent, "setAction", bridge.GetStaticString(IntentClass, "ACTION_SEND"));
        bridge.Call(intent, "setType", "text/plain");
        bridge.Call(intent, "putExtra", bridge.GetStaticString(IntentClass, "EXTRA_SUBJECT"), subject);
        bridge.Call(intent, "putExtra", bridge.GetStaticString(IntentClass, "EXTRA_TEXT"), body);
        var activity = bridge.GetStaticObject(PlayerClass, "currentActivity");
        bridge.Call(activity, "startActivity", intent);
    }
}

/// <summary>
/// The desktop's bridge: records the request like a phone would build it and, when it is started, puts
/// the subject and text on the clipboard.
/// </summary>
public sealed class DesktopSendBridge : ISendIntentBridge
{
    private readonly GameHost _host;

    /// <summary>A bridge for a host.</summary>
    public DesktopSendBridge(GameHost host) => _host = host;

    /// <summary>Every call made, in order, as "method arg1 arg2".</summary>
    public List<string> Calls { get; } = new();

    private sealed class Intent
    {
        public readonly Dictionary<string, string> Extras = new(StringComparer.Ordinal);
        public string? Action, Type;
    }

    private sealed class Activity { }

    public string GetStaticString(string className, string field)
    {
        Calls.Add($"static {className}.{field}");
        return field switch
        {
            "ACTION_SEND" => ActionSend,
            "EXTRA_SUBJECT" => ExtraSubject,
            "EXTRA_TEXT" => ExtraText,
            _ => field,
        };
    }

    public object NewObject(string className)
    {
        Calls.Add($"new {className}");
        return new Intent();
    }

    public object GetStaticObject(string className, string field)
    {
        Calls.Add($"static {className}.{field}");
        return new Activity();
    }

    public void Call(object target, string method, params object[] args)
    {
        Calls.Add(method + (args.Length > 0 ? " " + string.Join(" ", args.Select(a => a is string s ? s : a.GetType().Name)) : ""));
        switch (target, method)
        {
            case (Intent i, "setAction"): i.Action = args[0] as string; break;
            case (Intent i, "setType"): i.Type = args[0] as string; break;
            case (Intent i, "putExtra") when args.Length == 2: i.Extras[(string)args[0]] = args[1] as string ?? ""; break;
            case (Activity, "startActivity") when args.Length == 1 && args[0] is Intent sent:
                sent.Extras.TryGetValue(ExtraSubject, out var subj);
                sent.Extras.TryGetValue(ExtraText, out var text);
                var clip = string.IsNullOrEmpty(subj) ? text ?? "" : subj + "\n" + text;
                _host.Shell.CopyToClipboard(clip);
                _host.Log.Info("Share text copied to the clipboard");
                break;
        }
    }

    private const string ActionSend = "android.intent.action.SEND";
    private const string ExtraSubject = "android.intent.extra.SUBJECT";
    private const string ExtraText = "android.intent.extra.TEXT";
}
