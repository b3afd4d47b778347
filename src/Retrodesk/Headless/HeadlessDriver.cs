using Retrodesk.Host.Automation;

namespace Retrodesk.Host.Headless;

/// <summary>Drives a headless session: every frame is one exact step of the manual clock.</summary>
public sealed class HeadlessDriver(HostSession session) : IScriptDriver
{
    public HostSession Session { get; } = session;
    public ManualInput Input { get; } = session.ManualInput ?? throw new InvalidOperationException("the session has no manual input");
    public double Time => Session.Runtime.Time;
    public bool Quit => Session.Services.Screen.QuitRequested;
    public void Frame() => Session.StepHeadless();
    public bool HasWindow => false;
    public string? Screenshot(string path) => "there is no window";
}
