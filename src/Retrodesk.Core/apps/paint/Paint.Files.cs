/*
 * Handles the picture as a document: new, open, save and close, its size, and the small form that
 * asks for a size, a colour or a text. Actions that would replace the picture go through
 * AfterAsking, or MayClose for the window, which put the save question first when there are
 * changes. _asking remembers what the form was opened for until FormOk or FormCancel. Place is the
 * picture's file, null while it is untitled, and _savedStamp is the history's stamp at the last
 * new, opened or saved picture; both change only after the work has succeeded.
 */
using System.Globalization;
using Retrodesk.Apps.Paint;
using Retrodesk.Desktop;
using Retrodesk.Platform;

namespace Retrodesk.Apps;

public sealed partial class paint
{
    private enum Asking { None, Size, Color, Text }
    private Asking _asking;
    /// <summary>
    /// The picture point where the text goes. It outlives the form, so a later Stamp uses the same
    /// point again.
    /// </summary>
    private (int x, int y) _textAt;

    // ---------- the picture's size ----------

    /// <summary>The size that fits the view as it is now.</summary>
    private (int w, int h) FitSize()
        => (Math.Clamp((int)(_at.View.Width - 2 * Margin - 4), 16, MaxSide), Math.Clamp((int)(_at.View.Height - 2 * Margin - 4), 16, MaxSide));

    /// <summary>
    /// The work is handed to AfterAsking, so it may run at once, after the user's answer, or not at
    /// all while the page is busy.
    /// </summary>
    public void New() => AfterAsking(() =>
    {
        Drop();
        // Before the first layout the view has no width to fit, so the picture keeps its present
        // size.
        var (w, h) = _at.View.Width > 0 ? FitSize() : (_canvas.Width, _canvas.Height);
        _canvas.Reset(w, h, CanvasPixels.Pack(255, 255, 255));
        // Clear reads the canvas's new width for its tiles and makes a new stamp, so it stands
        // after Reset and before the saved stamp is taken.
        _history.Clear();
        _savedStamp = _history.Stamp;
        Place = null;
        _scrollX = _scrollY = 0;
    });

    /// <summary>The Image menu's size form, with the picture's size in its fields.</summary>
    public void AskSize() => ShowForm(Asking.Size, "Canvas size", "Width:", _canvas.Width.ToString(CultureInfo.InvariantCulture),
        "Height:", _canvas.Height.ToString(CultureInfo.InvariantCulture));

    /// <summary>The palette's custom colour: asks for it as #RRGGBB and makes it the primary colour.</summary>
    public void AskColor() => ShowForm(Asking.Color, "Edit colours", "Colour (#RRGGBB):", primary, null, null);

    /// <summary>Gives the picture a new size "W H": the part that still fits stays, new room takes the secondary colour.</summary>
    public void Resize(string size)
    {
        // Accepts "800 600", "800x600" and "800,600" alike. FormOk joins its two fields with a
        // space, so anything but two parts in all is refused.
        var parts = size.Split(new[] { ' ', 'x', '×', ',' }, StringSplitOptions.RemoveEmptyEntries);
        if (parts.Length != 2 || !TryPixels(parts[0], out var w) || !TryPixels(parts[1], out var h))
        {
            Tell(FormattableString.Invariant(
                $"The width and the height must each be a whole number from 1 to {MaxSide} pixels, and together at most {Codec.MaxPixels:N0} pixels."));
            return;
        }
        // An unchanged size adds no step to the history.
        if (w == _canvas.Width && h == _canvas.Height) return;
        Drop();
        // Opens a step holding a copy of the whole picture, so it must come before Reset. While
        // that step is open, Put's writes need no tiles kept.
        _history.KeepWhole();
        // This wraps the canvas's own array without copying it, so it relies on Reset leaving that
        // array's pixels alone.
        var old = new PixelPicture(_canvas.Pixels, _canvas.Width, _canvas.Height);
        _canvas.Reset(w, h, _secondary);
        // Placed at 0, 0, so a smaller picture loses its right and bottom parts and a larger one
        // gains room there.
        PaintOps.Put(_canvas, _history, old, 0, 0);
        _history.End();
        ClampScroll();
    }

    private bool TryPixels(string text, out int n)
    {
        n = 0;
        // NumberStyles.None allows digits only, so after trimming, "+5", "-5" and "1,000" fail, as
        // do 0 and numbers above MaxSide. On failure n stays 0.
        if (!long.TryParse(text.Trim(), NumberStyles.None, CultureInfo.InvariantCulture, out var v) || v < 1 || v > MaxSide) return false;
        n = (int)v;
        return true;
    }

    // ---------- the small form ----------

    private void ShowForm(Asking what, string caption, string label1, string value1, string? label2, string? value2)
    {
        // While the page is busy the request is dropped, and _asking keeps its value.
        if (form == null || Busy) return;
        _asking = what;
        if (formCaption != null) formCaption.Text = caption;
        if (formLabel1 != null) formLabel1.Text = label1;
        // The whole value is selected, so typing replaces it.
        if (formField1 != null) { formField1.Text = value1; formField1.Select(0, value1.Length); }
        // A null label or value hides its part of the second row, which the colour and text forms
        // do not need.
        if (formLabel2 != null) { formLabel2.SetActive(label2 != null); formLabel2.Text = label2 ?? ""; }
        if (formField2 != null) { formField2.SetActive(value2 != null); formField2.Text = value2 ?? ""; }
        form.Show();
        form.BringToFront();
        if (formField1 != null) Services.Keyboard.Focus(formField1);
    }

    public void FormOk()
    {
        if (form == null || !form.ActiveSelf) return;
        var a = formField1?.Text ?? "";
        var b = formField2?.Text ?? "";
        // The purpose is taken and cleared and the form hidden before the answer is acted on, so a
        // message from Resize or Tell does not meet an open form.
        var what = _asking;
        _asking = Asking.None;
        form.Hide();
        Services.Keyboard.Focus(null);
        switch (what)
        {
            case Asking.Size: Resize(a + " " + b); break;
            case Asking.Color:
                // A colour that cannot be read leaves the primary colour as it was.
                if (ParseColor(a) is { } c) _primary = c;
                else Tell("A colour is written #RRGGBB, in hexadecimal digits.");
                break;
            case Asking.Text: Stamp(a); break;
        }
    }

    public void FormCancel()
    {
        _asking = Asking.None;
        form?.Hide();
        Services.Keyboard.Focus(null);
    }

    /// <summary>The text tool: the text asked for goes onto the picture at the point clicked, in the primary colour.</summary>
    private void AskText(int x, int y)
    {
        _textAt = (x, y);
        ShowForm(Asking.Text, "Text", "Text:", "", null, null);
    }

    /// <summary>Puts a text onto the picture where the text tool was clicked (scripts: the text at the last click).</summary>
    public void Stamp(string text)
    {
        // An empty text, or one that yields no picture, returns before Begin and leaves the
        // history untouched.
        if (text.Length == 0) return;
        if (Codec.DrawText(text, font, textSize, _primary) is not { } pic) return;
        _history.Begin();
        PaintOps.Put(_canvas, _history, pic, _textAt.x, _textAt.y, skipClear: true);
        _history.End();
    }

    // ---------- files ----------

    private static string DefaultFolder => "Pictures";

    public void Open() => AfterAsking(() =>
    {
        if (dialog == null) return;
        dialog.extension = ".png";
        dialog.Ask(false, Place != null ? FileNames.FolderOf(Place) : DefaultFolder, "", Read);
    });

    /// <summary>A picture of the user's handed over by the explorer's Edit: the window comes forward with it.</summary>
    public void EditFile(string place)
    {
        Window?.Open();
        // Until the page is loaded, the place is only remembered in _pending and nothing is read
        // here.
        if (!Loaded) { _pending = place; return; }
        AfterAsking(() => Read(place));
    }

    public void Save()
    {
        if (Busy) return;
        // An untitled picture has no place to be written to, so the user is asked for one.
        if (Place == null) SaveAs();
        else Write(Place, null);
    }

    public void SaveAs()
    {
        if (Busy || dialog == null) return;
        Drop();
        dialog.extension = ".png";
        dialog.Ask(true, Place != null ? FileNames.FolderOf(Place) : DefaultFolder, _saving.NameOf(Place), p => Write(p, null));
    }

    /// <summary>The File menu's Exit: closes the window, asking first where changes would be lost.</summary>
    public void Exit() => Window?.Close();

    public bool MayClose(appWindow window)
    {
        // True lets the window close at once. Otherwise the answer is false and the question takes
        // over, closing the window through CloseNow later. The first action follows only a
        // successful write, so a failed save leaves the window open with its picture.
        if (!modified || box == null) return true;
        Ask(() => { Forget(); window.CloseNow(); }, () => { Forget(); window.CloseNow(); });
        return false;
    }

    /// <summary>After a close: the next opening starts with a new picture.</summary>
    private void Forget()
    {
        Drop();
        _canvas.Reset(_canvas.Width, _canvas.Height, CanvasPixels.Pack(255, 255, 255));
        _history.Clear();
        _savedStamp = _history.Stamp;
        Place = null;
    }

    private void AfterAsking(Action then)
    {
        if (Busy) return;
        // With no changes, or no box to ask with, the action runs at once. Otherwise saving and
        // discarding both lead to it, saving only once the write has worked.
        if (!modified || box == null) { then(); return; }
        Ask(then, then);
    }

    private void Ask(Action saved, Action discard)
    {
        if (box == null) return;
        var name = _saving.NameOf(Place);
        string question = System switch
        {
            "linux" => $"Save changes to the image “{name}” before closing?\n\nIf you don't save, changes will be permanently lost.",
            "xp" => $"Save changes to {name}?",
            _ => $"Do you want to save changes to {name}?",
        };
        if (dialog != null) dialog.extension = ".png";
        DocumentSaving.Ask(box, dialog, Window?.title ?? "", question, System, Place, DefaultFolder, _saving.Untitled, p => Write(p, saved), discard);
    }

    private void Read(string place)
    {
        var name = FileNames.NameOf(place);
        byte[] data;
        // The file is read and decoded completely before the picture is touched, so either failure
        // leaves the present picture, its place and its history as they were.
        try { data = Services.Files.Read(place, largest); }
        catch (UserFileException ex)
        {
            Log.Log($"paint: {ex.Message}");
            Tell(ex.Fault == FileFault.TooLarge ? $"{name} is too large to open." : $"Cannot open {name}.");
            return;
        }
        if (Codec.Decode(data, out var why) is not { } pic)
        {
            Log.Log($"paint: {place}: {why}");
            Tell($"Cannot open {name}: {why}. Nothing was changed.");
            return;
        }
        // From here on nothing is refused: the new picture goes in, then the history is cleared
        // for its width, then the stamp is taken.
        Drop();
        _canvas.Take(pic.Pixels, pic.Width, pic.Height);
        _history.Clear();
        _savedStamp = _history.Stamp;
        Place = place;
        _scrollX = _scrollY = 0;
        ClampScroll();
    }

    /// <summary>Writes the picture; PNG unless the name ends in .jpg or .jpeg. <paramref name="then"/> follows when it worked.</summary>
    private void Write(string place, Action? then)
    {
        Drop();
        var name = FileNames.NameOf(place);
        // Lower case makes "photo.JPG" a JPEG as well.
        var ext = Path.GetExtension(place).ToLowerInvariant();
        var format = ext is ".jpg" or ".jpeg" ? PictureFormat.Jpeg : PictureFormat.Png;
        byte[] bytes;
        // The bytes are made in memory first, so a failed encoding never reaches the file.
        try { bytes = Codec.Encode(new PixelPicture(_canvas.Pixels, _canvas.Width, _canvas.Height), format); }
        catch (InvalidOperationException ex)
        {
            Log.Log($"paint: {ex.Message}");
            Tell($"Cannot save {name}. The file on disk has not been changed.");
            return;
        }
        try { Services.Files.Write(place, bytes); }
        catch (UserFileException ex)
        {
            Log.Log($"paint: {ex.Message}");
            Tell(DocumentSaving.WriteFailed(ex.Fault, name, System));
            return;
        }
        // Set only after the write has worked, so a failed Save As leaves the document with its
        // former place.
        Place = place;
        // Closes the open step before its stamp counts as saved. Left open, it would take in later
        // strokes under the same stamp, and the changed picture would still match the saved one.
        _history.End();
        _savedStamp = _history.Stamp;
        then?.Invoke();
    }

    private void Tell(string message)
    {
        // Without a box to show it, the message goes to the log.
        if (box != null) box.Tell(Window?.title ?? "", message);
        else Log.Log($"paint: {message}");
    }
}
