/*
 * Follows the user's name from the text field into the preference store, and out of it again on a
 * reset. NameFormTests works on the small "startup form" scene, where #next appears only with text
 * in the field while #save can be clicked at any time. StoredNameTests walks the full scenes with
 * three hosts in turn on one preference file, each standing for one run of the program. Text is
 * checked through the scene's elements, and what was saved through host.Prefs.
 */
using Retrodesk.State;
using Retrodesk.Tests.Support;

namespace Retrodesk.Tests.Startup;

/// <summary>The name form, the stored name and the reset of everything.</summary>
public class NameFormTests
{
    [Theory]
    [InlineData("Ana")]
    [InlineData("   ")]                    // blanks only count as text
    [InlineData("  Zoë  Müller ")]         // stored exactly as typed
    [InlineData("a name much longer than any sign-in screen has room for, kept whole all the same")]
    public void Next_shows_only_while_the_field_holds_text_and_saves_it_exactly(string name)
    {
        using var host = new TestHost("startup form");
        host.Frames(1);
        Assert.Equal(false, host.Eval("#next.shown"));
        Assert.Equal(true, host.Eval("#hint.shown"));
        host.Run($"""
            click #field
            type {System.Text.Json.JsonSerializer.Serialize(name)}
            frames 1
            expect #next.shown == true
            expect #hint.shown == false
            click #next
            frames 1
            """);
        Assert.Equal(name, host.Prefs.GetString(PrefKeys.Nome));
    }

    [Fact]
    public void Typing_clearing_and_typing_again_remembers_the_latest_text_and_a_second_save_overwrites()
    {
        using var host = new TestHost("startup form");
        host.Run("""
            frames 1
            click #field
            type "Bob"
            frames 1
            key Ctrl+A
            key Backspace
            frames 1
            expect #field.text == ""
            expect #next.shown == false
            expect #hint.shown == true
            """);
        // The field is empty, but the form still remembers the last text it held; a save reached now stores that.
        host.Run("click #save\nframes 1");
        // #next is hidden by now, so the save went through #save, which doesn't depend on the
        // field holding text.
        Assert.Equal("Bob", host.Prefs.GetString(PrefKeys.Nome));
        host.Run("""
            click #field
            type "Eve"
            frames 1
            click #next
            frames 1
            """);
        // The field was emptied above, so "Eve" stands alone in it and replaces the stored "Bob"
        // rather than being added to it.
        Assert.Equal("Eve", host.Prefs.GetString(PrefKeys.Nome));
    }

    [Fact]
    public void Saving_before_any_text_was_typed_stores_nothing_so_the_gate_still_asks_for_a_name()
    {
        using var host = new TestHost("startup form");
        host.Run("""
            frames 1
            click #save
            frames 1
            """);
        // The key itself must be absent, not merely blank: the gate forwards to bot10 even for a
        // stored name of three blanks.
        Assert.False(host.Prefs.HasKey(PrefKeys.Nome));
        // The start scene therefore takes the first-time road.
        host.Runtime.LoadScene("start");
        host.Frames(2);
        Assert.Equal("start", host.Runtime.ActiveSceneName);
    }

    [Fact]
    public void Excluir_empties_the_store_and_a_scene_already_showing_the_name_keeps_it_until_reloaded()
    {
        // Seeds both text and integer entries, so the reset is tested on each kind of value.
        using var host = new TestHost("startup form", seed: p =>
        {
            p.SetString(PrefKeys.Nome, "Ana");
            p.SetString(PrefKeys.SceneToBack, "launcher");
            p.SetInt(PrefKeys.Backw10, 3);
        });
        // The second look at #shown comes after the reset and still finds "Ana": the label took
        // its text when the scene loaded and doesn't follow the store.
        host.Run("""
            frames 1
            expect #shown.text == "Ana"
            click #reset
            frames 1
            expect #shown.text == "Ana"
            pref has Nome
            """);
        // The key is passed as the failure message too, which tells which entry survived.
        foreach (var key in PrefKeys.All) Assert.False(host.Prefs.HasKey(key), key);
        // Loaded again, the label keeps the text of the scene data.
        host.Runtime.LoadScene("startup form");
        host.Frames(2);
        Assert.Equal("nobody", host.Eval("#shown.text"));
    }
}

/// <summary>The name across restarts of the program, and the reset from the launcher.</summary>
public class StoredNameTests
{
    [Fact]
    public void A_restart_keeps_the_name_and_after_a_reset_the_next_start_is_a_first_start_again()
    {
        // All three hosts use this one path. Each is disposed before the next opens, so a value
        // can only pass between them through the file.
        var prefs = Path.Combine(Repo.TempDir("restart"), "prefs.sqlite");
        using (var first = new TestHost("start", prefsPath: prefs))
        {
            first.Run("""
                until #menu.shown == true 60
                click #getStarted
                frames 1
                click #nameField
                type "Ana"
                frames 1
                click #next
                frames 1
                """);
            Assert.Equal("bot10", first.Runtime.ActiveSceneName);
        }
        using (var second = new TestHost("start", prefsPath: prefs))
        {
            // One frame is enough for the gate to find the name and forward, without the intro
            // playing through.
            second.Frames(1);
            Assert.Equal("bot10", second.Runtime.ActiveSceneName);
            // Resets twice on purpose: cancelling must leave the name alone, and only confirming
            // empties the store and loads the start scene.
            second.Run("""
                call @scenemanager LoadScene "launcher"
                frames 1
                expect #userName.text == "Ana"
                click #reset
                frames 1
                click #cancel
                frames 1
                expect #userName.text == "Ana"
                click #reset
                frames 1
                click #confirm
                frames 1
                """);
            // Straight to the start scene, with nothing left in the store, the return scene just written included.
            Assert.Equal("start", second.Runtime.ActiveSceneName);
            foreach (var key in PrefKeys.All) Assert.False(second.Prefs.HasKey(key), key);
            // The menu follows the intro only when the gate finds no name, so its appearance
            // confirms a first start within the same run.
            second.Run("until #menu.shown == true 60");
        }
        using (var third = new TestHost("start", prefsPath: prefs))
        {
            // 60 frames are 1 s, well inside the 8 s intro, so the clip must still be playing and
            // the gate must not have forwarded.
            third.Frames(60);
            Assert.Equal("start", third.Runtime.ActiveSceneName);
            Assert.Equal(true, third.Eval("#intro.playing"));
            third.Runtime.LoadScene("launcher");
            third.Frames(2);
            Assert.Equal("Guest", third.Eval("#userName.text"));
        }
    }
}
