using System.Text;

namespace Retrodesk.Web;

/// <summary>Text that a page chose, made safe for one line of the log: no page can begin a line of its own.</summary>
public static class PageText
{
    /// <summary>The text with every control character (line breaks included) written as an escape: \n, \r, \t, \u001b.</summary>
    public static string Escape(string text)
    {
        int i = 0;
        while (i < text.Length && !Escapes(text[i])) i++;
        if (i == text.Length) return text;
        var b = new StringBuilder(text.Length + 16).Append(text, 0, i);
        for (; i < text.Length; i++)
        {
            char c = text[i];
            if (!Escapes(c)) { b.Append(c); continue; }
            b.Append(c switch
            {
                '\n' => "\\n",
                '\r' => "\\r",
                '\t' => "\\t",
                '\\' => "\\\\",
                _ => $"\\u{(int)c:x4}",
            });
        }
        return b.ToString();
    }

    // The backslash too, so that an escape in the log reads one way only.
    private static bool Escapes(char c) => char.IsControl(c) || c is '\u2028' or '\u2029' || c == '\\';
}
