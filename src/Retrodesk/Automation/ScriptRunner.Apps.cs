using Retrodesk.Engine;

namespace Retrodesk.Host.Automation;

/// <summary>Opening apps: the script's <c>open APP</c> and the option <c>--open APP</c>.</summary>
public sealed partial class ScriptRunner
{
    private AppTable? _apps;

    /// <summary>
    /// Opens each app of <c>--open</c> in turn on the active scene; 0 when all opened, else 2 with one line
    /// naming the app and why.
    /// </summary>
    public int OpenAll(IReadOnlyList<string> apps)
    {
        foreach (var app in apps)
        {
            try { Open(app); }
            catch (ScriptError ex)
            {
                stderr.WriteLine($"--open {app}: {ex.Message}");
                return 2;
            }
        }
        return 0;
    }

    /// <summary>Runs the row of the app table that opens <paramref name="app"/> on the active scene, inside one frame.</summary>
    private void Open(string app)
    {
        _apps ??= AppTable.Load(driver.Session.Config.ContentRoot);
        if (_apps.Errors.Count > 0) throw new ScriptError($"the app table cannot be used: {_apps.Errors[0]}");
        if (!AppTable.IsName(app))
            throw new ScriptError($"unknown app \"{app}\" ({string.Join(", ", AppTable.Names)}, or web:IDENT for a catalog entry)");
        var scene = Scene;
        var row = _apps.Find(scene.Name, app);
        if (row == null)
        {
            var can = _apps.AppsOf(scene.Name);
            throw new ScriptError($"the scene \"{scene.Name}\" has no way to open \"{app}\""
                + (can.Count > 0 ? $" (it opens {string.Join(", ", can)})" : ""));
        }
        var bindings = new List<Binding>();
        foreach (var step in row.Steps)
        {
            var (binding, problem) = AppTable.Resolve(scene, step);
            if (binding == null) throw new ScriptError($"{_apps.Display}:{step.Line}:{step.Column}: {app}: {problem}");
            bindings.Add(binding);
        }
        // As a menu entry's click would: the operations run in order inside the next frame.
        Rt.Post(() => { foreach (var b in bindings) b.Invoke(Rt); });
        driver.Frame();
    }
}
