/*
 * Builds a type-to-type reference graph from the app's assembly, gives both ends of each reference
 * a folder, and compares the folders' positions in Order: a reference must point to an earlier
 * entry or be listed in AllowedUpward. FolderOf does the mapping, by namespace for Zonkbox types
 * and through the map from QuorrelFolders for Quorrel types. That map is read from the source
 * tree, so the layer test needs the repository on disk as well as the compiled assembly. A second
 * test builds the same kind of graph for the engine.
 */
using System.Text.RegularExpressions;
using Zonkbox.Core;

namespace Zonkbox.Tests.Architecture;

/// <summary>
/// The app's folders are layers, each of which may use only those below it, and the engine knows
/// nothing of the app. Read from the compiled assemblies, so no reference slips past in a lambda.
/// </summary>
public class LayerTests
{
    /// <summary>The folders, lowest first; the composition root (the top folder) sits above them all.</summary>
    private static readonly string[] Order =
        ["platform", "sounds", "core", "analytics", "catalog", "ads", "playback", "ui", "fakecall", "shell", "scenes", "root"];

    /// <summary>Folders that may use nothing of the app at all.</summary>
    private static readonly string[] SelfContained = ["platform", "sounds"];

    /// <summary>The screen folders that analytics must never reach.</summary>
    private static readonly string[] Screens = ["ui", "playback", "fakecall", "shell", "scenes"];

    /// <summary>The only upward uses: each is a call the app's flows need, with the reason beside it.</summary>
    private static readonly (string From, string To, string Why)[] AllowedUpward =
    [
        ("Zonkbox.Core.GameManager", "Zonkbox.Playback.AudioManager", "the game manager holds the audio manager as a shared member"),
        ("Zonkbox.Core.GameManager", "Zonkbox.Ads.QZ_AdManager", "the start-up routine waits for the ads and shows the app-open ad"),
        ("Zonkbox.Core.GameManager", "Zonkbox.Ads.AdController", "the start-up routine waits for the mediation to have an interstitial"),
        ("Zonkbox.Core.GameManager", "Zonkbox.Shell.SplashCanvasController", "the start-up routine drives the splash loading bar"),
        ("Zonkbox.Catalog.AutoGenerateController", "Zonkbox.Ads.QZ_AdManager", "the catalog builder asks for the banner and interstitials"),
        ("Zonkbox.Catalog.AutoGenerateController", "Quorrel.QuorrelManager", "the catalog builder asks for the privacy and connection dialogs"),
        ("Zonkbox.Catalog.AutoGenerateController", "Zonkbox.UI.HotHolderController", "the catalog builder re-ranks the hot list"),
        ("Zonkbox.Catalog.AutoGenerateController", "Zonkbox.UI.LoveHolderController", "the catalog builder rebuilds the favourites list"),
        ("Zonkbox.Catalog.AutoGenerateController", "Zonkbox.FakeCall.MessageController", "the resource paths are held as MessageController.path"),
        ("Zonkbox.UI.PrankHolderController", "Zonkbox.FakeCall.MessageController", "the resource paths are held as MessageController.path"),
        ("Zonkbox.UI.SoundHolderController", "Zonkbox.FakeCall.MessageController", "the resource paths are held as MessageController.path"),
        ("Zonkbox.UI.HotHolderController", "Zonkbox.FakeCall.MessageController", "the resource paths are held as MessageController.path"),
        ("Zonkbox.UI.LoveHolderController", "Zonkbox.FakeCall.MessageController", "the resource paths are held as MessageController.path"),
        ("Zonkbox.UI.BannerHomeController", "Zonkbox.FakeCall.DefaultStateController", "the call tab re-applies the fake-call panel's last state"),
        ("Zonkbox.Playback.TouchZoneController", "Zonkbox.UI.MainController", "the touch zone reads the sound of the play panel the main controller holds"),
        ("Zonkbox.Playback.PanelPlayController", "Zonkbox.UI.MainController", "the play panel's back button returns through the main controller"),
        ("Zonkbox.Playback.PanelPlayController", "Quorrel.QuorrelManager", "the fifth opening of the play panel asks for the rate dialog"),
        ("Quorrel.GameUtils", "Quorrel.PopupController", "ShowDialog sets the variant on the controller of the new dialog copy"),
    ];

    /// <summary>
    /// Keys are the first two segments of a namespace. Values must be spelled as in Order, because
    /// layers are compared by their index there and a missing name gives -1, lower than every
    /// layer.
    /// </summary>
    private static readonly Dictionary<string, string> FolderOfNamespace = new()
    {
        ["Zonkbox"] = "root",
        ["Zonkbox.Platform"] = "platform",
        ["Zonkbox.Sounds"] = "sounds",
        ["Zonkbox.Core"] = "core",
        ["Zonkbox.Analytics"] = "analytics",
        ["Zonkbox.Catalog"] = "catalog",
        ["Zonkbox.Ads"] = "ads",
        ["Zonkbox.Playback"] = "playback",
        ["Zonkbox.UI"] = "ui",
        ["Zonkbox.FakeCall"] = "fakecall",
        ["Zonkbox.Shell"] = "shell",
        ["Zonkbox.Scenes"] = "scenes",
    };

    /// <summary>
    /// Violations are collected rather than asserted one at a time, so a single run lists them all.
    /// The order of the checks matters: the two strict rules come before the rank comparison and
    /// the allowances, so no entry in AllowedUpward can excuse a breach of them.
    /// </summary>
    [Fact]
    public void EveryReferenceGoesDownExceptTheListedOnes()
    {
        var graph = new AssemblyReferenceGraph(typeof(GameManager).Assembly.Location);
        var quorrel = QuorrelFolders();
        var wrong = new List<string>();
        // Holds the allowances that were really needed. One whose reference now points downward
        // never gets in here, so it is reported as stale just like one whose reference is gone.
        var usedAllowances = new HashSet<(string, string)>();
        foreach (var (from, targets) in graph.Referenced)
        {
            string? fromFolder = FolderOf(from, quorrel);
            if (fromFolder == null) continue;
            foreach (string to in targets)
            {
                string? toFolder = FolderOf(to, quorrel);
                // Uses within one folder are free, and targets outside the app's namespaces have
                // no layer to compare.
                if (toFolder == null || toFolder == fromFolder) continue;
                string edge = $"{from} ({fromFolder}) -> {to} ({toFolder})";
                // Must precede the rank check: sounds (index 1) using platform (index 0) would
                // pass there as a downward use, yet it is forbidden.
                if (SelfContained.Contains(fromFolder))
                {
                    wrong.Add(edge + ": this folder uses nothing of the app");
                    continue;
                }
                // These folders all rank above analytics, so the rank check would catch them too;
                // testing here gives a clearer message and keeps an allowance from letting one
                // through.
                if (fromFolder == "analytics" && Screens.Contains(toFolder))
                {
                    wrong.Add(edge + ": analytics never reaches a screen");
                    continue;
                }
                // For example, ui (7) using catalog (4) passes here, while core (2) using ads (5)
                // goes on to the allowances.
                if (Array.IndexOf(Order, toFolder) < Array.IndexOf(Order, fromFolder)) continue;
                // Both full type names must match, so an allowance for one class does not cover
                // its neighbours in the same folder.
                if (AllowedUpward.Any(a => a.From == from && a.To == to))
                {
                    usedAllowances.Add((from, to));
                    continue;
                }
                wrong.Add(edge + ": upward");
            }
        }
        // Order() here is the LINQ sort, not the Order array; it keeps the message the same
        // whatever order the graph is walked in.
        Assert.True(wrong.Count == 0, "References against the layers:\n" + string.Join("\n", wrong.Order()));
        var stale = AllowedUpward.Where(a => !usedAllowances.Contains((a.From, a.To))).Select(a => $"{a.From} -> {a.To}").ToList();
        Assert.True(stale.Count == 0, "Allowed upward uses that no longer happen (remove them):\n" + string.Join("\n", stale));
    }

    /// <summary>
    /// Checks both the assemblies the engine refers to and the names of the types in its own graph,
    /// so app code moved into the engine under its old namespace fails as well.
    /// </summary>
    [Fact]
    public void TheEngineKnowsNothingOfTheApp()
    {
        var engine = new AssemblyReferenceGraph(typeof(Engine.Hosting.HeadlessHost).Assembly.Location);
        Assert.DoesNotContain("Zonkbox", engine.AssemblyReferences);
        Assert.All(engine.Referenced.Keys, t => Assert.False(t.StartsWith("Zonkbox", StringComparison.Ordinal), t));
    }

    /// <summary>
    /// Returns null for a type outside the app, which callers skip. A Zonkbox namespace without an
    /// entry in FolderOfNamespace fails the test at once, so a new folder has to be given a layer.
    /// </summary>
    private static string? FolderOf(string type, IReadOnlyDictionary<string, string> quorrel)
    {
        string ns = AssemblyReferenceGraph.NamespaceOf(type);
        // Looked up by bare type name, the key under which the source scan stores it.
        if (ns == "Quorrel") return quorrel.TryGetValue(AssemblyReferenceGraph.NameOf(type), out var folder) ? folder : "unknown Quorrel type " + type;
        if (!ns.StartsWith("Zonkbox", StringComparison.Ordinal)) return null; // compiler-made helpers
        // Deeper namespaces fold into their layer: Zonkbox.Core.Persistence becomes Zonkbox.Core,
        // and plain Zonkbox stays as it is and maps to root.
        string key = string.Join('.', ns.Split('.').Take(2));
        Assert.True(FolderOfNamespace.ContainsKey(key), $"{type} is in a namespace of no folder");
        return FolderOfNamespace[key];
    }

    /// <summary>The maker's utility classes keep their own namespace wherever they sit, so their folder comes from the source tree.</summary>
    private static Dictionary<string, string> QuorrelFolders()
    {
        string app = Path.Combine(RepoRoot(), "src", "Zonkbox");
        var folders = new Dictionary<string, string>();
        foreach (string file in Directory.EnumerateFiles(app, "*.cs", SearchOption.AllDirectories))
        {
            string rel = Path.GetRelativePath(app, file);
            if (rel.StartsWith("bin", StringComparison.Ordinal) || rel.StartsWith("obj", StringComparison.Ordinal)) continue;
            string text = File.ReadAllText(file);
            // Multiline lets ^ match at any line start, so using lines may come first. Only the
            // file-scoped form of the namespace is recognised.
            if (!Regex.IsMatch(text, @"^namespace Quorrel;", RegexOptions.Multiline)) continue;
            // The first path segment is the layer, so ui/popups/X.cs gives "ui". It is used
            // unchanged and must match Order, case included.
            string folder = rel.Contains(Path.DirectorySeparatorChar) ? rel[..rel.IndexOf(Path.DirectorySeparatorChar)] : "root";
            // The pattern is anchored to the line start, so indented nested types are not
            // collected.
            foreach (Match m in Regex.Matches(text, @"^(?:public |internal )?(?:static |sealed |abstract |partial )*(?:class|struct|enum|interface|record) (\w+)", RegexOptions.Multiline))
            {
                folders[m.Groups[1].Value] = folder;
            }
        }
        return folders;
    }

    /// <summary>
    /// Walks up from the test's output folder to the first directory holding the solution file;
    /// Parent is null above the drive's root, which ends the loop and leads to the exception.
    /// </summary>
    private static string RepoRoot()
    {
        var dir = new DirectoryInfo(AppContext.BaseDirectory);
        while (dir != null && !File.Exists(Path.Combine(dir.FullName, "Zonkbox.slnx"))) dir = dir.Parent;
        return dir?.FullName ?? throw new InvalidOperationException("the repository root (Zonkbox.slnx) was not found");
    }
}
