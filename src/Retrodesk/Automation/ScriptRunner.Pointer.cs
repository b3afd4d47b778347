/*
 * Turns the script's pointer words into changes of the driver's manual input, each followed by a
 * frame in which the program can react. Execute passes the whole line to Pointer, which checks the
 * word count, sets the position first and then the button, and runs the frames. Words that take a
 * selector get their position from At. Wrong usage is thrown as a ScriptError, which Run reports
 * with status 2.
 */
using System.Numerics;
using Retrodesk.Engine;
using Retrodesk.Platform;

namespace Retrodesk.Host.Automation;

/// <summary>The pointer's words: click, doubleclick, rightclick, pointer, down, up, wheel, drag.</summary>
public sealed partial class ScriptRunner
{
    private bool Pointer(List<Token> w)
    {
        var input = driver.Input;
        switch (w[0].Text)
        {
            case "click":
                Need(w, 2, "click SELECTOR");
                input.PointerPosition = At(w[1]);
                Click();
                return true;
            case "doubleclick":
                // Two clicks two frames apart: well within the double-click time of every system.
                Need(w, 2, "doubleclick SELECTOR");
                input.PointerPosition = At(w[1]);
                Click();
                Click();
                return true;
            case "rightclick":
                Need(w, 2, "rightclick SELECTOR");
                input.PointerPosition = At(w[1]);
                input.PressSecondary();
                driver.Frame();
                return true;
            case "pointer":
                Need(w, 3, "pointer X Y");
                input.PointerPosition = new Vector2((float)Num(w[1]), (float)Num(w[2]));
                driver.Frame();
                return true;
            case "down":
                // No release is sent here, so pointer lines may follow before the up that ends the
                // press.
                input.Press(ButtonOf(w, "down [primary|secondary|middle]"));
                driver.Frame();
                return true;
            case "up":
                input.Release(ButtonOf(w, "up [primary|secondary|middle]"));
                driver.Frame();
                return true;
            case "wheel":
                Need(w, 2, "wheel LINES");
                input.Wheel = (float)Num(w[1]);
                driver.Frame();
                return true;
            case "drag":
            {
                Need(w, 4, "drag SELECTOR X Y");
                // Both ends are worked out before the press, so a bad selector or number leaves
                // the button untouched.
                var from = At(w[1]);
                var to = new Vector2((float)Num(w[2]), (float)Num(w[3]));
                input.PointerPosition = from;
                input.PressPrimary();
                driver.Frame();
                const int steps = 6;
                // From (100,100) to (160,40) the first step is (110,90) and the sixth lands
                // exactly on the target. The cast matters: whole-number division would give 0 for
                // the first five steps.
                for (int k = 1; k <= steps; k++)
                {
                    input.PointerPosition = Vector2.Lerp(from, to, k / (float)steps);
                    driver.Frame();
                }
                input.ReleasePrimary();
                driver.Frame();
                return true;
            }
        }
        throw new ScriptError($"unknown command \"{w[0].Text}\"");
    }

    /// <summary>The primary button pressed in one frame and released in the next, where the pointer is.</summary>
    private void Click()
    {
        driver.Input.PressPrimary();
        // Without this frame, press and release would fall together and no frame would run with
        // the button down.
        driver.Frame();
        driver.Input.ReleasePrimary();
        driver.Frame();
    }

    /// <summary>The centre of the element a selector names on screen; it must be shown.</summary>
    private Vector2 At(Token selector)
    {
        var e = Expressions.ElementOf(Scene, selector.Raw);
        if (!e.Shown) throw new ScriptError($"\"{selector.Raw}\" is not shown");
        var r = e.Rect;
        // A rectangle at 10,20 of size 100 by 30 gives (60,35).
        return new Vector2(r.X + r.Width / 2, r.Y + r.Height / 2);
    }

    /// <summary>The logical button a down or up names: primary unless it says otherwise.</summary>
    private static PointerButton ButtonOf(List<Token> w, string usage)
    {
        // The count includes the command word, so a bare "down" has one word and means primary.
        if (w.Count > 2) throw new ScriptError($"usage: {usage}");
        if (w.Count == 1) return PointerButton.Primary;
        return w[1].Text switch
        {
            "primary" => PointerButton.Primary,
            "secondary" => PointerButton.Secondary,
            "middle" => PointerButton.Middle,
            _ => throw new ScriptError($"unknown button \"{w[1].Text}\" (primary, secondary, middle)"),
        };
    }
}
