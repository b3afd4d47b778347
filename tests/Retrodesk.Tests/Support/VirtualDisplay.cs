using System.Buffers.Binary;
using System.Diagnostics;
using System.Security.Cryptography;
using System.Text;

namespace Retrodesk.Tests.Support;

/// <summary>
/// A virtual display (Xvfb) of a test's own. The server takes its number itself and tells it once it is ready
/// (<c>-displayfd</c>), so displays started at the same moment by tests in parallel never reach for the same number;
/// only programs holding its key (a fresh cookie in a file of its own) may connect. Disposing it ends the server.
/// </summary>
public sealed class VirtualDisplay : IDisposable
{
    private readonly Process _server;
    private readonly StringBuilder _said = new();

    /// <summary>The display's name, as DISPLAY takes it (":N").</summary>
    public string Name { get; }
    /// <summary>The file with the display's key, as XAUTHORITY takes it.</summary>
    public string Authority { get; }

    /// <summary>Starts a display of <paramref name="size"/> pixels (WxH) at 24 bits; <paramref name="options"/> go to the server.</summary>
    public VirtualDisplay(string size = "1280x720", params string[] options)
    {
        if (!WindowRun.Available) throw new InvalidOperationException("Xvfb is not installed: run ./test, which installs it");
        Authority = Path.Combine(Repo.TempDir("display"), "key");
        WriteKey(Authority);
        var psi = new ProcessStartInfo("Xvfb") { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in new[] { "-displayfd", "1", "-auth", Authority, "-nolisten", "tcp", "-screen", "0", $"{size}x24" }) psi.ArgumentList.Add(a);
        foreach (var a in options) psi.ArgumentList.Add(a);
        _server = Process.Start(psi)!;
        _server.ErrorDataReceived += (_, e) => { if (e.Data != null) lock (_said) _said.AppendLine(e.Data); };
        _server.BeginErrorReadLine();
        var number = _server.StandardOutput.ReadLineAsync();
        if (!number.Wait(TimeSpan.FromMinutes(2)) || !int.TryParse(number.Result, out int n))
        {
            End();
            lock (_said) throw new InvalidOperationException($"Xvfb gave no display number: {_said}");
        }
        Name = ":" + n;
    }

    /// <summary>Points a program at this display.</summary>
    public void Apply(ProcessStartInfo psi)
    {
        psi.Environment["DISPLAY"] = Name;
        psi.Environment["XAUTHORITY"] = Authority;
    }

    /// <summary>What the server wrote to its error output so far.</summary>
    public string Said { get { lock (_said) return _said.ToString(); } }

    public void Dispose()
    {
        End();
        _server.Dispose();
    }

    private void End()
    {
        try
        {
            if (!_server.HasExited) _server.Kill();
            _server.WaitForExit(60_000);
        }
        catch (InvalidOperationException) { }
    }

    /// <summary>
    /// A key file with one cookie for any display on this machine: the display's number is not known before the
    /// server has taken it, and the server itself reads every cookie of the file.
    /// </summary>
    private static void WriteKey(string path)
    {
        var name = "MIT-MAGIC-COOKIE-1"u8.ToArray();
        var cookie = RandomNumberGenerator.GetBytes(16);
        using var f = new MemoryStream();
        void Field(ReadOnlySpan<byte> b)
        {
            Span<byte> length = stackalloc byte[2];
            BinaryPrimitives.WriteUInt16BigEndian(length, (ushort)b.Length);
            f.Write(length);
            f.Write(b);
        }
        Span<byte> family = stackalloc byte[2];
        BinaryPrimitives.WriteUInt16BigEndian(family, 0xFFFF);
        f.Write(family);
        Field([]);
        Field([]);
        Field(name);
        Field(cookie);
        File.WriteAllBytes(path, f.ToArray());
    }
}
