using System.Text;

namespace Retrodesk.Apps;

public enum TextEncoding { Utf8, Utf16Le, Utf16Be, Latin1 }

/// <summary>How a text file was written: its encoding, whether it began with a byte-order mark, its line ending.</summary>
public readonly record struct TextFormat(TextEncoding Encoding, bool Bom, string LineEnding)
{
    /// <summary>A new document of a system: UTF-8 without a mark, the system's own line ending.</summary>
    public static TextFormat New(string? system) => new(TextEncoding.Utf8, false, FileNames.IsLinux(system) ? "\n" : "\r\n");
}

/// <summary>
/// Text files in and out, so that a file made elsewhere goes back to disk as it came: the byte-order mark it had,
/// its encoding (UTF-8, UTF-16 either way round, or a one-byte encoding read as Latin-1, which keeps every byte),
/// its line ending. The editor holds lines ended by "\n" alone.
/// </summary>
public static class TextCodec
{
    /// <summary>The text of a file, or null when the bytes are not text (NUL bytes in a file without a UTF-16 mark).</summary>
    public static (string text, TextFormat format)? Decode(ReadOnlySpan<byte> data, string? system)
    {
        TextEncoding enc;
        bool bom = true;
        int skip;
        if (data.StartsWith((ReadOnlySpan<byte>)[0xEF, 0xBB, 0xBF])) { enc = TextEncoding.Utf8; skip = 3; }
        else if (data.StartsWith((ReadOnlySpan<byte>)[0xFF, 0xFE])) { enc = TextEncoding.Utf16Le; skip = 2; }
        else if (data.StartsWith((ReadOnlySpan<byte>)[0xFE, 0xFF])) { enc = TextEncoding.Utf16Be; skip = 2; }
        else
        {
            bom = false;
            skip = 0;
            if (data.IndexOf((byte)0) >= 0) return null;
            enc = IsUtf8(data) ? TextEncoding.Utf8 : TextEncoding.Latin1;
        }
        var body = data[skip..];
        if (enc is TextEncoding.Utf16Le or TextEncoding.Utf16Be && body.Length % 2 != 0) return null;
        string raw = Of(enc).GetString(body);
        if (enc != TextEncoding.Latin1 && raw.Contains('\0')) return null;
        var ending = Ending(raw, system);
        var text = raw.Replace("\r\n", "\n").Replace('\r', '\n');
        return (text, new TextFormat(enc, bom, ending));
    }

    /// <summary>The bytes of the text in its format, or null when the encoding cannot hold one of its characters.</summary>
    public static byte[]? Encode(string text, TextFormat format)
    {
        var body = format.LineEnding == "\n" ? text : text.Replace("\n", format.LineEnding);
        if (format.Encoding == TextEncoding.Latin1 && body.Any(c => c > 0xFF)) return null;
        var enc = Of(format.Encoding);
        var preamble = format.Bom ? Preamble(format.Encoding) : Array.Empty<byte>();
        var bytes = new byte[preamble.Length + enc.GetByteCount(body)];
        preamble.CopyTo(bytes, 0);
        enc.GetBytes(body, 0, body.Length, bytes, preamble.Length);
        return bytes;
    }

    private static byte[] Preamble(TextEncoding e) => e switch
    {
        TextEncoding.Utf8 => new byte[] { 0xEF, 0xBB, 0xBF },
        TextEncoding.Utf16Le => new byte[] { 0xFF, 0xFE },
        TextEncoding.Utf16Be => new byte[] { 0xFE, 0xFF },
        _ => Array.Empty<byte>(),
    };

    private static Encoding Of(TextEncoding e) => e switch
    {
        TextEncoding.Utf16Le => new UnicodeEncoding(bigEndian: false, byteOrderMark: false, throwOnInvalidBytes: false),
        TextEncoding.Utf16Be => new UnicodeEncoding(bigEndian: true, byteOrderMark: false, throwOnInvalidBytes: false),
        TextEncoding.Latin1 => Encoding.Latin1,
        _ => new UTF8Encoding(encoderShouldEmitUTF8Identifier: false, throwOnInvalidBytes: false),
    };

    private static bool IsUtf8(ReadOnlySpan<byte> data)
    {
        try { new UTF8Encoding(false, throwOnInvalidBytes: true).GetCharCount(data); return true; }
        catch (DecoderFallbackException) { return false; }
    }

    /// <summary>The ending most lines have; the system's own for a text of one line.</summary>
    private static string Ending(string raw, string? system)
    {
        int crlf = 0, lf = 0, cr = 0;
        for (int i = 0; i < raw.Length; i++)
        {
            if (raw[i] == '\r') { if (i + 1 < raw.Length && raw[i + 1] == '\n') { crlf++; i++; } else cr++; }
            else if (raw[i] == '\n') lf++;
        }
        if (crlf == 0 && lf == 0 && cr == 0) return TextFormat.New(system).LineEnding;
        if (crlf >= lf && crlf >= cr) return "\r\n";
        return lf >= cr ? "\n" : "\r";
    }
}
