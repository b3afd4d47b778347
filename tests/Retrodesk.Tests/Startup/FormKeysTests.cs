/*
 * Drives the name form, the sign-in screens and the lock screen by scripted key and pointer input,
 * then checks the active scene. Each test builds its own TestHost, seeds a stored name where the
 * boot should go straight to signing in, and runs a few frames after each input so that it can
 * take effect.
 */
using Retrodesk.State;
using Retrodesk.Tests.Support;

namespace Retrodesk.Tests.Startup;

/// <summary>A form's first field has the keyboard when it appears; Enter presses its default button.</summary>
public class FormKeysTests
{
    [Fact]
    public void The_name_form_takes_typing_at_once_and_Enter_goes_on()
    {
        using var host = new TestHost("name");
        // The first Enter comes while the field is empty and must not leave the form, or the
        // typing after it would have no field to reach. Nothing clicks the field, so "Ana"
        // arriving there proves the focus.
        host.Run("""
            frames 2
            key Enter
            frames 1
            scene
            type "Ana"
            frames 1
            expect #nameField.text == "Ana"
            expect #nameField.focused == true
            key Enter
            frames 2
            """);
        Assert.Equal("Ana", host.Prefs.GetString(PrefKeys.Nome));
        Assert.Equal("bot10", host.Runtime.ActiveSceneName);
    }

    [Theory]
    [InlineData("bot10", "desktop10")]
    [InlineData("bot8", "desktop8")]
    public void Enter_signs_in(string boot, string desktop)
    {
        using var host = new TestHost(boot, seed: p => p.SetString(PrefKeys.Nome, "Ana"));
        host.Run("until #signin.shown == true 120\nframes 2");
        // Checked before Enter, so that the change of scene below can only come from the key.
        Assert.Equal(boot, host.Runtime.ActiveSceneName);
        host.Run("key Enter\nframes 2");
        Assert.Equal(desktop, host.Runtime.ActiveSceneName);
    }

    [Theory]
    [InlineData("pointer 640 360\ndown\nup")]
    [InlineData("key Space")]
    public void The_lock_screen_of_10_lifts_on_a_click_or_a_key(string lift)
    {
        using var host = new TestHost("bot10", seed: p => p.SetString(PrefKeys.Nome, "Ana"));
        host.Run("until #lock.shown == true 120\nframes 2");
        host.Run(lift + "\nframes 2");
        // Lifting the lock only swaps two elements inside bot10; it takes the separate Enter below
        // to load the desktop scene.
        Assert.False(host.Scene.FindById("lock")!.Shown);
        Assert.True(host.Scene.FindById("signin")!.Shown);
        Assert.Equal("bot10", host.Runtime.ActiveSceneName);
        host.Run("key Enter\nframes 2");
        Assert.Equal("desktop10", host.Runtime.ActiveSceneName);
    }
}
