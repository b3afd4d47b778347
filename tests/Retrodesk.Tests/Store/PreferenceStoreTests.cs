/*
 * Exercises SqlitePreferenceStore on real files: exact text, separate text and integer values,
 * recovery from damaged files, two instances at once, and a killed process. Most checks close one
 * store and open another on the same path, so that the answer comes from disk and not from memory.
 * The last test runs the program itself as a child process, because only a real kill skips the
 * orderly closing of the store.
 */
using System.Diagnostics;
using Retrodesk.Host.Platform;
using Retrodesk.Tests.Support;

namespace Retrodesk.Tests.Store;

public class PreferenceStoreTests
{
    /// <summary>
    /// Asks for a temporary folder on each call, so a test must keep the returned path to open the
    /// same file again.
    /// </summary>
    private static string NewFile() => Path.Combine(Repo.TempDir("prefs"), "prefs.sqlite");
    private static readonly DateTime Now = new(2026, 12, 23, 10, 0, 0);
    /// <summary>
    /// Log lines are dropped unless a list is given, and the fixed time keeps the store independent
    /// of the clock.
    /// </summary>
    private static SqlitePreferenceStore Open(string file, List<string>? log = null) => SqlitePreferenceStore.Open(file, l => log?.Add(l), Now);

    public static TheoryData<string> Values => new()
    {
        "Robert'); DROP TABLE prefs;--",
        "",
        "   ",
        "Zoë 日本 😀👩‍👩‍👧 \u0000 end",
        new string('x', 100_000),
        "line\nbreak\ttab \"quote\" \\ %20",
    };

    [Theory]
    [MemberData(nameof(Values))]
    public void Texts_are_stored_and_read_back_exactly_after_a_restart(string value)
    {
        var file = NewFile();
        using (var store = Open(file))
        {
            store.SetString("Nome", value);
            // The value serves as a key as well, so keys go through the same quotes, control
            // characters and length. The empty text is replaced by "empty-key" in that role.
            store.SetString(value.Length > 0 ? value : "empty-key", "as a key");
        }
        using (var again = Open(file))
        {
            Assert.True(again.HasKey("Nome"));
            Assert.Equal(value, again.GetString("Nome"));
            Assert.Equal("as a key", again.GetString(value.Length > 0 ? value : "empty-key"));
            Assert.True(again.HasKey("prefs") is false);
        }
    }

    [Fact]
    public void Text_and_integer_values_are_kept_apart_per_key_and_absent_keys_read_empty()
    {
        using var store = Open(NewFile());
        Assert.False(store.HasKey("backw10"));
        Assert.Equal("", store.GetString("backw10"));
        Assert.Equal(0, store.GetInt("backw10"));
        // Both kinds are written under one key, and each write must leave the other kind's value
        // as it was. The two extremes show that the full int range is kept.
        store.SetInt("backw10", int.MinValue);
        store.SetString("backw10", "eight");
        Assert.Equal(int.MinValue, store.GetInt("backw10"));
        Assert.Equal("eight", store.GetString("backw10"));
        store.SetInt("backw10", int.MaxValue);
        Assert.Equal(int.MaxValue, store.GetInt("backw10"));
        store.DeleteAll();
        Assert.False(store.HasKey("backw10"));
        Assert.Equal("", store.GetString("backw10"));
    }

    [Theory]
    [InlineData("garbage-after-header")]
    [InlineData("truncated")]
    [InlineData("empty-table")]
    public void A_store_that_cannot_be_opened_is_moved_aside_and_a_fresh_one_starts(string damage)
    {
        var file = NewFile();
        switch (damage)
        {
            case "garbage-after-header":
                // A valid signature followed by nonsense, so the file passes for a database until
                // its contents are read. The cast keeps the low byte: i = 9 gives 279 - 256 = 23.
                File.WriteAllBytes(file, "SQLite format 3\0"u8.ToArray().Concat(Enumerable.Range(0, 8192).Select(i => (byte)(i * 31))).ToArray());
                break;
            case "truncated":
                // 200 values of 500 characters make about 100,000 characters, enough to spread
                // over many pages; keeping a third of the file then leaves its beginning intact
                // and cuts off the rest.
                using (var s = Open(file)) { for (int i = 0; i < 200; i++) s.SetString("k" + i, new string('v', 500)); }
                var bytes = File.ReadAllBytes(file);
                File.WriteAllBytes(file, bytes[..(bytes.Length / 3)]);
                break;
            case "empty-table":
                using (var s = Open(file)) { }
                // Without pooling, disposing the connection really closes the file instead of
                // keeping it open for reuse.
                using (var db = new Microsoft.Data.Sqlite.SqliteConnection($"Data Source={file};Pooling=False"))
                {
                    db.Open();
                    using var c = db.CreateCommand();
                    // The result is a sound database with a prefs table of the wrong shape, so
                    // looking for corruption or for the table's name alone wouldn't catch it.
                    c.CommandText = "DROP TABLE prefs; CREATE TABLE prefs (junk TEXT)";
                    c.ExecuteNonQuery();
                }
                break;
        }
        var log = new List<string>();
        using var store = Open(file, log);
        store.SetString("Nome", "fresh");
        Assert.Equal("fresh", store.GetString("Nome"));
        var line = Assert.Single(log);
        // SQLite's -wal and -shm companions match the pattern too when they were moved along, and
        // would spoil the count of one.
        var aside = Directory.GetFiles(Path.GetDirectoryName(file)!, "prefs.sqlite.broken-*").Where(f => !f.EndsWith("-wal") && !f.EndsWith("-shm")).ToList();
        Assert.Single(aside);
        Assert.Contains(aside[0], line);
    }

    [Fact]
    public async Task Two_instances_share_one_store_without_losing_writes()
    {
        var file = NewFile();
        using var a = Open(file);
        using var b = Open(file);
        // The two writers use different key prefixes, so no write may replace another and all 600
        // must be found. SQLite admits one writer at a time, so a set that meets a lock has to
        // wait; an exception would surface at WhenAll.
        var ta = Task.Run(() => { for (int i = 0; i < 300; i++) a.SetInt("a" + i, i); });
        var tb = Task.Run(() => { for (int i = 0; i < 300; i++) b.SetInt("b" + i, i); });
        await Task.WhenAll(ta, tb);
        for (int i = 0; i < 300; i++)
        {
            // Each instance reads what the other wrote, which a private copy in memory couldn't
            // answer.
            Assert.Equal(i, b.GetInt("a" + i));
            Assert.Equal(i, a.GetInt("b" + i));
        }
    }

    [Fact]
    public void A_set_survives_the_process_being_killed_right_after_it()
    {
        var file = NewFile();
        var program = Path.Combine(AppContext.BaseDirectory, "retrodesk.dll");
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardInput = true, RedirectStandardOutput = true, RedirectStandardError = true,
            UseShellExecute = false };
        foreach (var arg in new[] { program, "--headless", "--content", Repo.Content, "--prefs", file, "--script", "-" }) psi.ArgumentList.Add(arg);
        // Points the child's state folder into the test's own folder, away from the one of the
        // user running the tests.
        psi.Environment["XDG_STATE_HOME"] = Path.Combine(Path.GetDirectoryName(file)!, "state");
        using var p = Process.Start(psi)!;
        p.StandardInput.WriteLine("pref set-text Nome \"Ana Lúcia\"");
        p.StandardInput.WriteLine("pref set-int backw10 7");
        p.StandardInput.WriteLine("pref text Nome");
        // Keeps the program busy so that it is still running when killed; a normal exit would
        // close the store and prove nothing.
        p.StandardInput.WriteLine("frames 100000000");
        p.StandardInput.Close();
        // Blocks until the reply to "pref text" arrives. Commands run in order, so by then both
        // sets have been carried out.
        var line = p.StandardOutput.ReadLine();
        Assert.Equal("\"Ana Lúcia\"", line);
        p.Kill(entireProcessTree: true);
        // Kill only requests the end; waiting for it makes sure the child no longer holds the file
        // when it is opened below.
        p.WaitForExit();
        using var store = Open(file);
        Assert.Equal("Ana Lúcia", store.GetString("Nome"));
        Assert.Equal(7, store.GetInt("backw10"));
    }
}
