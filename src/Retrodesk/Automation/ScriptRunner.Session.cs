using System.Text.Json.Nodes;
using Retrodesk.Desktop;

namespace Retrodesk.Host.Automation;

/// <summary>The script's <c>session</c>: where the desktop's session stands.</summary>
public sealed partial class ScriptRunner
{
    /// <summary>"desktop", "locked", "asleep", "closing" or "restarting"; "none" where no desktop is on show.</summary>
    private string SessionState()
    {
        if (Rt.Scene is { } scene)
            foreach (var c in scene.Components)
                if (c is session s && s.Element.Shown) return s.state;
        return "none";
    }

    private void PrintSession() => stdout.WriteLine(Expressions.Format(JsonValue.Create(SessionState())));
}
