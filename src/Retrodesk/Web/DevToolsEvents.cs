/*
 * Builds the debugging protocol's commands and turns the browser's events into typed records. A
 * factory pairs a method name with its parameters, and nothing is sent here: the caller hands both
 * to whatever writes to the pipe. On the way back, Parse picks a record by the event's method name
 * and reads its fields through TargetInfo.Text, which yields null where a string is missing.
 * Events that must name a frame, download, binding or target become null without it, while lesser
 * fields fall back to an empty string or zero. No state is kept, so matching a progress event to
 * its download or a page to its opener is left to the caller.
 */
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Retrodesk.Host.Web;

/// <summary>A command of the debugging protocol: its method and parameters.</summary>
public readonly record struct DevToolsCommand(string Method, JsonObject? Params = null);

/// <summary>The commands this program sends, made in one place.</summary>
public static class Commands
{
    /// <summary>
    /// Without parameters Params stays null, and DevToolsPipe.Send then leaves "params" out of the
    /// message altogether.
    /// </summary>
    public static DevToolsCommand GetVersion() => new("Browser.getVersion");
    public static DevToolsCommand DenyDownloads() => new("Browser.setDownloadBehavior", new JsonObject { ["behavior"] = "deny" });
    /// <summary>Downloads go into a folder under names of the browser's own (each its download's id), with their events.</summary>
    public static DevToolsCommand AllowDownloads(string folder) => new("Browser.setDownloadBehavior", new JsonObject
    {
        ["behavior"] = "allowAndName", ["downloadPath"] = folder, ["eventsEnabled"] = true,
    });
    /// <summary>
    /// The guid is the one DownloadBegins and DownloadProgress carry.
    /// </summary>
    public static DevToolsCommand CancelDownload(string guid) => new("Browser.cancelDownload", new JsonObject { ["guid"] = guid });
    /// <summary>
    /// Target.targetCreated and Target.targetInfoChanged, which Parse reads, are sent only once
    /// discovery is on.
    /// </summary>
    public static DevToolsCommand DiscoverTargets() => new("Target.setDiscoverTargets", new JsonObject { ["discover"] = true });
    public static DevToolsCommand CreateTarget(string url) => new("Target.createTarget", new JsonObject { ["url"] = url });
    /// <summary>
    /// With "flatten" the page's messages travel on the same pipe, marked by a top-level
    /// "sessionId", which is where DevToolsPipe writes and reads it. Without it they would come
    /// wrapped inside other messages.
    /// </summary>
    public static DevToolsCommand AttachToTarget(string targetId) =>
        new("Target.attachToTarget", new JsonObject { ["targetId"] = targetId, ["flatten"] = true });
    public static DevToolsCommand CloseTarget(string targetId) => new("Target.closeTarget", new JsonObject { ["targetId"] = targetId });
    public static DevToolsCommand GetTargetInfo(string targetId) => new("Target.getTargetInfo", new JsonObject { ["targetId"] = targetId });
    public static DevToolsCommand GetTargets() => new("Target.getTargets");
    /// <summary>
    /// The browser sends a session's Page events, such as navigations, loads and dialogs, only
    /// after this.
    /// </summary>
    public static DevToolsCommand EnablePage() => new("Page.enable");
    public static DevToolsCommand EnableRuntime() => new("Runtime.enable");
    /// <summary>
    /// Puts a function of this name in the page; a call to it comes back as BindingCalled with the
    /// same name and the string passed.
    /// </summary>
    public static DevToolsCommand AddBinding(string name) => new("Runtime.addBinding", new JsonObject { ["name"] = name });
    public static DevToolsCommand UserAgent(string agent) => new("Emulation.setUserAgentOverride", new JsonObject { ["userAgent"] = agent });
    public static DevToolsCommand InterceptFileChooser() => new("Page.setInterceptFileChooserDialog", new JsonObject { ["enabled"] = true });
    /// <summary>
    /// A scale factor of 1 makes one CSS pixel one device pixel, so a view of 800 by 600 is laid
    /// out and painted at just that size.
    /// </summary>
    public static DevToolsCommand Metrics(int width, int height) => new("Emulation.setDeviceMetricsOverride", new JsonObject
    {
        ["width"] = width, ["height"] = height, ["deviceScaleFactor"] = 1, ["mobile"] = false,
    });
    public static DevToolsCommand Navigate(string url) => new("Page.navigate", new JsonObject { ["url"] = url });
    public static DevToolsCommand History() => new("Page.getNavigationHistory");
    /// <summary>
    /// Takes the id of an entry in the reply to History, not its position in the list.
    /// </summary>
    public static DevToolsCommand ToHistoryEntry(int entryId) => new("Page.navigateToHistoryEntry", new JsonObject { ["entryId"] = entryId });
    /// <summary>
    /// The script does not count as a user's action, so what a page may do only after a click stays
    /// barred to it. A result that is an object comes back as a reference, not as its JSON value.
    /// </summary>
    public static DevToolsCommand Evaluate(string script) =>
        new("Runtime.evaluate", new JsonObject { ["expression"] = script, ["userGesture"] = false });
    /// <summary>
    /// The sizes are upper bounds: a larger page is scaled down to fit, so a frame may be smaller
    /// than asked for. Parse returns null for the event that carries the frames.
    /// </summary>
    public static DevToolsCommand StartScreencast(int width, int height) => new("Page.startScreencast", new JsonObject
    {
        ["format"] = "jpeg", ["quality"] = 85, ["maxWidth"] = width, ["maxHeight"] = height, ["everyNthFrame"] = 1,
    });
    public static DevToolsCommand StopScreencast() => new("Page.stopScreencast");
    public static DevToolsCommand AnswerDialog(bool accept) => new("Page.handleJavaScriptDialog", new JsonObject { ["accept"] = accept });
    public static DevToolsCommand AnswerDialog(bool accept, string text) =>
        new("Page.handleJavaScriptDialog", new JsonObject { ["accept"] = accept, ["promptText"] = text });
    /// <summary>
    /// The object itself becomes the parameters. A JSON node can have only one parent, so build a
    /// new one for each event: adding one that is already part of a message throws.
    /// </summary>
    public static DevToolsCommand Mouse(JsonObject e) => new("Input.dispatchMouseEvent", e);
    public static DevToolsCommand Key(JsonObject e) => new("Input.dispatchKeyEvent", e);
    public static DevToolsCommand InsertText(string text) => new("Input.insertText", new JsonObject { ["text"] = text });
}

/// <summary>What the browser tells of a target (a page).</summary>
public sealed record TargetInfo(string TargetId, string Type, string Url, string? Title, string? OpenerId)
{
    /// <summary>
    /// Null when there is no "targetId", as nothing could then be addressed. A missing type or
    /// address becomes "", but title and opener stay null, so a page without an opener can be told
    /// apart.
    /// </summary>
    public static TargetInfo? Read(JsonElement info)
    {
        if (info.ValueKind != JsonValueKind.Object || !info.TryGetProperty("targetId", out var id)) return null;
        return new TargetInfo(id.GetString() ?? "", Text(info, "type") ?? "", Text(info, "url") ?? "", Text(info, "title"), Text(info, "openerId"));
    }

    /// <summary>
    /// The kind is checked first because TryGetProperty throws on anything but an object, and an
    /// event without parameters arrives as an undefined element. A value of another kind, say a
    /// number, counts as missing.
    /// </summary>
    internal static string? Text(JsonElement e, string name) =>
        e.ValueKind == JsonValueKind.Object && e.TryGetProperty(name, out var v) && v.ValueKind == JsonValueKind.String ? v.GetString() : null;
}

/// <summary>The events of the debugging protocol that this program acts on, read from their parameters.</summary>
public abstract record DevToolsEvent
{
    public sealed record FrameStartedNavigating(string FrameId, string Url) : DevToolsEvent;
    /// <summary>A frame committed a page: <see cref="Url"/> with its fragment; <see cref="UnreachableUrl"/> when it is an error page.</summary>
    public sealed record FrameNavigated(bool Main, string Url, string? UnreachableUrl) : DevToolsEvent;
    public sealed record NavigatedWithinDocument(string FrameId, string Url) : DevToolsEvent;
    public sealed record LoadEventFired : DevToolsEvent;
    public sealed record BindingCalled(string Name, string Payload) : DevToolsEvent;
    public sealed record DialogOpening(string Type, string Message = "", string DefaultPrompt = "") : DevToolsEvent;
    public sealed record DialogClosed : DevToolsEvent;
    public sealed record TargetCrashed : DevToolsEvent;
    public sealed record TargetCreated(TargetInfo Info) : DevToolsEvent;
    public sealed record TargetInfoChanged(TargetInfo Info) : DevToolsEvent;
    /// <summary>A page began a download: the frame it came from, its id, its address and the name the page gives it.</summary>
    public sealed record DownloadBegins(string FrameId, string Guid, string Url, string Name) : DevToolsEvent;
    /// <summary>How far a download has come: "inProgress", "completed" or "canceled".</summary>
    public sealed record DownloadProgress(string Guid, long Total, long Received, string State) : DevToolsEvent;

    /// <summary>The event, or null for one this program does not act on (or that lacks what it needs).</summary>
    public static DevToolsEvent? Parse(string method, JsonElement p)
    {
        static string? T(JsonElement e, string name) => TargetInfo.Text(e, name);
        switch (method)
        {
            case "Page.frameStartedNavigating":
                // Only a missing field drops the event; an empty string passes.
                return T(p, "frameId") is { } f && T(p, "url") is { } u ? new FrameStartedNavigating(f, u) : null;
            case "Page.frameNavigated":
            {
                if (p.ValueKind != JsonValueKind.Object || !p.TryGetProperty("frame", out var frame)) return null;
                // The protocol gives the fragment apart, with its "#": "a.html" and "#top" make
                // "a.html#top".
                var url = (T(frame, "url") ?? "") + (T(frame, "urlFragment") ?? "");
                // Only a frame without a parent is the main one. An empty unreachable address
                // becomes null, so a test for null is enough to spot an error page.
                return new FrameNavigated(T(frame, "parentId") == null, url, T(frame, "unreachableUrl") is { Length: > 0 } un ? un : null);
            }
            case "Page.navigatedWithinDocument":
                return T(p, "frameId") is { } fid && T(p, "url") is { } url2 ? new NavigatedWithinDocument(fid, url2) : null;
            case "Page.loadEventFired": return new LoadEventFired();
            case "Runtime.bindingCalled":
                return T(p, "name") is { } name ? new BindingCalled(name, T(p, "payload") ?? "") : null;
            // Reported even when fields are missing, since the page stands still until the dialog
            // is answered.
            case "Page.javascriptDialogOpening": return new DialogOpening(T(p, "type") ?? "", T(p, "message") ?? "", T(p, "defaultPrompt") ?? "");
            case "Page.javascriptDialogClosed": return new DialogClosed();
            case "Inspector.targetCrashed": return new TargetCrashed();
            case "Browser.downloadWillBegin":
                return T(p, "guid") is { } g ? new DownloadBegins(T(p, "frameId") ?? "", g, T(p, "url") ?? "", T(p, "suggestedFilename") ?? "") : null;
            case "Browser.downloadProgress":
                // The guid test also guards Number, which does not check the kind itself: a guid
                // can be found only if p is an object.
                return T(p, "guid") is { } g2 ? new DownloadProgress(g2, Number(p, "totalBytes"), Number(p, "receivedBytes"), T(p, "state") ?? "") : null;
            case "Target.targetCreated":
            case "Target.targetInfoChanged":
            {
                // Both events have the same shape, so they share the reading and part only at the
                // record they make.
                if (p.ValueKind != JsonValueKind.Object || !p.TryGetProperty("targetInfo", out var i) || TargetInfo.Read(i) is not { } info) return null;
                return method == "Target.targetCreated" ? new TargetCreated(info) : new TargetInfoChanged(info);
            }
            default: return null;
        }
    }

    /// <summary>
    /// Read as a double because the protocol's numbers may be written with a fraction or exponent:
    /// 1.5e3 gives 1500 and 10.9 gives 10. Missing, negative or non-numeric values give 0, so a
    /// total of 0 can mean that the size is unknown. The element must be an object, or
    /// TryGetProperty throws.
    /// </summary>
    private static long Number(JsonElement e, string name) =>
        e.TryGetProperty(name, out var v) && v.ValueKind == JsonValueKind.Number && v.TryGetDouble(out var d) && d >= 0 ? (long)Math.Min(d, long.MaxValue) : 0;
}
