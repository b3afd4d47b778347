namespace Retrodesk.State;

/// <summary>
/// What a sign-out tells the scene it goes to: that scene's boot opens at its sign-in step instead of booting again.
/// Kept in memory for the next scene only, so a program started afresh always boots.
/// </summary>
public sealed class SignInHandOff
{
    private string? _scene;

    /// <summary>The next load of <paramref name="scene"/> opens at its sign-in.</summary>
    public void Enter(string scene) => _scene = scene;

    /// <summary>Whether <paramref name="scene"/>, loading now, was signed out to; the hand-off is used up either way.</summary>
    public bool Take(string scene)
    {
        bool mine = _scene == scene;
        _scene = null;
        return mine;
    }
}
