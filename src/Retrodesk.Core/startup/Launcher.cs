using Retrodesk.Engine;
using Retrodesk.State;

namespace Retrodesk.Startup;

/// <summary>Starts a system: records the launcher scene as the return scene, then loads the system's scene.</summary>
public sealed class systemLauncher : Component
{
    public void startWindowsXP() => Launch(SceneNames.BotWindowsXP);
    public void startVista() => Launch(SceneNames.Vista);
    public void startWindows7() => Launch(SceneNames.BotWindows7);
    public void startWindows8() => Launch(SceneNames.Bot8);
    public void startLinux() => Launch(SceneNames.BotLinux);

    private void Launch(string scene)
    {
        Prefs.SetString(PrefKeys.SceneToBack, SceneManager.ActiveSceneName);
        SceneManager.LoadScene(scene);
    }
}
