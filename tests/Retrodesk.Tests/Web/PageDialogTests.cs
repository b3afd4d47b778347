/*
 * Follows a page's own dialogs from script to user and back: a served page stops in alert, confirm
 * or prompt, the scene's message box shows the question, and what is pressed or typed there
 * becomes the script's return value. Both tests start the same scene text, so the box lies under
 * one path in each. The first answers four dialogs in a row and reads the page's report in the
 * log; the second loads another page while an alert is open.
 */
using Retrodesk.Tests.Support;

namespace Retrodesk.Tests.Web;

/// <summary>
/// A page's alert, confirm, prompt and leave-page question, against pages served on the loopback address: each is
/// shown in the program's own message box and waits for the user's answer, which the page then gets; a page that
/// closes its own dialog (it went away) takes the box with it.
/// </summary>
public class PageDialogTests
{
    /// <summary>
    /// Only doubled braces take a value in this raw string, so the single braces of the YAML
    /// entries stay as text. The dialogBox path must keep matching the included pageDialog element,
    /// as Box reads the same one.
    /// </summary>
    private static Dictionary<string, string> Scene(string url) => new()
    {
        ["s"] = $$"""
            scene: webask
            theme: win7
            elements:
              - id: host
                anchor: stretch
                components:
                  - type: SampleWebView
                    Url: "{{url}}"
                    Locker: false
                    naoConectado: "#offline"
                    loading: "#loading"
                    dialogBox: "#pageDialog/dialog"
                children:
                  - { id: loading, kind: label, text: "Loading" }
                  - { id: offline, kind: label, active: false, text: "No network" }
                  - include: prefabs/windows/message-box
                    id: pageDialog
            """,
    };

    private const string Box = "#pageDialog/dialog.messageBox";

    [Fact]
    public void Alert_confirm_and_prompt_are_asked_in_the_program_s_own_box_and_the_page_gets_the_answers()
    {
        // A dialog holds the script until it is answered, so the four come strictly one after
        // another. The function say tries again every 20 ms until retrodesk exists in the page.
        using var server = new PageServer().Page("/ask.html", """
            <html><body>asking<script>
            function say(t){ if (window.retrodesk) retrodesk.call(t); else setTimeout(function(){ say(t); }, 20); }
            onload = function () { setTimeout(function () {
              var r = confirm('Go on?'); var n = prompt('Your name?', 'Ann'); var q = confirm('Sure?');
              alert('done ' + r + ' ' + n + ' ' + q); say('answers ' + r + ' ' + n + ' ' + q);
            }, 100); };
            </script></body></html>
            """);
        using var run = new WebRun("dialogs", Scene(server.Base + "/ask.html"), start: "webask");
        // OK gives true; End puts the caret after the proposed Ann, so the typed text makes Ann
        // Lee; Escape gives false. The empty fieldText shows that the prompt's text is not carried
        // into the next confirm.
        var shownLines = run.Run($$"""
            until {{Box}}.message == "Go on?" 60
            expect {{Box}}.choices == "OK|Cancel"
            expect {{Box}}.caption.text == "127.0.0.1:{{server.Port}} says"
            expect #pageDialog.shown == true
            click "OK"
            until {{Box}}.message == "Your name?" 30
            expect {{Box}}.fieldText == "Ann"
            key End
            type " Lee"
            key Enter
            until {{Box}}.message == "Sure?" 30
            expect {{Box}}.fieldText == ""
            key Escape
            until {{Box}}.message == "done true Ann Lee false" 30
            expect {{Box}}.choices == "OK"
            click "OK"
            until #pageDialog.shown == false 30
            """);
        _ = shownLines;
        // A closed box does not prove that the script went on; this message, sent after the last
        // alert returns, does.
        run.Until(() => run.Log.Contains("CallFromJS[answers true Ann Lee false]"), "the page hearing the answers");
    }

    [Fact]
    public void A_dialog_the_page_takes_away_itself_takes_the_box_with_it()
    {
        using var server = new PageServer()
            .Page("/a.html", "<html><body>a<script>onload = function () { setTimeout(function () { alert('stay a while'); }, 100); };</script></body></html>")
            .Page("/b.html", "<html><body>b</body></html>");
        using var run = new WebRun("dialog-gone", Scene(server.Base + "/a.html"), start: "webask");
        run.Run($$"""
            until {{Box}}.message == "stay a while" 60
            call @SampleWebView voltar
            """);
        // Loading another page closes the page's dialog: the box goes with it.
        var view = run.Session.Runtime.Scene!.FindById("host")!.GetComponent<Retrodesk.Web.SampleWebView>()!.webView!;
        // Goes straight to the view while the alert is still unanswered, so no button press closes
        // the box.
        view.Load(server.Base + "/b.html");
        run.Run($"until @SampleWebView.webView.url == \"{server.Base}/b.html\" 30\nuntil #pageDialog.shown == false 30");
    }
}
