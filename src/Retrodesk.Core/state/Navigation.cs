using Retrodesk.Engine;
using Retrodesk.Platform;

namespace Retrodesk.State;

/// <summary>Goes to named scenes, recording the scene being left; and quits.</summary>
public sealed class scenemanager : Component
{
    protected internal override void Load() => Screen.SetNeverSleep();

    /// <summary>Records the active scene under "SceneToBack", then loads the named scene.</summary>
    [SceneArgument]
    public void LoadScene(string scene)
    {
        Prefs.SetString(PrefKeys.SceneToBack, SceneManager.ActiveSceneName);
        SceneManager.LoadScene(scene);
    }

    /// <summary>Records the active scene under "SceneWindows", then loads the named scene.</summary>
    [SceneArgument]
    public void LoadSceneByImage(string scene)
    {
        Prefs.SetString(PrefKeys.SceneWindows, SceneManager.ActiveSceneName);
        SceneManager.LoadScene(scene);
    }

    public void QuitGame() => Screen.Quit();
}

/// <summary>
/// What both Back components do: take the return scene's name from their key once, when the scene loads, and
/// load it when the Back key goes down with nothing open to take it (or a control calls <see cref="back"/>).
/// Where windows hold unsaved work, each asks first, as its close button would; Back goes on once every one of
/// them has closed, and stays put when one is kept.
/// </summary>
public abstract class BackComponent : Component, Engine.IBackKey
{
    /// <summary>The return scene's name, as the key held it when the scene loaded.</summary>
    public string SceneToBack { get; private set; } = "";

    /// <summary>The return key this component reads.</summary>
    protected abstract string Key { get; }

    protected internal override void Load()
    {
        SceneToBack = Prefs.GetString(Key);
        Screen.SetNeverSleep();
    }

    void Engine.IBackKey.OnBackKey()
    {
        if (!AskingSomething()) back();
    }

    public void back()
    {
        foreach (var c in Scene.Components)
            if (c is Engine.ILeaveGuard guard && c.Element.Shown && guard.HoldsLeaving(back)) return;
        SceneManager.LoadScene(SceneToBack);
    }

    private List<Engine.IModal>? _modals;

    /// <summary>A question or dialog of a window is up: the Back key (Escape) is its answer, not a way out of the scene.</summary>
    private bool AskingSomething()
    {
        _modals ??= Scene.Components.OfType<Engine.IModal>().ToList();
        foreach (var m in _modals) if (m.IsOpen) return true;
        return false;
    }
}

/// <summary>Back to the scene that "SceneToBack" named when this scene was loaded.</summary>
public sealed class backScene : BackComponent
{
    protected override string Key => PrefKeys.SceneToBack;
}

/// <summary>Back to the scene that "SceneWindows" named when this scene was loaded.</summary>
public sealed class backToscene : BackComponent
{
    protected override string Key => PrefKeys.SceneWindows;
}

/// <summary>Makes its own scene the return scene of later Back presses.</summary>
public sealed class homeMark : Component
{
    protected internal override void Load()
    {
        Screen.SetNeverSleep();
        Prefs.SetString(PrefKeys.SceneToBack, SceneManager.ActiveSceneName);
    }
}

/// <summary>Sets the screen orientation for its scene.</summary>
public sealed class orientationScreen : Component
{
    public bool ispotrait;

    protected internal override void Load() =>
        Screen.SetOrientation(ispotrait ? ScreenOrientation.Portrait : ScreenOrientation.Landscape);
}
