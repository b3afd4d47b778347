using Retrodesk.Host.Platform;
using Retrodesk.Tests.Support;

namespace Retrodesk.Tests.Engine;

/// <summary>The real window driven by a real (virtual) mouse and keyboard, as a user's would be.</summary>
[Trait("Category", "Window")]
public class RealInputTests
{
    [Fact]
    public void Quick_clicks_and_typing_reach_the_name_form()
    {
        string prefs;
        using (var window = new LiveWindow("--scene", "name"))
        {
            prefs = window.Prefs;
            // xdotool's clicks press and release within a few microseconds, between two frames.
            var (fx, fy) = window.Centre("#nameField");
            window.Xdo("mousemove", fx.ToString(), fy.ToString());
            window.Xdo("click", "1");
            window.Xdo("type", "--delay", "40", "Zoe Ana");
            window.Until("#nameField.text", "\"Zoe Ana\"");
            window.Xdo("key", "BackSpace");
            window.Until("#nameField.text", "\"Zoe An\"");
            window.Until("#next.shown", "true");
            window.MoveAndClick("#next");
            window.Until("#bootClip.id", "\"bootClip\"");
            Assert.Equal(0, window.Finish());
        }
        using var store = SqlitePreferenceStore.Open(prefs, _ => { }, DateTime.Now);
        Assert.Equal("Zoe An", store.GetString("Nome"));
    }
}
