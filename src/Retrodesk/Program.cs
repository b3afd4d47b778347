/*
 * Turns the command line into one command and a process exit status. Run parses the options, does
 * the start checks when a host is about to run, and hands over to the method for the command.
 * RunHeadless and Check each build a HostSession and dispose it on the way out. A UsageException
 * thrown in any of these steps comes back to Run, which prints its message and returns 2.
 */
using Retrodesk.Engine;
using Retrodesk.Host;
using Retrodesk.Host.Automation;
using Retrodesk.Host.Headless;

namespace Retrodesk.Host
{
    public static class Entry
    {
        public static int Main(string[] args) => Run(args);

        public static int Run(string[] args)
        {
            // Parsing has its own try because only a command line that does not parse gets the
            // usage line; a later UsageException prints just its message.
            Options o;
            try { o = Options.Parse(args); }
            catch (UsageException ex)
            {
                Console.Error.WriteLine($"retrodesk: {ex.Message}");
                Console.Error.WriteLine(Options.UsageLine);
                return 2;
            }
            // Null for the four commands that print and exit. That null also skips the start
            // checks below, and "using" accepts it.
            using var signals = o.Command is ("help" or "version" or "check" or "schema") ? null : new EndSignals();
            try
            {
                if (signals != null)
                {
                    foreach (var extra in o.ExtraScenes)
                        if (SceneLibrary.WhyNotDataFolder(extra) is { } notScenes)
                            throw new UsageException($"--extra-scenes {extra}: not a folder of scenes ({notScenes})");
                    if (o.Prefs != null && Platform.SqlitePreferenceStore.WhyUnusable(o.Prefs) is { } why)
                        throw new UsageException($"--prefs: {why}");
                    // Without a display the window library would crash the process; say so before it loads.
                    if (!o.Headless && Window.DisplayCheck.Problem() is { } noDisplay)
                    {
                        Console.Error.WriteLine(noDisplay);
                        return 2;
                    }
                    if (!o.Headless) Window.NativeHeap.LimitArenas();
                }
                // Any command not named here runs a host. The four names match those that leave
                // signals null, so a new print-only command must be added in both places or
                // signals! would no longer hold.
                return o.Command switch
                {
                    "help" => Help(),
                    "version" => Version(),
                    "check" => Check(o),
                    "schema" => Schema(o),
                    _ => o.Headless ? RunHeadless(o, signals!) : Window.WindowHost.Run(o, signals!),
                };
            }
            catch (UsageException ex)
            {
                Console.Error.WriteLine($"retrodesk: {ex.Message}");
                return 2;
            }
        }

        private static int Help()
        {
            Console.WriteLine(Options.HelpText);
            return 0;
        }

        private static int Version()
        {
            Console.WriteLine($"retrodesk {VersionInfo.Text}");
            return 0;
        }

        private static int RunHeadless(Options o, EndSignals signals)
        {
            using var script = o.Script != null ? ScriptSource.Open(o.Script) : null;
            using var session = new HostSession(HostConfig.FromOptions(o));
            // Leaves through the catch in Run with status 2, disposing the session and then the
            // script on the way.
            if (session.Library.Files.Count == 0) throw new UsageException($"no scenes under {session.Library.ScenesFolder}");
            // Hooked up before Start, so a signal that comes while the first scene starts already
            // has something to call.
            signals.OnSignal(session.Services.Screen.Quit);
            session.Start(o.Scene);
            if (o.Scene != null && !session.Library.Contains(o.Scene)) throw new UsageException($"--scene: no scene named \"{o.Scene}\"");
            var driver = new HeadlessDriver(session);
            var runner = new ScriptRunner(driver, Console.Out, Console.Error);
            // Zero goes on to the script; any other status is returned as it is and the script is
            // not run.
            if (runner.OpenAll(o.Open) is not 0 and var failed) return failed;
            if (script == null)
            {
                // With no script the headless host runs until the program quits or ten minutes of frame time pass.
                while (!driver.Quit && driver.Time < 600) driver.Frame();
                return signals.ExitStatus(0);
            }
            return signals.ExitStatus(runner.Run(script));
        }

        private static int Check(Options o)
        {
            // Only the content root is taken from the options; the other settings are fixed, so
            // preferences or logging options do not affect a check.
            var config = HostConfig.FromOptions(o);
            using var session = new HostSession(new HostConfig
            {
                ContentRoot = config.ContentRoot, MemoryPrefs = true, LogToStderr = false, LogToStateDir = false, WebPagesOff = true,
            });
            var diagnostics = session.Library.CheckAll(session.Services, complete: true);
            var apps = AppTable.Load(config.ContentRoot);
            diagnostics.AddRange(apps.Errors);
            // The app table is compared with the scenes only when it loaded without errors;
            // otherwise its load errors, added above, stand alone.
            if (apps.Errors.Count == 0) diagnostics.AddRange(apps.Check(session.Library, session.Services));
            diagnostics.AddRange(session.CatalogErrors);
            foreach (var d in diagnostics) Console.WriteLine(d);
            // Whatever is not an error counts as a warning: 5 diagnostics with 2 errors give 3
            // warnings. Diagnostics go to standard output and the summary to standard error, so
            // the list can be piped on its own.
            int errors = diagnostics.Count(d => d.Severity == Severity.Error);
            int warnings = diagnostics.Count - errors;
            Console.Error.WriteLine($"checked {session.Library.Files.Count} scenes: {errors} errors, {warnings} warnings");
            // Having no scenes gives 2 even when errors were counted, after the summary is
            // printed.
            if (session.Library.Files.Count == 0)
            {
                Console.Error.WriteLine($"retrodesk: no scenes under {session.Library.ScenesFolder}");
                return 2;
            }
            return errors > 0 ? 1 : 0;
        }

        private static int Schema(Options o)
        {
            Console.WriteLine(SceneSchema.Generate(ComponentRegistry.Default));
            return 0;
        }
    }
}
