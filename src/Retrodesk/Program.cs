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
            Options o;
            try { o = Options.Parse(args); }
            catch (UsageException ex)
            {
                Console.Error.WriteLine($"retrodesk: {ex.Message}");
                return 2;
            }
            try
            {
                if (o.Command is not ("help" or "version" or "check" or "schema"))
                {
                    if (o.Prefs != null && Platform.SqlitePreferenceStore.WhyUnusable(o.Prefs) is { } why)
                        throw new UsageException($"--prefs: {why}");
                    if (o.Command == "bench-frames" && o.Rest.Count > 0 && !(int.TryParse(o.Rest[0], System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out var n) && n > 0))
                        throw new UsageException($"bench-frames takes a number of frames, not \"{o.Rest[0]}\"");
                    // Without a display the window library would crash the process; say so before it loads.
                    if (!o.Headless && Window.DisplayCheck.Problem() is { } noDisplay)
                    {
                        Console.Error.WriteLine(noDisplay);
                        return 2;
                    }
                    if (!o.Headless) Window.NativeHeap.LimitArenas();
                }
                return o.Command switch
                {
                    "help" => Help(),
                    "version" => Version(),
                    "check" => Check(o),
                    "schema" => Schema(o),
                    _ => o.Headless ? RunHeadless(o) : Window.WindowHost.Run(o),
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
            Console.WriteLine(Options.Help);
            return 0;
        }

        private static int Version()
        {
            Console.WriteLine($"retrodesk {VersionInfo.Text}");
            return 0;
        }

        public static string ReadScript(string path)
        {
            if (path == "-") return Console.In.ReadToEnd();
            if (!File.Exists(path)) throw new UsageException($"--script: no file \"{path}\"");
            return File.ReadAllText(path);
        }

        private static int RunHeadless(Options o)
        {
            var script = o.Script != null ? ReadScript(o.Script) : null;
            using var session = new HostSession(HostConfig.FromOptions(o));
            if (session.Library.Files.Count == 0) throw new UsageException($"no scenes under {session.Library.ScenesFolder}");
            session.Start(o.Scene);
            if (o.Scene != null && !session.Library.Contains(o.Scene)) throw new UsageException($"--scene: no scene named \"{o.Scene}\"");
            if (o.Command == "bench-frames") return HeadlessBench.Frames(session, o.Rest.Count > 0 ? int.Parse(o.Rest[0], System.Globalization.CultureInfo.InvariantCulture) : 2000);
            var driver = new HeadlessDriver(session);
            var runner = new ScriptRunner(driver, Console.Out, Console.Error);
            if (runner.OpenAll(o.Open) is not 0 and var failed) return failed;
            if (script == null)
            {
                // With no script the headless host runs until the program quits or ten minutes of frame time pass.
                while (!driver.Quit && driver.Time < 600) driver.Frame();
                return 0;
            }
            return runner.Run(script);
        }

        private static int Check(Options o)
        {
            var config = HostConfig.FromOptions(o);
            using var session = new HostSession(new HostConfig
            {
                ContentRoot = config.ContentRoot, MemoryPrefs = true, LogToStderr = false, LogToStateDir = false,
            });
            var diagnostics = session.Library.CheckAll(session.Services, complete: true);
            var apps = AppTable.Load(config.ContentRoot);
            diagnostics.AddRange(apps.Errors);
            if (apps.Errors.Count == 0) diagnostics.AddRange(apps.Check(session.Library, session.Services));
            foreach (var d in diagnostics) Console.WriteLine(d);
            int errors = diagnostics.Count(d => d.Severity == Severity.Error);
            int warnings = diagnostics.Count - errors;
            Console.Error.WriteLine($"checked {session.Library.Files.Count} scenes: {errors} errors, {warnings} warnings");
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
