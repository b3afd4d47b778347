/*
 * Checks what the preference store does when its file is locked, immutable, not a database, shared
 * by several processes or cut off by a kill. Some tests open SqlitePreferenceStore in the test
 * process and read its log messages; others run the whole program through Cli and look at its exit
 * status and output. A typical test gets a path from NewFile, fills it with Seed, brings about the
 * fault, then writes through the store. What survived is judged by opening the file afresh or by
 * comparing its bytes and its neighbours with those noted before.
 */
using System.Diagnostics;
using Microsoft.Data.Sqlite;
using Retrodesk.Host.Platform;
using Retrodesk.Tests.Support;

namespace Retrodesk.Tests.Store;

/// <summary>A store that is busy, unwritable or not a store at all never costs the user what they had.</summary>
public class StoreFaultTests(Xunit.Abstractions.ITestOutputHelper output)
{
    private static readonly DateTime Now = new(2026, 12, 23, 10, 0, 0);
    private static string NewFile() => Path.Combine(Repo.TempDir("prefs"), "prefs.sqlite");

    /// <summary>
    /// Messages go into the caller's list, so a test can count them, and the short busy time keeps
    /// a test on a locked file from waiting long.
    /// </summary>
    private static SqlitePreferenceStore Open(string file, List<string> log, double busySeconds = 0.3) =>
        SqlitePreferenceStore.Open(file, log.Add, Now, TimeSpan.FromSeconds(busySeconds), TimeSpan.Zero);

    /// <summary>
    /// The store is disposed before this returns, so the caller can lock the file, freeze it or
    /// read its bytes without this connection in the way.
    /// </summary>
    private static void Seed(string file)
    {
        using var s = SqlitePreferenceStore.Open(file, _ => { }, Now);
        s.SetString("Nome", "Ana");
        s.SetInt("backw10", 3);
    }

    /// <summary>
    /// Only the directory part of the path matters, so the file named need not exist. The names are
    /// sorted because GetFiles promises no order and two listings are compared whole;
    /// subdirectories are not listed.
    /// </summary>
    private static string[] Siblings(string file) => Directory.GetFiles(Path.GetDirectoryName(file)!).Select(Path.GetFileName).Order().ToArray()!;

    [Theory]
    [InlineData("exclusive")]   // another program holds the whole file: nothing can even be read
    [InlineData("writer")]      // another program is in the middle of a long write: reads go on
    public void A_store_held_locked_elsewhere_is_never_moved_and_catches_up_once_free(string how)
    {
        var file = NewFile();
        Seed(file);
        // Without pooling, Dispose really closes the connection and lets go of its locks instead
        // of keeping it open for reuse.
        var holder = new SqliteConnection($"Data Source={file};Pooling=False");
        holder.Open();
        using (var c = holder.CreateCommand())
        {
            // The transaction is left open with a row uncommitted, which is what holds the lock.
            // BEGIN EXCLUSIVE alone still lets readers in when a database uses write-ahead
            // logging, so the locking mode is set first to shut them out in either journal mode.
            c.CommandText = how == "exclusive"
                ? "PRAGMA locking_mode = EXCLUSIVE; BEGIN EXCLUSIVE; INSERT INTO prefs(key, text_value) VALUES('other', 'x')"
                : "BEGIN IMMEDIATE; INSERT INTO prefs(key, text_value) VALUES('other', 'x')";
            c.ExecuteNonQuery();
        }
        var log = new List<string>();
        var store = Open(file, log);
        if (how == "writer") Assert.Equal("Ana", store.GetString("Nome"));
        store.SetString("Nome", "Bia");
        store.SetInt("backvista", 2);
        Assert.True(store.InMemory);
        Assert.Equal("Bia", store.GetString("Nome"));
        Assert.Equal(2, store.GetInt("backvista"));
        // Two writes failed to reach the file, yet the user is told only once.
        Assert.Single(log, l => l.Contains("will not be kept"));
        Assert.Contains(log, l => l.Contains("locked") && l.Contains("left as it is"));
        Assert.DoesNotContain(Siblings(file), n => n.Contains("broken"));

        using (var c = holder.CreateCommand()) { c.CommandText = "ROLLBACK"; c.ExecuteNonQuery(); }
        holder.Dispose();
        // The lock is gone, but it takes a write to show it: this one must reach the file and
        // carry along the two values held in memory so far.
        store.SetInt("backw8", 1);
        Assert.False(store.InMemory);
        Assert.Contains(log, l => l.Contains("can be written again"));
        store.Dispose();

        using var again = SqlitePreferenceStore.Open(file, _ => { }, Now);
        // Bia and 2 were set during the lock, 3 comes from Seed and must be untouched, and 1 was
        // set after the release.
        Assert.Equal(("Bia", 3, 2, 1), (again.GetString("Nome"), again.GetInt("backw10"), again.GetInt("backvista"), again.GetInt("backw8")));
    }

    [Fact]
    public void An_immutable_store_is_read_and_new_choices_are_kept_in_memory_with_one_message()
    {
        var file = NewFile();
        Seed(file);
        var before = File.ReadAllBytes(file);
        Process.Start("chattr", ["+i", file])!.WaitForExit();
        // The exit status of chattr is not looked at; trying to open the file for writing shows
        // whether the flag took hold, whatever the reason it did not.
        if (CanWrite(file)) return; // the file system has no immutable flag here
        // The flag must come off even when an assertion fails, or the file could be neither
        // changed nor deleted afterwards.
        try
        {
            var log = new List<string>();
            using (var store = Open(file, log))
            {
                Assert.Equal("Ana", store.GetString("Nome"));
                store.SetString("Nome", "Bia");
                store.SetInt("backw10", 9);
                store.SetInt("backw10", 10);
                Assert.Equal(("Bia", 10), (store.GetString("Nome"), store.GetInt("backw10")));
                Assert.True(store.HasKey("Nome"));
                // The file still holds Ana and cannot change, so the deletion has to hide the
                // stored value as well as drop those in memory.
                store.DeleteAll();
                Assert.False(store.HasKey("Nome"));
                store.SetString("Nome", "Cy");
                Assert.Equal("Cy", store.GetString("Nome"));
                Assert.Single(log, l => l.Contains("will not be kept"));
            }
            // Looked for after the store is disposed, so that a message logged while closing
            // counts too.
            Assert.Contains(log, l => l.Contains("could not be saved"));
            Assert.Equal(before, File.ReadAllBytes(file));
            Assert.DoesNotContain(Siblings(file), n => n.Contains("broken"));
        }
        finally { Process.Start("chattr", ["-i", file])!.WaitForExit(); }
    }

    private static bool CanWrite(string file)
    {
        // FileMode.Open neither creates nor truncates, so the probe leaves the content alone.
        try { using var f = new FileStream(file, FileMode.Open, FileAccess.ReadWrite); return true; }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException) { return false; }
    }

    public static TheoryData<string> NotStores => new() { "text", "picture", "folder", "device", "pipe", "empty-path", "under-a-file" };

    private static string Make(string kind, string dir)
    {
        var path = Path.Combine(dir, "prefs.sqlite");
        switch (kind)
        {
            case "text": File.WriteAllText(path, "name=Ana\n"); break;
            case "picture": File.WriteAllBytes(path, [0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A, 0, 0, 0, 13, 1, 2, 3, 4, 5, 6, 7, 8]); break;
            case "folder": Directory.CreateDirectory(path); break;
            case "device": return "/dev/null";
            // Opening a pipe for reading alone blocks until a writer comes, so careless handling
            // would hang here rather than fail.
            case "pipe": Process.Start("mkfifo", [path])!.WaitForExit(); break;
            case "empty-path": return "";
            // A plain file stands where a parent directory would be needed, so the directory
            // cannot be created either.
            case "under-a-file": File.WriteAllText(path, "x"); return Path.Combine(path, "inner", "prefs.sqlite");
        }
        return path;
    }

    [Theory]
    [MemberData(nameof(NotStores))]
    public void A_path_that_is_not_a_store_is_refused_and_left_untouched(string kind)
    {
        var dir = Repo.TempDir("notstore");
        var path = Make(kind, dir);
        var before = Siblings(Path.Combine(dir, "x"));
        var ex = Assert.Throws<PreferenceStoreUnusableException>(() => SqlitePreferenceStore.Open(path, _ => { }, Now));
        Assert.NotEmpty(ex.Message);
        Assert.Equal(before, Siblings(Path.Combine(dir, "x")));
        Assert.True(File.Exists("/dev/null"));

        // Given on the command line it is a usage error: one line, status 2.
        var (status, stdout, stderr) = Cli.Run(["--headless", "--content", Repo.Content, "--prefs", path, "--script", "-"], "scene\n");
        Assert.Equal(2, status);
        Assert.Equal("", stdout);
        Assert.StartsWith("retrodesk: --prefs: ", stderr);
        // TrimEnd drops the final line break, which would otherwise count as a second, empty line.
        Assert.Single(stderr.TrimEnd().Split('\n'));
        Assert.Equal(before, Siblings(Path.Combine(dir, "x")));
    }

    [Fact]
    public void An_unusable_default_store_leaves_the_program_running_in_memory_and_says_so()
    {
        // A folder takes the store's place, which Open refuses in the test above; here the host
        // must carry on instead.
        var dir = Path.Combine(Repo.TempDir("prefsdir"), "prefs.sqlite");
        Directory.CreateDirectory(dir);
        using var host = new TestHost("nav A", prefsPath: dir);
        host.Prefs.SetString("Nome", "Ana");
        Assert.Equal("Ana", host.Prefs.GetString("Nome"));
        Assert.Contains(host.LogLines, l => l.Contains("will not be kept"));
        Assert.True(Directory.Exists(dir));
    }

    [Fact]
    public async Task Eight_processes_share_one_store_and_lose_nothing()
    {
        var file = NewFile();
        const int each = 60;
        var runs = Enumerable.Range(0, 8).Select(n => Task.Run(() =>
        {
            // Keys carry the process number, so no process may overwrite another's: p2_3 must end
            // as 3 * 7 + 2 = 23. The text t2 is rewritten on each round and must end as "run 2 at
            // 59".
            var script = string.Join("\n", Enumerable.Range(0, each).Select(i => $"pref set-int p{n}_{i} {i * 7 + n}\npref set-text t{n} \"run {n} at {i}\""));
            return Cli.Run(["--headless", "--content", Repo.Content, "--prefs", file, "--script", "-"], script + "\n", timeoutMs: 120_000);
        })).ToArray();
        await Task.WhenAll(runs);
        Assert.All(runs, r => Assert.True(r.Result.status == 0, r.Result.stderr));
        using var store = SqlitePreferenceStore.Open(file, _ => { }, Now);
        int lost = 0;
        for (int n = 0; n < 8; n++)
        {
            for (int i = 0; i < each; i++) if (store.GetInt($"p{n}_{i}") != i * 7 + n) lost++;
            if (store.GetString($"t{n}") != $"run {n} at {each - 1}") lost++;
        }
        Assert.Equal(0, lost);
    }

    /// <summary>
    /// Kills the program (SIGKILL) at random moments while it writes, three at a time on one file; every value
    /// the program had acknowledged must be in the store afterwards.
    /// </summary>
    [Fact]
    public async Task Kills_at_random_moments_lose_no_acknowledged_value()
    {
        var file = NewFile();
        // KILLS asks for a longer run by hand; the suite kills thirty times.
        const int lanes = 3;
        // The division rounds down: 30 gives 10 kills a lane, while 100 gives 33 a lane and 99 in
        // all.
        int killsPerLane = (int.TryParse(Environment.GetEnvironmentVariable("KILLS"), out var k) && k > 0 ? k : 30) / lanes;
        var acknowledged = new System.Collections.Concurrent.ConcurrentDictionary<string, int>();
        int kills = 0;
        var work = Enumerable.Range(0, lanes).Select(lane => Task.Run(() =>
        {
            // A fixed seed per lane repeats the same delays, though where the program stands when
            // killed still varies.
            var random = new Random(1300 + lane);
            for (int run = 0; run < killsPerLane; run++)
            {
                using var p = Process.Start(Cli.Start(["--headless", "--content", Repo.Content, "--prefs", file, "--script", "-"]))!;
                // Standard error is drained so that a full pipe cannot block the program.
                _ = p.StandardError.ReadToEndAsync();
                // The script is read whole before it runs; it runs far longer than the moment of the kill.
                var writer = Task.Run(() =>
                {
                    try
                    {
                        for (int i = 0; i < 4000; i++)
                        {
                            var key = $"l{lane}r{run}i{i}";
                            // Each write is followed by a read of the same key, and the number
                            // printed is the acknowledgement. As the value equals i, the reader
                            // can rebuild the key: 17 in lane 1, run 4 stands for l1r4i17.
                            p.StandardInput.WriteLine($"pref set-int {key} {i}");
                            p.StandardInput.WriteLine($"pref int {key}");
                        }
                        p.StandardInput.Close();
                    }
                    catch (IOException) { }
                });
                int acks = 0;
                var reader = Task.Run(() =>
                {
                    while (p.StandardOutput.ReadLine() is { } line)
                    {
                        // A number cut short by the kill does no harm: 12 left of 123 names a
                        // smaller i, whose answer was printed earlier.
                        if (int.TryParse(line, out var v)) { acknowledged[$"l{lane}r{run}i{v}"] = v; acks++; }
                    }
                });
                // Wait for the program to be writing, then kill it at a random moment.
                var until = Stopwatch.StartNew();
                while (Volatile.Read(ref acks) == 0 && until.Elapsed.TotalSeconds < 30 && !p.HasExited) Thread.Sleep(5);
                Thread.Sleep(random.Next(0, 150));
                p.Kill();
                p.WaitForExit();
                Interlocked.Increment(ref kills);
                // Lines printed before the kill may still be in the pipe; they are
                // acknowledgements too and must be collected before the next run.
                reader.Wait(10_000);
                writer.Wait(10_000);
            }
        })).ToArray();
        await Task.WhenAll(work);
        Assert.Equal(lanes * killsPerLane, kills);
        // Guards against an empty success: with hardly any acknowledged values, finding none lost
        // would prove nothing.
        Assert.True(acknowledged.Count > kills, $"only {acknowledged.Count} values were acknowledged");
        using var store = SqlitePreferenceStore.Open(file, _ => { }, Now);
        // HasKey tells a missing key from a stored 0, which is the value of the first key in each
        // run.
        var lost = acknowledged.Where(kv => !store.HasKey(kv.Key) || store.GetInt(kv.Key) != kv.Value).Select(kv => kv.Key).ToList();
        output.WriteLine($"{kills} kills, {acknowledged.Count} acknowledged values, {lost.Count} lost");
        Assert.True(lost.Count == 0, $"{lost.Count} of {acknowledged.Count} acknowledged values lost after {kills} kills: {string.Join(", ", lost.Take(5))}");
    }
}
