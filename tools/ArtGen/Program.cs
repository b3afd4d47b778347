/*
 * Command-line entry that runs the named generator groups, or all of them when no name is given.
 * Names are checked against the table before any group starts, so a mistyped one returns 2 with
 * nothing generated. Unless docs was already selected, AssetsDoc runs once more at the end.
 */
using System.Diagnostics;
using ArtGen;

// Done before any group runs, including the help and error paths.
Out.FindRoot();
var groups = new (string Name, Action Run)[]
{
    ("fonts", Fonts.Run),
    ("themes", Themes.Run),
    ("marks", Marks.Run),
    ("icons", Icons.Run),
    ("appicon", AppIcon.Run),
    ("wallpapers", Wallpapers.Run),
    ("sounds", Sounds.Run),
    ("clips", Clips.Run),
    ("photos", Photos.Run),
    ("explorer", Explorer.Run),
    ("games", Games.Run),
    ("player", PlayerArt.Run),
    ("sheet", Sheet.Run),
    ("docs", AssetsDoc.Run),
};

var wanted = args.Length == 0 ? new[] { "all" } : args;
if (wanted.Any(a => a is "-h" or "--help" or "help"))
{
    Console.WriteLine("usage: tools/artgen [all|" + string.Join("|", groups.Select(g => g.Name)) + "] ...");
    return 0;
}
var unknown = wanted.Where(w => w != "all" && groups.All(g => g.Name != w)).ToList();
if (unknown.Count > 0)
{
    Console.Error.WriteLine("unknown group: " + string.Join(", ", unknown));
    return 2;
}
// Groups run in table order, whatever the order of the arguments, and a repeated name runs once.
foreach (var g in groups)
{
    if (!wanted.Contains("all") && !wanted.Contains(g.Name)) continue;
    var sw = Stopwatch.StartNew();
    g.Run();
    Console.WriteLine($"{g.Name}: done in {sw.Elapsed.TotalSeconds:F1} s");
}
// The asset list follows whatever was regenerated.
if (!wanted.Contains("all") && !wanted.Contains("docs")) AssetsDoc.Run();
return 0;
