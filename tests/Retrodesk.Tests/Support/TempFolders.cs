using System.Globalization;
using System.Reflection;
using Xunit.Abstractions;
using Xunit.Sdk;

[assembly: TestFramework("Retrodesk.Tests.Support.TidyFramework", "Retrodesk.Tests")]

namespace Retrodesk.Tests.Support;

/// <summary>
/// The folders tests make under tests/output/tmp (<see cref="Repo.TempDir"/>). A folder belongs to the test whose
/// run made it: it is removed when that test has passed and kept when it failed, for a person to look at, with a
/// line in tests/output/tmp/kept.log naming the test. Tests of one collection run one after another, so the
/// collection knows which of its tests is running; collections run in parallel, each with its own record.
/// A folder made outside any test (a fixture) lasts until its collection ends, a shared one until the run ends. A run also clears away what earlier
/// runs left (folders of failed tests, of runs cut short, the log of them) once it is older than <see cref="KeptFor"/>.
/// </summary>
public static class TempFolders
{
    /// <summary>How long a folder left behind stays for a person to look at.</summary>
    public static readonly TimeSpan KeptFor = TimeSpan.FromHours(6);

    public static string Root => Path.Combine(Repo.Root, "tests", "output", "tmp");
    private static string KeptLog => Path.Combine(Root, "kept.log");

    private static readonly AsyncLocal<Collection?> Current = new();
    private static readonly object LogGate = new();

    private static readonly List<string> SharedDirs = new();

    /// <summary>Notes a new folder as the running test's own.</summary>
    internal static void Made(string dir) => Current.Value?.Add(dir);

    /// <summary>Notes a new folder that stays until the run ends.</summary>
    internal static void Shared(string dir)
    {
        lock (SharedDirs) SharedDirs.Add(dir);
    }

    /// <summary>Removes the folders of the whole run, once its last test has ended.</summary>
    internal static void RunEnds()
    {
        string[] dirs;
        lock (SharedDirs) { dirs = SharedDirs.ToArray(); SharedDirs.Clear(); }
        Remove(dirs);
    }

    /// <summary>Removes on a background thread what earlier runs left and no one has touched for a while.</summary>
    internal static void SweepOld()
    {
        var before = DateTime.UtcNow - KeptFor;
        var sweeper = new Thread(() =>
        {
            if (!Directory.Exists(Root)) return;
            foreach (var entry in Directory.EnumerateFileSystemEntries(Root))
            {
                try
                {
                    if (Directory.GetLastWriteTimeUtc(entry) >= before) continue;
                    if (Directory.Exists(entry)) Directory.Delete(entry, recursive: true);
                    else File.Delete(entry);
                }
                catch (Exception ex) when (ex is IOException or UnauthorizedAccessException) { }
            }
        }) { Name = "old test folders", IsBackground = true, Priority = ThreadPriority.BelowNormal };
        sweeper.Start();
    }

    private static void Remove(IEnumerable<string> dirs)
    {
        foreach (var dir in dirs)
        {
            // What cannot go now (a file still open somewhere) goes with a later run's sweep.
            try { if (Directory.Exists(dir)) Directory.Delete(dir, recursive: true); }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException) { }
        }
    }

    private static void Keep(string test, IReadOnlyList<string> dirs)
    {
        if (dirs.Count == 0) return;
        lock (LogGate)
        {
            try
            {
                Directory.CreateDirectory(Root);
                File.AppendAllLines(KeptLog, dirs.Select(d => $"{DateTime.UtcNow:yyyy-MM-ddTHH:mm:ssZ} {test}: {d}"));
            }
            catch (IOException) { }
        }
    }

    /// <summary>One collection's folders: those of the test that runs now, and those made between tests.</summary>
    internal sealed class Collection
    {
        private readonly object _gate = new();
        private readonly List<string> _test = new(), _outside = new();
        private string? _running;
        private bool _failed, _anyFailed;

        public void Add(string dir)
        {
            lock (_gate) (_running != null ? _test : _outside).Add(dir);
        }

        public void Starts(string test)
        {
            lock (_gate) (_running, _failed) = (test, false);
        }

        public void Failed()
        {
            lock (_gate) (_failed, _anyFailed) = (true, true);
        }

        public void Ends()
        {
            string test;
            bool failed;
            List<string> dirs;
            lock (_gate)
            {
                (test, failed, dirs) = (_running ?? "?", _failed, new List<string>(_test));
                _test.Clear();
                _running = null;
            }
            if (failed) Keep(test, dirs);
            else Remove(dirs);
        }

        public void Closes()
        {
            List<string> dirs;
            lock (_gate) { dirs = new List<string>(_outside); _outside.Clear(); }
            if (_anyFailed) Keep("(made outside a test)", dirs);
            else Remove(dirs);
        }
    }

    /// <summary>Runs one collection with its own record of folders.</summary>
    internal static async Task<RunSummary> RunCollection(Func<IMessageBus, Task<RunSummary>> run, IMessageBus bus)
    {
        var record = new Collection();
        // Set here, the record flows into every test of the collection and into what those tests start.
        Current.Value = record;
        try { return await run(new Bus(bus, record)); }
        finally { record.Closes(); }
    }

    /// <summary>Passes every message on, watching a test's start, failure and end on the way.</summary>
    private sealed class Bus(IMessageBus inner, Collection record) : IMessageBus
    {
        public bool QueueMessage(IMessageSinkMessage message)
        {
            if (message is ITestStarting starting) record.Starts(starting.Test.DisplayName);
            if (message is ITestFailed) record.Failed();
            bool go = inner.QueueMessage(message);
            if (message is ITestFinished) record.Ends();
            return go;
        }

        // The bus underneath belongs to the assembly's runner.
        public void Dispose() { }
    }
}

/// <summary>
/// The usual test framework, with <see cref="TempFolders"/> keeping each collection's record. The tests write
/// numbers into scripts and compare texts as the program writes them, whatever language the machine running them
/// is set to: every thread of the run formats with the invariant culture (a test about a culture names it).
/// </summary>
public sealed class TidyFramework : XunitTestFramework
{
    public TidyFramework(IMessageSink messageSink) : base(messageSink)
    {
        CultureInfo.DefaultThreadCurrentCulture = CultureInfo.InvariantCulture;
        CultureInfo.DefaultThreadCurrentUICulture = CultureInfo.InvariantCulture;
        CultureInfo.CurrentCulture = CultureInfo.InvariantCulture;
        CultureInfo.CurrentUICulture = CultureInfo.InvariantCulture;
    }

    protected override ITestFrameworkExecutor CreateExecutor(AssemblyName assemblyName) =>
        new Executor(assemblyName, SourceInformationProvider, DiagnosticMessageSink);

    private sealed class Executor(AssemblyName name, ISourceInformationProvider source, IMessageSink diagnostics)
        : XunitTestFrameworkExecutor(name, source, diagnostics)
    {
        protected override async void RunTestCases(IEnumerable<IXunitTestCase> testCases, IMessageSink executionMessageSink,
                                                   ITestFrameworkExecutionOptions executionOptions)
        {
            TempFolders.SweepOld();
            using var runner = new AssemblyRunner(TestAssembly, testCases, DiagnosticMessageSink, executionMessageSink, executionOptions);
            await runner.RunAsync();
        }
    }

    private sealed class AssemblyRunner(ITestAssembly assembly, IEnumerable<IXunitTestCase> testCases, IMessageSink diagnostics,
                                        IMessageSink execution, ITestFrameworkExecutionOptions options)
        : XunitTestAssemblyRunner(assembly, testCases, diagnostics, execution, options)
    {
        protected override Task<RunSummary> RunTestCollectionAsync(IMessageBus messageBus, ITestCollection testCollection,
                                                                    IEnumerable<IXunitTestCase> testCases, CancellationTokenSource cancellationTokenSource) =>
            TempFolders.RunCollection(bus => base.RunTestCollectionAsync(bus, testCollection, testCases, cancellationTokenSource), messageBus);

        // Before the runner hears that the run is over, which may end the process.
        protected override Task BeforeTestAssemblyFinishedAsync()
        {
            TempFolders.RunEnds();
            return base.BeforeTestAssemblyFinishedAsync();
        }
    }
}
