using Retrodesk.Engine;
using Retrodesk.State;

namespace Retrodesk.Startup;

/// <summary>
/// The greeting after sign-in: <see cref="Begin"/> (the sign-in button's operation) hides the sign-in part
/// <see cref="signin"/>, shows <see cref="welcome"/>, and once <see cref="delay"/> seconds have passed loads
/// <see cref="sceneToLoad"/>, recording the boot scene as the way back as a scene button does. A second press
/// while the greeting shows changes nothing.
/// </summary>
public sealed class welcomeStep : Component
{
    public Element? signin;
    public Element? welcome;
    /// <summary>Seconds the greeting shows.</summary>
    public float delay = 2;
    [SceneName]
    public string sceneToLoad = "";

    /// <summary>Whether the greeting has begun.</summary>
    public bool begun;

    public void Begin()
    {
        if (begun) return;
        begun = true;
        signin?.Hide();
        welcome?.Show();
        StartRoutine(Greet(delay));
    }

    private IEnumerator<Wait> Greet(float wait)
    {
        yield return Wait.ForSeconds(wait);
        Prefs.SetString(PrefKeys.SceneToBack, SceneManager.ActiveSceneName);
        SceneManager.LoadScene(sceneToLoad);
    }
}
