using System.Globalization;
using System.Numerics;
using Retrodesk.Desktop;
using Retrodesk.Engine;

namespace Retrodesk.Apps;

// The invented figures: each process has a load and a memory size that wander a little at each sample, the
// windows' processes a little more than the quiet ones; the load of the whole machine is their sum.
public sealed partial class taskManager
{
    /// <summary>Seconds between two samples of the figures.</summary>
    public float sampleEvery = 1;
    /// <summary>The buttons that end the chosen process: only a window's process can be ended (all the windows of its app).</summary>
    public List<Button?> processButtons = new();
    /// <summary>The processor's load now as one bar in <see cref="cpuMeter"/>.</summary>
    public Element? cpuMeter, cpuBar;

    private sealed class Process
    {
        public string Name = "";
        public string User = "";
        public float Cpu;
        public int MemoryKb;
    }

    private readonly List<Process> _services = new();
    private readonly Dictionary<string, Process> _own = new(StringComparer.Ordinal);
    private readonly List<Process> _shown = new();
    private readonly List<float> _history = new();
    private double _nextSample = double.MinValue;
    private Process? _chosenProcess;

    private bool _paused;

    /// <summary>How many times the figures were sampled since the window was built.</summary>
    public int samples { get; private set; }
    /// <summary>Whether the figures stand still.</summary>
    public bool paused => _paused;

    /// <summary>Stops the figures where they are, or lets them move again.</summary>
    public void Pause() => _paused = !_paused;

    /// <summary>The chosen process's name, or "".</summary>
    public string chosenProcess => _chosenProcess?.Name ?? "";

    /// <summary>Chooses the process of that row (from 1).</summary>
    public void ChooseProcess(string row)
    {
        if (!int.TryParse(row, NumberStyles.Integer, CultureInfo.InvariantCulture, out int n)) return;
        _chosenProcess = n >= 1 && n <= _shown.Count ? _shown[n - 1] : null;
        ShowFigures();
    }

    /// <summary>Ends the chosen process: closes every window of its app, each as its close button would.</summary>
    public void EndProcess()
    {
        if (_chosenProcess is not { } p || _layer == null) return;
        string? app = null;
        foreach (var (name, own) in _own) if (own == p) app = name;
        if (app == null) return;
        foreach (var w in _layer.windows.ToList()) if (w != null && w.IsOpen && w.App == app) w.Close();
        Refresh();
        Sample();
    }

    /// <summary>The processor's load now, in percent.</summary>
    public int cpu { get; private set; }
    /// <summary>The memory in use now, in MB.</summary>
    public int memory { get; private set; }
    /// <summary>The processes listed, one a line: name, user, load and memory, separated by tabs.</summary>
    public string processes => string.Join("\n", _shown.Select(p => $"{p.Name}\t{p.User}\t{Cpu(p)}\t{Kb(p)}"));

    private void Seed()
    {
        _services.Clear();
        foreach (var name in services.Split(' ', StringSplitOptions.RemoveEmptyEntries))
            _services.Add(new Process { Name = name, User = systemUser, MemoryKb = 900 + Random.Next(24_000), Cpu = 0 });
        _history.Clear();
    }

    private void Sample()
    {
        samples++;
        _nextSample = Clock.Time + Math.Max(0.05f, sampleEvery);
        var user = Prefs.GetString(State.PrefKeys.Nome);
        if (user.Length == 0) user = "User";
        // The windows' processes: one per app that has a window open.
        var apps = new HashSet<string>(StringComparer.Ordinal);
        foreach (var w in _listed) apps.Add(w.App);
        foreach (var gone in _own.Keys.Where(k => !apps.Contains(k)).ToList()) _own.Remove(gone);
        foreach (var app in apps)
            if (!_own.ContainsKey(app)) _own[app] = new Process { Name = app + suffix, MemoryKb = 4_000 + Random.Next(40_000) };
        foreach (var p in _own.Values)
        {
            p.User = user;
            p.Cpu = Wander(p.Cpu, 6, 0, 30);
            p.MemoryKb = Math.Clamp(p.MemoryKb + Random.Next(-600, 700), 2_000, 300_000);
        }
        foreach (var p in _services)
        {
            p.Cpu = Random.Next(4) == 0 ? Wander(p.Cpu, 2, 0, 8) : 0;
            p.MemoryKb = Math.Clamp(p.MemoryKb + Random.Next(-40, 48), 400, 120_000);
        }
        _shown.Clear();
        _shown.AddRange(_own.Values.OrderBy(p => p.Name, StringComparer.Ordinal));
        _shown.AddRange(_services);
        if (_chosenProcess != null && !_shown.Contains(_chosenProcess)) _chosenProcess = null;
        float load = 0;
        long kb = 0;
        foreach (var p in _shown) { load += p.Cpu; kb += p.MemoryKb; }
        cpu = (int)MathF.Round(Math.Clamp(load, 0, 100));
        memory = (int)Math.Min(memoryTotal, 180 + kb / 1024);
        _history.Add(cpu);
        while (_history.Count > Math.Max(1, bars.Count)) _history.RemoveAt(0);
        ShowFigures();
    }

    private float Wander(float now, float step, float min, float max) =>
        Math.Clamp(now + (float)(Random.NextDouble() * 2 - 1) * step, min, max);

    private static string Cpu(Process p) => ((int)MathF.Round(p.Cpu)).ToString("00", CultureInfo.InvariantCulture);
    private static string Kb(Process p) => p.MemoryKb.ToString("N0", CultureInfo.InvariantCulture) + " K";

    private string Format(string format) =>
        string.Format(CultureInfo.InvariantCulture, format, _shown.Count, cpu, memory, memoryTotal, memory * 100 / Math.Max(1, memoryTotal));

    private void ShowFigures()
    {
        for (int i = 0; i < processRows.Count; i++)
        {
            if (processRows[i] is not { } row) continue;
            var p = i < _shown.Count ? _shown[i] : null;
            row.SetActive(p != null);
            if (p == null) continue;
            bool chosen = p == _chosenProcess;
            foreach (var c in row.Children)
            {
                var id = c.Id ?? "";
                if (id.EndsWith("-mark", StringComparison.Ordinal)) { c.SetActive(chosen); continue; }
                if (c is not Label l) continue;
                if (id.EndsWith("-name", StringComparison.Ordinal)) Write(l, p.Name, chosen);
                else if (id.EndsWith("-user", StringComparison.Ordinal)) Write(l, p.User, chosen);
                else if (id.EndsWith("-cpu", StringComparison.Ordinal)) Write(l, Cpu(p), chosen);
                else if (id.EndsWith("-mem", StringComparison.Ordinal)) Write(l, Kb(p), chosen);
            }
        }
        bool ends = _chosenProcess != null && _own.ContainsValue(_chosenProcess);
        foreach (var b in processButtons) if (b != null) b.Interactable = ends;
        if (cpuLabel != null) Write(cpuLabel, Format(cpuFormat));
        if (memoryLabel != null) Write(memoryLabel, Format(memoryFormat));
        if (totalsLabel != null) Write(totalsLabel, Format(totalsFormat));
        if (statusLabel != null) Write(statusLabel, Format(statusFormat));
        // The newest sample at the right; older ones to its left, as far as there are bars.
        if (graph != null)
        {
            float h = graph.Size.Y;
            int n = bars.Count, have = _history.Count;
            for (int i = 0; i < n; i++)
            {
                if (bars[i] is not { } bar) continue;
                int k = have - n + i;
                float v = k >= 0 ? _history[k] : 0;
                bar.Size = new Vector2(bar.Size.X, MathF.Max(1, h * v / 100f));
            }
        }
        if (cpuMeter != null && cpuBar != null)
            cpuBar.Size = new Vector2(cpuBar.Size.X, MathF.Max(1, cpuMeter.Size.Y * cpu / 100f));
        if (memoryGraph != null && memoryBar != null)
            memoryBar.Size = new Vector2(memoryBar.Size.X, MathF.Max(1, memoryGraph.Size.Y * memory / Math.Max(1f, memoryTotal)));
    }
}
