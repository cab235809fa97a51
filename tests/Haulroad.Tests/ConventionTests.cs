using System.Reflection;
using System.Text.RegularExpressions;
using Haulroad.Game.Persistence;
using Xunit;

namespace Haulroad.Tests;

/// <summary>Conventions of the source tree that a reviewer would otherwise have to catch by eye.</summary>
public class ConventionTests
{
    private static readonly string Root = FindRoot();

    private static string FindRoot()
    {
        var dir = new DirectoryInfo(AppContext.BaseDirectory);
        while (dir != null && !File.Exists(Path.Combine(dir.FullName, "Haulroad.sln"))) dir = dir.Parent;
        return dir?.FullName ?? throw new InvalidOperationException("The repository root (Haulroad.sln) is not above the test binaries.");
    }

    private static IEnumerable<string> Sources(params string[] folders) =>
        folders.SelectMany(f => Directory.EnumerateFiles(Path.Combine(Root, f), "*.cs", SearchOption.AllDirectories))
            .Where(p => !p.Contains($"{Path.DirectorySeparatorChar}obj{Path.DirectorySeparatorChar}")
                     && !p.Contains($"{Path.DirectorySeparatorChar}bin{Path.DirectorySeparatorChar}"));

    // A top-level declaration starts in the first column (the tree uses file-scoped namespaces).
    private static readonly Regex TopLevelType = new(
        @"^(?:(?:public|internal|file|static|sealed|abstract|readonly|partial|unsafe|ref)\s+)*(?:record\s+struct|record\s+class|class|struct|record|interface|enum|delegate\s+[\w<>\[\],\s.?]+?)\s+(?<name>\w+)",
        RegexOptions.Multiline);

    /// <summary>Interface files being taken apart on their own: each must still break the rule, so the list only shrinks.</summary>
    private static readonly string[] NotYetSplit =
    [
    ];

    [Fact]
    public void Every_source_file_holds_one_type_and_is_named_after_it()
    {
        var faults = new List<string>();
        var pending = new List<string>();
        foreach (var path in Sources("src", "tests", "bench"))
        {
            var names = TopLevelType.Matches(File.ReadAllText(path)).Select(m => m.Groups["name"].Value).Distinct().ToList();
            if (names.Count == 0) continue;
            string stem = Path.GetFileNameWithoutExtension(path).Split('.')[0];
            string rel = Path.GetRelativePath(Root, path).Replace(Path.DirectorySeparatorChar, '/');
            bool broken = names.Count > 1 || names[0] != stem;
            if (NotYetSplit.Contains(rel)) { if (broken) pending.Add(rel); }
            else if (broken) faults.Add($"{rel}: {string.Join(", ", names)}");
        }
        Assert.True(faults.Count == 0, "Files that hold another type than their name or more than one:\n" + string.Join("\n", faults));
        Assert.Equal(NotYetSplit.Where(f => File.Exists(Path.Combine(Root, f))), pending.Order(StringComparer.Ordinal));
    }

    [Fact]
    public void Test_names_are_sentences_with_underscores()
    {
        var tests = typeof(ConventionTests).Assembly.GetTypes()
            .SelectMany(t => t.GetMethods(BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Instance | BindingFlags.Static | BindingFlags.DeclaredOnly))
            .Where(m => m.GetCustomAttributes().Any(a => a is FactAttribute))
            .Where(m => !Regex.IsMatch(m.Name, @"^[A-Z0-9][A-Za-z0-9]*(_[A-Za-z0-9]+)+$"))
            .Select(m => $"{m.DeclaringType!.Name}.{m.Name}")
            .ToList();
        Assert.True(tests.Count == 0, "Name tests as sentences, words joined by underscores:\n" + string.Join("\n", tests));
    }

    // A key is in use where the store or the cloud copy takes it, where a key is built from it, or where
    // it is kept as a named text; elsewhere the same word ("smoothness" of a shader, "trailer" of a menu
    // page, "intro" of a panel's name) is not a key.
    private static readonly string[] KeyUses =
    [
        @"\b(?:Save|Load\w*|Exists|TryGetValue|ContainsKey|Remove)\(\s*{0}",   // the store and the cloud document
        @"\[\s*{0}\s*\]",                                                      // a cloud document's field
        @"{0}\s*\+|\+\s*{0}",                                                   // a per-truck or per-trailer key
        @"\bconst\s+string\s+\w+\s*=\s*{0}|\bstring\s+\w+\s*=\s*{0}\s*;",      // a key kept under another name
        @"Path\.Combine\([^;]*{0}",                                             // a file of the data folder
    ];

    /// <summary>Where the platform layer spells a file name that SaveKeys gathers (it cannot see the game).</summary>
    private static readonly (string file, string name)[] PlatformHomes =
    [
        ("src/Haulroad.Platform/store/SaveStore.cs", SaveKeys.PlatformFolder),
        ("src/Haulroad.Platform/services/GameServices.cs", SaveKeys.SignIn),
        ("src/Haulroad.Platform/cloud/CloudStore.cs", SaveKeys.AnalyticsChoice),
    ];

    [Fact]
    public void Save_keys_are_spelt_only_in_SaveKeys()
    {
        var uses = SaveKeys.All.Select(k => (key: k, use: new Regex(string.Join("|", KeyUses.Select(u =>
            u.Replace("{0}", "\"" + Regex.Escape(k) + "\""))), RegexOptions.Compiled))).ToList();
        var home = Path.Combine("src", "Haulroad.Game", "persistence", "SaveKeys.cs");
        var faults = new List<string>();
        foreach (var path in Sources("src"))
        {
            var rel = Path.GetRelativePath(Root, path);
            if (rel == home) continue;
            var lines = File.ReadAllLines(path);
            for (int i = 0; i < lines.Length; i++)
            {
                var line = lines[i].TrimStart();
                if (line.StartsWith("//")) continue;
                foreach (var (key, use) in uses)
                    if (line.Contains('"' + key + '"') && use.IsMatch(line)
                        && !PlatformHomes.Contains((rel.Replace(Path.DirectorySeparatorChar, '/'), key)))
                        faults.Add($"{rel}:{i + 1}: \"{key}\"");
                if (Regex.IsMatch(line, @"\}(?:color|smoothness|wheelcolor|wheelsmoothness)""|""trailer\{"))
                    faults.Add($"{rel}:{i + 1}: a key built in an interpolated text");
            }
        }
        Assert.True(faults.Count == 0, "Use the SaveKeys constant or builder for these keys:\n" + string.Join("\n", faults));
    }

    [Fact]
    public void The_key_check_sees_every_way_a_key_is_written()
    {
        // Each line spells a key the way the check must catch; a miss here would let a misspelt key pass.
        string[] misuses =
        [
            "store.Save(\"money\", 1f);", "float m = store.LoadFloat(\"money\");", "if (store.Exists(\"fog\")) return;",
            "doc[\"money\"] = text;", "doc.TryGetValue(\"money\", out var t);", "var k = name + \"wheelcolor\";",
            "var k = \"trailer\" + n;", "private const string HeightsKey = \"terrdataa\";",
            "var p = Path.Combine(dir, \"player.json\");",
        ];
        string[] notKeys = ["p.Set(\"smoothness\", smooth);", "menu.mode(\"trailer\");", "Ui.CreateImage(root, \"intro\", c);"];
        var all = SaveKeys.All.SelectMany(k => KeyUses.Select(u => u.Replace("{0}", "\"" + Regex.Escape(k) + "\""))).ToList();
        bool Caught(string line) => all.Any(p => Regex.IsMatch(line, p));
        Assert.All(misuses, l => Assert.True(Caught(l), l));
        Assert.All(notKeys, l => Assert.False(Caught(l), l));
    }
    // A build index written as a number: a scene registered, loaded or opened by number, an index
    // compared or kept under a name of its own, the start scene of a run.
    private static readonly Regex IndexLiteral = new(string.Join("|",
        @"\b(?:Register|Load|LoadAsync|IsRegistered|openlevel)\(\s*\d",
        @"\bBuildIndex\s*(?:==|!=|=)\s*\d|\d\s*(?:==|!=)\s*[\w.]*BuildIndex\b",
        @"\bconst\s+int\s+\w*(?:Index|Scene)\w*\s*=\s*\d",
        @"\bScene\s*=\s*\d",
        @"""--scene"".*=>\s*\d"));

    // Tests and benchmarks build toy scenes of their own numbers; only the start scene of a game run is the game's.
    private static readonly Regex RunSceneLiteral = new(@"\bScene\s*=\s*\d");

    [Fact]
    public void Build_indices_are_numbered_only_in_SceneIndex()
    {
        string[] homes = [Path.Combine("src", "Haulroad.Game", "scenes", "SceneIndex.cs"), Path.Combine("tests", "Haulroad.Tests", "ConventionTests.cs")];
        var faults = new List<string>();
        foreach (var path in Sources("src", "tests", "bench"))
        {
            var rel = Path.GetRelativePath(Root, path);
            if (homes.Contains(rel)) continue;
            var check = rel.StartsWith("src", StringComparison.Ordinal) ? IndexLiteral : RunSceneLiteral;
            var lines = File.ReadAllLines(path);
            for (int i = 0; i < lines.Length; i++)
            {
                var line = lines[i].TrimStart();
                if (!line.StartsWith("//") && check.IsMatch(line)) faults.Add($"{rel}:{i + 1}: {line}");
            }
        }
        Assert.True(faults.Count == 0, "Use a SceneIndex constant for these build indices:\n" + string.Join("\n", faults));
    }

    [Fact]
    public void The_index_check_sees_every_way_an_index_is_written()
    {
        string[] misuses =
        [
            "engine.Scenes.Register(85, \"Instruments\", Build);", "engine.Scenes.Load(1);", "Scenes.LoadAsync( 0);",
            "if (!engine.Scenes.IsRegistered(70)) return;", "manager.openlevel(0);", "if (scene.BuildIndex == 1) return;",
            "public const int BuildIndex = 85;", "var options = new LaunchOptions { Scene = 1 };",
            "var scene = new Option<int>(\"--scene\") { DefaultValueFactory = _ => 0 };",
        ];
        string[] notIndices = ["engine.Scenes.Load(SceneIndex.DrivingLevel);", "Scene = SceneIndex.Instruments,", "Assert.Equal(1, r.Frames);"];
        Assert.All(misuses, l => Assert.True(IndexLiteral.IsMatch(l), l));
        Assert.All(notIndices, l => Assert.False(IndexLiteral.IsMatch(l), l));
    }
}
