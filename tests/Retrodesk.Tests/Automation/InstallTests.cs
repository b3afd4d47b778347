/*
 * Runs the repository's run, install and package scripts as child processes and checks what they
 * print, write to disk or show in a window. InstallTests holds the two helpers that the package
 * tests share: Sh starts a process and returns its status and output, and ExecPath decodes a
 * desktop entry's Exec line back into a path. PackageTests and DebianPackageTests build the
 * packages, unpack them into temporary folders and start the program from there. Installs are
 * steered into a temporary folder through XDG_DATA_HOME, so a new call to an install script must
 * pass that variable as well.
 */
using System.Diagnostics;
using System.Text;
using Retrodesk.Host;
using Retrodesk.Tests.Support;

namespace Retrodesk.Tests.Automation;

/// <summary>The package's build takes every core for a while: it runs alone, after the tests that keep time.</summary>
[CollectionDefinition("package build", DisableParallelization = true)]
public sealed class PackageBuildCollection;

/// <summary>The program as a user installs it: a menu entry and icons, a version, the window's icon.</summary>
public class InstallTests
{
    /// <summary>
    /// Pixel sizes of the square icons, used for both the installed files and the window's icon.
    /// The Debian test keeps its own list, so a new size has to be added there too.
    /// </summary>
    private static readonly int[] Sizes = { 16, 24, 32, 48, 64, 128, 256 };

    /// <summary>
    /// Returns the exit status without judging it, so the caller has to assert on it; a run past
    /// the time limit throws instead.
    /// </summary>
    internal static (int status, string stdout, string stderr) Sh(string file, IEnumerable<string> args, IDictionary<string, string>? env = null,
        string? cwd = null, int timeoutSeconds = 240)
    {
        // Redirected output and a changed environment both need UseShellExecute off. Without a cwd
        // the process starts in the repository's root.
        var psi = new ProcessStartInfo(file) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false, WorkingDirectory = cwd
            ?? Repo.Root };
        // ArgumentList hands over each string as one argument, so spaces, quotes and dollar signs
        // in a path need no quoting here.
        foreach (var a in args) psi.ArgumentList.Add(a);
        // Comes before the caller's variables, so that those have the last word.
        WindowRun.Neutral(psi);
        if (env != null) foreach (var (k, v) in env) psi.Environment[k] = v;
        using var p = Process.Start(psi)!;
        // Both streams are read while the process runs. A child that fills one unread pipe would
        // block on it and never exit.
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(TimeSpan.FromSeconds(timeoutSeconds)))
        {
            // The scripts start processes of their own, which would outlive a kill of the parent
            // alone.
            p.Kill(entireProcessTree: true);
            throw new TimeoutException($"{file} {string.Join(" ", args)} did not finish within {timeoutSeconds} s");
        }
        return (p.ExitCode, stdout.Result, stderr.Result);
    }

    /// <summary>The program's path as the desktop entry's Exec line gives it (one quoted argument).</summary>
    internal static string ExecPath(string entry)
    {
        // Single makes a missing or a second Exec line an error.
        var line = entry.Split('\n').Single(l => l.StartsWith("Exec=", StringComparison.Ordinal))["Exec=".Length..];
        var value = new StringBuilder();
        // First of two decodings: undoes the entry file's own escaping, where a backslash stands
        // before the character meant. For a folder a$b the file holds a\\$b, this pass leaves
        // a\$b, and the loop below gives a$b.
        for (int i = 0; i < line.Length; i++) value.Append(line[i] == '\\' && i + 1 < line.Length ? line[++i] : line[i]);
        var text = value.ToString();
        Assert.True(text.StartsWith('"') && text.EndsWith('"'), $"Exec is not one quoted argument: {line}");
        // Second decoding: undoes the quoting inside the argument. The loop bounds leave out the
        // outer quotes, and a bare quote inside fails, since it would end the argument early.
        var arg = new StringBuilder();
        for (int i = 1; i < text.Length - 1; i++)
        {
            if (text[i] == '\\') { arg.Append(text[++i]); continue; }
            Assert.NotEqual('"', text[i]);
            // A single percent sign starts a field code in an Exec line, so a literal one must be
            // doubled: 100%% in the entry is 100% in the path.
            if (text[i] == '%') { Assert.Equal('%', text[++i]); arg.Append('%'); continue; }
            arg.Append(text[i]);
        }
        return arg.ToString();
    }

    [Fact]
    public void Run_install_puts_a_valid_entry_and_icons_in_the_XDG_folders_and_uninstall_takes_them_away()
    {
        var home = Repo.TempDir("install");
        var data = Path.Combine(home, "data");
        var env = new Dictionary<string, string> { ["XDG_DATA_HOME"] = data };
        var (status, _, stderr) = Sh(Path.Combine(Repo.Root, "run"), new[] { "install" }, env);
        Assert.True(status == 0, stderr);
        var entryFile = Path.Combine(data, "applications", "retrodesk.desktop");
        var entry = File.ReadAllText(entryFile);
        Assert.Equal(Path.Combine(Repo.Root, "run"), ExecPath(entry));
        Assert.Contains("\nStartupWMClass=Retrodesk\n", entry);
        Assert.Contains("\nCategories=Game;Simulation;\n", entry);
        Assert.Contains("\nIcon=retrodesk\n", entry);
        // The validator can print hints and still exit with 0, so its output has to be empty as
        // well.
        var (valid, vout, verr) = Sh("desktop-file-validate", new[] { entryFile });
        Assert.True(valid == 0 && vout.Trim().Length == 0, vout + verr);
        foreach (var s in Sizes)
        {
            var icon = Path.Combine(data, "icons", "hicolor", $"{s}x{s}", "apps", "retrodesk.png");
            // The codec reads the picture's real dimensions, which must agree with the folder it
            // was put in.
            using var codec = SkiaSharp.SKCodec.Create(icon);
            Assert.Equal((s, s), (codec.Info.Width, codec.Info.Height));
        }
        (status, _, stderr) = Sh(Path.Combine(Repo.Root, "run"), new[] { "uninstall" }, env);
        Assert.True(status == 0, stderr);
        // Passes when the data folder is gone or empty. Folders are listed too, so even an empty
        // subfolder counts as left behind.
        Assert.False(Directory.Exists(data) && Directory.EnumerateFileSystemEntries(data, "*", SearchOption.AllDirectories).Any(),
            "left behind: " + (Directory.Exists(data) ? string.Join(", ", Directory.EnumerateFileSystemEntries(data, "*", SearchOption.AllDirectories)) : ""));
    }

    [Fact]
    public void Uninstall_takes_away_only_what_install_made_and_folders_that_were_there_stay()
    {
        var data = Path.Combine(Repo.TempDir("install-own"), "data");
        // These are the folders install itself writes to. Made beforehand, they belong to the user
        // and must survive, together with the foreign entry below.
        var before = new[] { Path.Combine(data, "icons"), Path.Combine(data, "applications") };
        foreach (var d in before) Directory.CreateDirectory(d);
        var mine = Path.Combine(data, "applications", "mine.desktop");
        File.WriteAllText(mine, "[Desktop Entry]\n");
        var env = new Dictionary<string, string> { ["XDG_DATA_HOME"] = data };
        Assert.Equal(0, Sh(Path.Combine(Repo.Root, "run"), ["install"], env).status);
        Assert.Equal(0, Sh(Path.Combine(Repo.Root, "run"), ["uninstall"], env).status);
        var left = Directory.EnumerateFileSystemEntries(data, "*", SearchOption.AllDirectories).Order(StringComparer.Ordinal);
        // The lists must match exactly: a leftover icon subfolder fails as surely as a missing
        // mine.desktop. Both are sorted because the enumeration promises no order.
        Assert.Equal(before.Append(mine).Order(StringComparer.Ordinal), left);
    }

    /// <summary>
    /// The words after the expected text are gathered into args, so the first row runs ./run
    /// install --help.
    /// </summary>
    [Theory]
    [InlineData(0, "Usage: ./run install", "install", "--help")]
    [InlineData(0, "Usage: ./run uninstall", "uninstall", "-h")]
    [InlineData(2, "./run install: unknown word \"now\"", "install", "now")]
    [InlineData(2, "./run uninstall: unknown word \"--all\"", "uninstall", "--all")]
    public void Install_and_uninstall_take_help_and_refuse_stray_words_without_touching_anything(int status, string said, params string[] args)
    {
        var data = Path.Combine(Repo.TempDir("install-words"), "data");
        var (code, stdout, stderr) = Sh(Path.Combine(Repo.Root, "run"), args, new Dictionary<string, string> { ["XDG_DATA_HOME"] = data });
        Assert.Equal(status, code);
        // Joining the streams spares the rows from naming one. As the text must come first, a
        // message on stderr passes only if stdout is empty.
        Assert.StartsWith(said, stdout + stderr);
        Assert.False(Directory.Exists(data), "the data folder was written to");
    }

    [Fact]
    public void Run_version_answers_from_the_last_build_where_no_SDK_is_to_be_found()
    {
        Assert.True(File.Exists(Path.Combine(Repo.Root, ".cache", "app", "retrodesk")), "no build in .cache/app: run ./test, which makes one");
        if (Sh("unshare", ["--mount", "--fork", "true"]).status != 0) return; // not root: the SDK cannot be hidden here
        var dotnetRoot = Path.GetDirectoryName(new FileInfo("/usr/bin/dotnet").ResolveLinkTarget(true)?.FullName ?? "/usr/share/dotnet")!;
        // The empty tmpfs covers the SDK's folder only inside the new mount namespace and vanishes
        // with it. Exit codes 90 and 91 tell a failed mount and a still visible SDK from a failure
        // of run itself.
        var (status, stdout, stderr) = Sh("unshare", ["--mount", "--fork", "bash", "-c",
            $"mount -t tmpfs tmpfs '{dotnetRoot}' || exit 90; test ! -e '{dotnetRoot}/dotnet' || exit 91; '{Repo.Root}/run' --version"]);
        Assert.True(status == 0, $"exit {status}: {stderr}");
        Assert.StartsWith($"retrodesk {File.ReadAllText(Path.Combine(Repo.Root, "VERSION")).Trim()}", stdout);
        Assert.Contains("no .NET SDK here, so the last build runs as it is", stderr);
    }

    /// <summary>Runs scripts/install for a stand-in program in FOLDER under a home of its own.</summary>
    private static (int status, string stderr, string home, string data, string program) InstallFrom(string tempName, string folder)
    {
        var home = Repo.TempDir(tempName);
        var dir = Path.Combine(home, folder);
        Directory.CreateDirectory(dir);
        var program = Path.Combine(dir, "retrodesk");
        File.WriteAllText(program, "#!/bin/sh\n");
        // WriteAllText creates the file without the execute bit, so it is added here. The call is
        // unsupported on Windows, hence the check.
        if (OperatingSystem.IsLinux()) File.SetUnixFileMode(program, UnixFileMode.UserRead | UnixFileMode.UserExecute);
        var data = Path.Combine(home, "data");
        // HOME points to the same temporary folder, so a file written by way of the home folder
        // would show up in the caller's listing.
        var (status, _, stderr) = Sh(Path.Combine(Repo.Root, "scripts", "install"),
            new[] { "--exec", program, "--icons", Path.Combine(Repo.Content, "icons", "app") },
            new Dictionary<string, string> { ["XDG_DATA_HOME"] = data, ["HOME"] = home });
        // The status goes back unchecked because one caller expects success and the other a
        // refusal.
        return (status, stderr, home, data, program);
    }

    /// <summary>
    /// The last row gathers the characters that need care in an Exec line: dollar, backtick, quote
    /// and backslash take an escape, and percent is doubled.
    /// </summary>
    [Theory]
    [InlineData("plain")]
    [InlineData("with space")]
    [InlineData("odd $HOME `x` \"q\" back\\slash 100%")]
    public void The_entry_gives_any_program_path_as_one_argument(string folder)
    {
        var (status, stderr, home, data, program) = InstallFrom("install-path", folder);
        Assert.True(status == 0, stderr);
        // Nothing but the XDG data folder was written to.
        Assert.Equal(new[] { "data", folder }.Order(StringComparer.Ordinal),
            Directory.GetFileSystemEntries(home).Select(Path.GetFileName).Order(StringComparer.Ordinal));
        var entryFile = Path.Combine(data, "applications", "retrodesk.desktop");
        Assert.Equal(program, ExecPath(File.ReadAllText(entryFile)));
        var (valid, vout, verr) = Sh("desktop-file-validate", new[] { entryFile });
        Assert.True(valid == 0 && vout.Trim().Length == 0, vout + verr);
    }

    /// <summary>
    /// Written out raw, the first path would add a second Exec key to the entry, and the second
    /// could open a new group. Both are legal folder names on Linux, so the helper can create them.
    /// </summary>
    [Theory]
    [InlineData("a\nExec=/bin/false")]
    [InlineData("a\r[Desktop Action x]")]
    public void A_program_path_with_a_line_break_is_refused_and_nothing_is_written(string folder)
    {
        var (status, stderr, _, data, _) = InstallFrom("install-break", folder);
        Assert.NotEqual(0, status);
        Assert.Contains("line break", stderr);
        Assert.False(Directory.Exists(data), "the data folder was written to");
    }

    [Fact]
    public void The_version_comes_from_the_version_file_and_opens_the_debug_log()
    {
        var number = File.ReadAllText(Path.Combine(Repo.Root, "VERSION")).Trim();
        Assert.Equal(number, VersionInfo.Number);
        var (status, stdout, _) = Sh("dotnet", new[] { Path.Combine(AppContext.BaseDirectory, "retrodesk.dll"), "--version" });
        Assert.Equal(0, status);
        // Escape keeps the dots of the number literal. The commit part is optional, so a build
        // that knows no commit passes too.
        Assert.Matches($"^retrodesk {System.Text.RegularExpressions.Regex.Escape(number)}( \\(commit [0-9a-f]{{7,}}\\))?$", stdout.Trim());
        using var host = new TestHost("host fetch");
        Assert.Equal($"retrodesk {VersionInfo.Text}", host.LogLines.First());
    }

    [Fact]
    public void The_window_carries_our_icon_at_every_size_and_its_class_stays_Retrodesk()
    {
        Assert.True(WindowRun.Available, "Xvfb is not installed: run ./test, which installs it");
        var dir = Repo.TempDir("icon");
        // Must outlast the polling loop below, which makes 150 tries 0.1 s apart: about 15 s plus
        // the time xprop takes.
        File.WriteAllText(Path.Combine(dir, "script.txt"), "sleep 20\n");
        var program = Path.Combine(AppContext.BaseDirectory, "retrodesk.dll");
        // The window is looked at from outside while it is up; the script keeps it up for long enough.
        var check = $$"""
            dotnet '{{program}}' --content '{{Repo.Content}}' --prefs '{{dir}}/prefs.sqlite' --script '{{dir}}/script.txt' >'{{dir}}/out' 2>&1 &
            pid=$!
            for i in $(seq 1 150); do
              xprop -len 100000000 -name Retrodesk _NET_WM_ICON 2>/dev/null | grep -q 'Icon (256 x 256)' && break
              sleep 0.1
            done
            xprop -name Retrodesk WM_CLASS
            xprop -len 100000000 -name Retrodesk _NET_WM_ICON | grep 'Icon ('
            kill $pid
            """;
        // The script's status is that of its last command, kill, so a program that has already
        // ended shows up as a failure. The program's own output goes to a file and stays out of
        // the text checked below.
        File.WriteAllText(Path.Combine(dir, "check.sh"), check);
        using var display = new VirtualDisplay();
        var (status, stdout, stderr) = Sh("bash", new[] { Path.Combine(dir, "check.sh") },
            new Dictionary<string, string>
            {
                ["XDG_STATE_HOME"] = Path.Combine(dir, "state"), ["XDG_DATA_HOME"] = Path.Combine(dir, "data"),
                ["DISPLAY"] = display.Name, ["XAUTHORITY"] = display.Authority,
            },
            timeoutSeconds: 120);
        Assert.True(status == 0, stdout + stderr);
        Assert.Contains("WM_CLASS(STRING) = \"Retrodesk\", \"Retrodesk\"", stdout);
        foreach (var s in Sizes) Assert.Contains($"Icon ({s} x {s})", stdout);
    }
}

/// <summary>A package made, unpacked elsewhere and run there without the SDK.</summary>
[Collection("package build")]
public class PackageTests
{
    [Fact]
    public void The_package_runs_a_headless_script_where_no_SDK_is_to_be_found()
    {
        var work = Repo.TempDir("package");
        var (status, stdout, stderr) = InstallTests.Sh(Path.Combine(Repo.Root, "scripts", "package"), new[] { "--tar", work }, timeoutSeconds: 300);
        Assert.True(status == 0, stderr);
        var number = File.ReadAllText(Path.Combine(Repo.Root, "VERSION")).Trim();
        var tarball = Path.Combine(work, $"retrodesk-{number}-linux-x64.tar.gz");
        // Stdout must hold the tarball's path and nothing else, so progress messages of the
        // package script belong on stderr.
        Assert.Equal(tarball, stdout.Trim());
        var unpacked = Path.Combine(work, "unpacked");
        Directory.CreateDirectory(unpacked);
        Assert.Equal(0, InstallTests.Sh("tar", new[] { "-C", unpacked, "-xzf", tarball }).status);
        var root = Path.Combine(unpacked, $"retrodesk-{number}");
        // The list mixes files and folders, so either kind is accepted under a name.
        foreach (var f in new[] { "retrodesk", "install.sh", "README.md", "VERSION", "LICENSE", "docs/automation.md", "content/scenes",
            "content/fonts/LICENSES", "LICENSES/THIRD-PARTY.md", "lib/retrodesk" })
            Assert.True(File.Exists(Path.Combine(root, f)) || Directory.Exists(Path.Combine(root, f)), $"the package lacks {f}");
        // What only the makers of the content need stays out.
        foreach (var f in new[] { "content/contact-sheet", "content/ASSETS.md", "content/clips/test-short.webm" })
            Assert.False(File.Exists(Path.Combine(root, f)) || Directory.Exists(Path.Combine(root, f)), $"the package holds {f}");
        var readme = File.ReadAllText(Path.Combine(root, "README.md"));
        foreach (var pkg in new[] { "libvlc5", "chromium", "libx11-6" }) Assert.Contains(pkg, readme);

        File.WriteAllText(Path.Combine(work, "script.txt"), """
            frames 3
            expect screen.size == [1280, 720]
            expect browser.opened == []
            scene
            """);
        // The SDK's folder is covered by an empty one, in a mount namespace of this run's own.
        var dotnetRoot = Path.GetDirectoryName(new FileInfo("/usr/bin/dotnet").ResolveLinkTarget(true)?.FullName ?? "/usr/share/dotnet")!;
        // The first two lines hide the SDK and are cut off by position further down, so they must
        // stay first. The headless run stops the script on failure; the window run comes last, so
        // its status becomes the script's.
        var run = $"""
            mount -t tmpfs tmpfs '{dotnetRoot}' || exit 90
            test ! -e '{dotnetRoot}/dotnet' || exit 91
            cd '{root}'
            ./retrodesk --version
            ./retrodesk --headless --prefs '{work}/prefs.sqlite' --script '{work}/script.txt' || exit $?
            ./retrodesk --prefs '{work}/prefs.sqlite' --scene bot10 --script '{work}/window.txt'
            """;
        var shot = Path.Combine(WindowRun.ScreenshotDir("package"), "bot10-from-package.png");
        // A picture from an earlier run would satisfy the size check even if no new one was taken.
        // Deleting a missing file does nothing.
        File.Delete(shot);
        File.WriteAllText(Path.Combine(work, "window.txt"), $"""
            wait 2
            screenshot "{shot}"
            scene
            """);
        using var display = new VirtualDisplay();
        // Without the right to make a mount namespace (not root) the SDK stays in sight; the run shows the rest.
        bool hide = InstallTests.Sh("unshare", new[] { "--mount", "--fork", "true" }).status == 0;
        // Drops the mount and the test for it; without a namespace of its own the run must not
        // attempt them.
        if (!hide) run = string.Join("\n", run.Split('\n').Skip(2));
        var (rs, rout, rerr) = hide
            ? InstallTests.Sh("unshare", new[] { "--mount", "--fork", "bash", "-c", run }, Env())
            : InstallTests.Sh("bash", new[] { "-c", run }, Env());
        // The short PATH and the HOME in the work folder keep tools and settings of the user's
        // account out of the run.
        Dictionary<string, string> Env() =>
            new()
            {
                ["PATH"] = "/usr/bin:/bin", ["HOME"] = work, ["XDG_STATE_HOME"] = Path.Combine(work, "state"), ["DOTNET_ROOT"] = "",
                ["DISPLAY"] = display.Name, ["XAUTHORITY"] = display.Authority,
            };
        Assert.True(rs == 0, $"exit {rs}\n{rout}\n{rerr}");
        Assert.StartsWith($"retrodesk {number}", rout);
        // This scene name comes from the headless run; the next one comes from the window run,
        // which was started with --scene bot10.
        Assert.Contains("\"start\"", rout);
        Assert.Contains("\"bot10\"", rout);
        using var codec = SkiaSharp.SKCodec.Create(shot);
        Assert.Equal((1280, 720), (codec.Info.Width, codec.Info.Height));

        // Its install.sh makes the entry start the unpacked program.
        var data = Path.Combine(work, "data");
        // Started from the work folder rather than the package's own, so install.sh has to find
        // its program without help from the current folder.
        var (istatus, _, ierr) = InstallTests.Sh(Path.Combine(root, "install.sh"), Array.Empty<string>(), new Dictionary<string,
            string> { ["XDG_DATA_HOME"] = data }, cwd: work);
        Assert.True(istatus == 0, ierr);
        var entry = Path.Combine(data, "applications", "retrodesk.desktop");
        Assert.Equal(Path.Combine(root, "retrodesk"), InstallTests.ExecPath(File.ReadAllText(entry)));
        Assert.Equal(0, InstallTests.Sh("desktop-file-validate", new[] { entry }).status);
        Assert.True(File.Exists(Path.Combine(data, "icons", "hicolor", "256x256", "apps", "retrodesk.png")));
        Assert.Equal(0, InstallTests.Sh(Path.Combine(root, "install.sh"), new[] { "--uninstall" }, new Dictionary<string,
            string> { ["XDG_DATA_HOME"] = data }).status);
        Assert.False(File.Exists(entry));
    }
}

/// <summary>The Debian package: its contents and metadata, checked with the tools a distribution uses, and run from a scratch root.</summary>
[Collection("package build")]
public class DebianPackageTests
{
    /// <summary>
    /// Fixes the longer time limit for package builds. It takes no environment, so calls that need
    /// one go to InstallTests.Sh directly.
    /// </summary>
    private static (int status, string stdout, string stderr) Sh(string file, params string[] args) => InstallTests.Sh(file, args, timeoutSeconds: 300);

    [Fact]
    public void The_packages_repeat_byte_for_byte_and_the_debian_one_installs_validates_and_runs()
    {
        var first = Repo.TempDir("deb-a");
        var second = Repo.TempDir("deb-b");
        // Two complete builds into separate folders; called without --tar, the script has to leave
        // both the tarball and the .deb.
        foreach (var dir in new[] { first, second })
        {
            var (status, _, stderr) = Sh(Path.Combine(Repo.Root, "scripts", "package"), dir);
            Assert.True(status == 0, stderr);
        }
        var version = File.ReadAllText(Path.Combine(Repo.Root, "VERSION")).Trim();
        var deb = Path.Combine(first, $"retrodesk_{version}_amd64.deb");
        // Comparing whole files means that build times, file order or temporary paths must not
        // leak into either package.
        foreach (var name in new[] { $"retrodesk-{version}-linux-x64.tar.gz", Path.GetFileName(deb) })
            Assert.True(File.ReadAllBytes(Path.Combine(first, name)).SequenceEqual(File.ReadAllBytes(Path.Combine(second, name))),
                $"{name} differs between two builds");

        var info = Sh("dpkg-deb", "-I", deb).stdout;
        // dpkg-deb indents the control fields by one space. The line breaks on both sides make the
        // match exact, so 1.2 would not pass for 1.2.1.
        Assert.Contains($"\n Version: {version}\n", info);
        var depends = info.Split('\n').Single(l => l.StartsWith(" Depends: ", StringComparison.Ordinal));
        // Matches by substring, so libicu also accepts package names that go on with a version
        // number.
        foreach (var pkg in new[] { "libgl1", "libx11-6", "libasound2", "libvlc5", "libicu", "libssl3", "xdg-utils" }) Assert.Contains(pkg, depends);

        var listing = Sh("dpkg-deb", "-c", deb).stdout;
        // The path is the last column of the listing. Splitting on spaces works only for paths
        // without any, which holds for the wanted ones.
        var files = listing.Split('\n', StringSplitOptions.RemoveEmptyEntries).Select(l => l.Split(' ', StringSplitOptions.RemoveEmptyEntries)[^1]).ToHashSet();
        string[] wanted =
        [
            "./usr/bin/retrodesk", "./usr/lib/retrodesk/retrodesk", "./usr/share/retrodesk/content/settings.yaml",
            "./usr/share/applications/io.github.retrodesk.Retrodesk.desktop", "./usr/share/metainfo/io.github.retrodesk.Retrodesk.metainfo.xml",
            "./usr/share/man/man1/retrodesk.1.gz", "./usr/share/bash-completion/completions/retrodesk", "./usr/share/doc/retrodesk/copyright",
            .. new[] { 16, 24, 32, 48, 64, 128, 256 }.Select(s => $"./usr/share/icons/hicolor/{s}x{s}/apps/retrodesk.png"),
        ];
        foreach (var f in wanted) Assert.Contains(f, files);
        Assert.DoesNotContain(files, f => f.Contains("contact-sheet", StringComparison.Ordinal) || f.EndsWith(".pdb", StringComparison.Ordinal));
        // The owner must be root for each entry, whichever account ran the build.
        Assert.All(listing.Split('\n', StringSplitOptions.RemoveEmptyEntries), l => Assert.Contains(" root/root ", l));

        var root = Path.Combine(Repo.TempDir("deb-root"), "root");
        // Only unpacks: nothing is registered with the system and no maintainer scripts run, so
        // the test needs no root rights.
        Assert.Equal(0, Sh("dpkg", "-x", deb, root).status);
        // With --no-net the validator does not try to reach the addresses in the metadata, so the
        // result does not depend on a connection.
        var (valid, vout, verr) = Sh("appstreamcli", "validate", "--no-net",
            Path.Combine(root, "usr/share/metainfo/io.github.retrodesk.Retrodesk.metainfo.xml"));
        Assert.True(valid == 0, vout + verr);
        (valid, vout, verr) = Sh("desktop-file-validate", Path.Combine(root, "usr/share/applications/io.github.retrodesk.Retrodesk.desktop"));
        Assert.True(valid == 0 && vout.Trim().Length == 0, vout + verr);
        // The -n option makes bash check the syntax without running the completion script.
        Assert.Equal(0, Sh("bash", "-n", Path.Combine(root, "usr/share/bash-completion/completions/retrodesk")).status);
        var man = Sh("bash", "-c", $"gzip -dc '{root}/usr/share/man/man1/retrodesk.1.gz'").stdout;
        Assert.Contains(".TH RETRODESK \"1\"", man);
        // Man page source writes a literal hyphen as a backslash and a hyphen, so the option
        // appears there as \-\-headless.
        Assert.Contains("\\-\\-headless", man);
        if (File.Exists("/usr/bin/lintian"))
        {
            var lint = Sh("lintian", deb);
            // The added line break lets an error on the first line match too. Only errors count;
            // warnings pass.
            Assert.DoesNotContain("\nE: ", "\n" + lint.stdout);
        }

        // From the scratch root, as the launcher starts it.
        var program = Path.Combine(root, "usr/lib/retrodesk/retrodesk");
        var content = Path.Combine(root, "usr/share/retrodesk/content");
        var (vs, version_, _) = Sh(program, "--content", content, "--version");
        Assert.Equal(0, vs);
        Assert.StartsWith($"retrodesk {version}", version_);
        var script = Path.Combine(Repo.TempDir("deb-script"), "script.txt");
        File.WriteAllText(script, "frames 3\nscene\n");
        // The script's temporary folder also takes the state, configuration and preferences, so
        // the run neither reads nor changes the user's own.
        var (rs, rout, rerr) = InstallTests.Sh(program,
            ["--content", content, "--headless", "--prefs", Path.Combine(Path.GetDirectoryName(script)!, "p.sqlite"), "--script", script],
            new Dictionary<string, string> { ["XDG_STATE_HOME"] = Path.GetDirectoryName(script)!, ["XDG_CONFIG_HOME"] = Path.GetDirectoryName(script)! });
        Assert.True(rs == 0, rerr);
        // The whole output is compared, so frames must print nothing and scene just the quoted
        // name.
        Assert.Equal("\"start\"", rout.Trim());
        // The launcher holds absolute paths, which do not lead into the scratch root. Its text is
        // checked instead, and the run above passes the same --content option by hand.
        Assert.Contains("exec /usr/lib/retrodesk/retrodesk --content /usr/share/retrodesk/content \"$@\"",
            File.ReadAllText(Path.Combine(root, "usr/bin/retrodesk")));
    }
}
