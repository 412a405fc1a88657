/*
 * Builds the game's figure content as JSON: one file for each part picture, one for each set of
 * clips, and mix.json with the crossfade times. The rig is read before anything is written,
 * because the solver made from it is handed to every clip as that clip writes itself. Files of the
 * same name are overwritten. The exit code is 2 for unusable arguments and 0 for help or a
 * finished run.
 */
using System.Text;
using RailFist.Engine.Animation;
using RailFist.FigureTool;
using RailFist.FigureTool.Clips;

// Writes the figure content from the key poses in Clips/ and the shapes in PartArt:
//   dotnet run --project tools/RailFist.FigureTool [-- REPO_ROOT]
// The JSON it writes is what the game loads; edit the poses here and run it again.
if (args is ["--help" or "-h"])
{
    Console.WriteLine("Writes the figures' parts and animation clips into src/RailFist.Game/Content from the key poses.");
    Console.WriteLine("usage: RailFist.FigureTool [REPO_ROOT]   (default: the repository this program was built in)");
    return 0;
}
// && binds tighter than ||, so two or more arguments fail at once, and a single one fails when the
// Content folder is not under it. With no argument the folder test is skipped and FindRoot
// decides.
if (args.Length > 1 || args.Length == 1 && !Directory.Exists(Path.Combine(args[0], "src", "RailFist.Game", "Content")))
{
    Console.Error.WriteLine("RailFist.FigureTool: takes one argument, the repository's folder (with src/RailFist.Game/Content)");
    return 2;
}
string root = args.Length > 0 ? args[0] : FindRoot();
string content = Path.Combine(root, "src", "RailFist.Game", "Content");
string rigPath = Path.Combine(content, "Figures", "rig.json");
var rig = RigReader.Parse(File.ReadAllText(rigPath), rigPath);
var solver = new PoseSolver(rig);

string parts = Path.Combine(content, "Art", "Figures", "Parts");
Directory.CreateDirectory(parts);
foreach (var (name, note, shapes) in PartArt.All())
    File.WriteAllText(Path.Combine(parts, name + ".json"), PartArt.Describe(note, shapes));

string clipFolder = Path.Combine(content, "Figures", "clips");
Directory.CreateDirectory(clipFolder);
var sets = new (string File, IEnumerable<ClipBuilder> Clips)[]
{
    ("Fist", FistClips.All()),
    ("Dagger", DaggerClips.All()),
    ("Axe", AxeClips.All()),
    ("Spear", SpearClips.All()),
    ("Sword1h", Sword1hClips.All()),
    ("Sword2h", Sword2hClips.All()),
    ("Common", CommonClips.All()),
};
int count = 0;
foreach (var (file, clips) in sets)
{
    // The list runs the sequence once and gives the count that lets Write know which clip is last.
    var list = clips.ToList();
    var sb = new StringBuilder("{\n  \"note\": \"Written by tools/RailFist.FigureTool from key poses; edit the poses there.\",\n  \"clips\": [\n");
    for (int i = 0; i < list.Count; i++) list[i].Write(sb, solver, i == list.Count - 1);
    sb.Append("  ]\n}\n");
    File.WriteAllText(Path.Combine(clipFolder, file + ".json"), sb.ToString());
    count += list.Count;
}
// Each name yields 19 pairs (four attacks with four each, plus three), so these six give 114. A
// new weapon set needs its name here as well as in the sets above.
File.WriteAllText(Path.Combine(content, "Figures", "mix.json"), MixTimes.Describe(new[] { "Fist", "Dagger", "Axe", "Spear", "Sword1h", "Sword2h" }));
Console.WriteLine($"wrote {count} clips and {PartArt.All().Count()} part pictures under {content}");
return 0;

static string FindRoot()
{
    // The search starts at the current directory and climbs until Parent is null at the file
    // system's root.
    for (var dir = new DirectoryInfo(Directory.GetCurrentDirectory()); dir != null; dir = dir.Parent)
        if (File.Exists(Path.Combine(dir.FullName, "RailFist.sln"))) return dir.FullName;
    throw new DirectoryNotFoundException("run inside the repository or pass its root");
}
