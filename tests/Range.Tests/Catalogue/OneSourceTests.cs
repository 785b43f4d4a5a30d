using System.Text.RegularExpressions;
using Microsoft.CodeAnalysis;
using Microsoft.CodeAnalysis.CSharp;
using Microsoft.CodeAnalysis.CSharp.Syntax;
using Range.Game;
using Xunit;

namespace Range.Tests.Catalogue;

/// <summary>
/// Each level fact and stored key name is written in one place: the bonus levels' numbers only in the
/// catalogue (and the tests that hold it against the design's tables), a stored key's name only in the key
/// table (or, for the few keys the engine reads itself, as one constant of Range.Platform), and in the
/// game and its benchmarks a level's name (L1 ... BL3) only in its catalogue row. Everything else reads
/// them from there, so the source is scanned for copies. (Tests name levels freely: a name there is what
/// the test expects to see.)
/// </summary>
public class OneSourceTests
{
    /// <summary>Where literal level numbers and key names belong: the catalogue and its own tests.</summary>
    private static readonly string[] CatalogueFolders = { "src/Range.Game/catalogue/", "tests/Range.Tests/Catalogue/" };

    /// <summary>The one file of the game that writes stored key names.</summary>
    private const string KeyTable = "src/Range.Game/catalogue/StoredKeys.cs";

    /// <summary>The project whose constants may hold the names of the keys it reads (it cannot see the key table).</summary>
    private const string EngineFolder = "src/Range.Platform/";

    /// <summary>
    /// Numbers that happen to be 111, 222 or 333 without being a level: the call's argument list they sit in.
    /// </summary>
    private static readonly (string File, string Arguments)[] NotLevels =
    {
        ("src/Range.Game/scenes/Emblems.cs", "(236, 232, 222)"), // a paper white
        ("src/Range.Desktop/Rendering/TexturePainter.cs", "(206, 222, 246)"), // a sky blue
        ("src/Range.Desktop/Rendering/TexturePainter.cs", "(u, v, 4, 5, 111)"), // a noise seed
    };

    /// <summary>Words that are a stored key's name and also name something else in that file.</summary>
    private static readonly (string File, string Text)[] NotKeys =
    {
        ("src/Range.Game/scenes/MenuScene.cs", "Sensitivity"), // the settings panel's label object
        ("src/Range.Game/scenes/MenuScene.cs", "Langauge"), // the settings panel's label object
        ("tests/Range.Tests/Localization/InterfaceTextTests.cs", "Langauge"), // that label, looked up by name
    };

    /// <summary>Where a level's name may not be written: the game and the benchmarks.</summary>
    private static readonly string[] NamelessFolders = { "src/", "bench/" };

    private static readonly Regex LevelNumber = new(@"(?<![0-9])(111|222|333)(?![0-9])", RegexOptions.CultureInvariant);

    /// <summary>One copy found: the file (from the repository root), its line and what is written there.</summary>
    public sealed record Finding(string File, int Line, string Text)
    {
        public override string ToString() => $"{File}:{Line}: {Text}";
    }

    /// <summary>
    /// The level numbers and key names written in one C# file outside the places they belong. Comments are
    /// not looked at; text inside strings is, so a key's name in a play script or a stored file is found too.
    /// </summary>
    public static List<Finding> Scan(string file, string code, IReadOnlyCollection<string> keyNames)
    {
        var found = new List<Finding>();
        if (CatalogueFolders.Any(f => file.StartsWith(f, StringComparison.Ordinal))) return found;
        var tree = CSharpSyntaxTree.ParseText(code, new CSharpParseOptions(LanguageVersion.Preview));
        foreach (var token in tree.GetRoot().DescendantTokens())
        {
            int line = token.GetLocation().GetLineSpan().StartLinePosition.Line + 1;
            if (token.IsKind(SyntaxKind.NumericLiteralToken))
            {
                if (token.Value is not (int or long or uint or ulong or float or double or decimal)) continue;
                double n = Convert.ToDouble(token.Value, System.Globalization.CultureInfo.InvariantCulture);
                if (n is 111 or 222 or 333 && !IsNotLevel(file, token)) found.Add(new(file, line, token.Text));
                continue;
            }
            if (!IsText(token)) continue;
            string text = token.ValueText;
            if (LevelNumber.IsMatch(text) && !IsNotLevel(file, token)) found.Add(new(file, line, text));
            if (NamelessFolders.Any(f => file.StartsWith(f, StringComparison.Ordinal)) && LevelNames.Any(n => Names(text, n)))
                found.Add(new(file, line, text));
            foreach (var name in keyNames)
            {
                if (!Names(text, name) || NotKeys.Contains((file, name))) continue;
                if (file == KeyTable || IsEngineConstant(file, token, name)) continue;
                found.Add(new(file, line, text));
            }
        }
        return found;
    }

    /// <summary>Whether a piece of string text is a key's name or, for a name no plain word could be ("HightScore"), holds it as a word.</summary>
    private static bool Names(string text, string name)
    {
        if (text == name) return true;
        bool compound = name.Skip(1).Any(c => char.IsUpper(c) || char.IsDigit(c));
        return compound && Regex.IsMatch(text, $"(?<![A-Za-z0-9_]){Regex.Escape(name)}(?![A-Za-z0-9_])", RegexOptions.CultureInvariant);
    }

    private static bool IsText(SyntaxToken token) => token.Kind() is SyntaxKind.StringLiteralToken or SyntaxKind.Utf8StringLiteralToken
        or SyntaxKind.SingleLineRawStringLiteralToken or SyntaxKind.MultiLineRawStringLiteralToken
        or SyntaxKind.Utf8SingleLineRawStringLiteralToken or SyntaxKind.Utf8MultiLineRawStringLiteralToken
        or SyntaxKind.InterpolatedStringTextToken;

    private static bool IsNotLevel(string file, SyntaxToken token) =>
        token.Parent?.Parent is ArgumentSyntax { Parent: ArgumentListSyntax args } && NotLevels.Contains((file, args.ToString()));

    /// <summary>A name written whole as the value of a string constant of the engine (its one copy there).</summary>
    private static bool IsEngineConstant(string file, SyntaxToken token, string name) =>
        file.StartsWith(EngineFolder, StringComparison.Ordinal) && token.ValueText == name
        && token.Parent is LiteralExpressionSyntax { Parent: EqualsValueClauseSyntax { Parent: VariableDeclaratorSyntax { Parent: VariableDeclarationSyntax { Parent: FieldDeclarationSyntax field } } } }
        && field.Modifiers.Any(SyntaxKind.ConstKeyword);

    private static string Root()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "Range.slnx"))) return dir.FullName;
        throw new InvalidOperationException("no Range.slnx above " + AppContext.BaseDirectory);
    }

    private static IEnumerable<(string File, string Code)> SourceFiles()
    {
        string root = Root();
        foreach (var top in new[] { "src", "tests", "bench" })
            foreach (var path in Directory.EnumerateFiles(Path.Combine(root, top), "*.cs", SearchOption.AllDirectories))
            {
                string file = Path.GetRelativePath(root, path).Replace('\\', '/');
                if (file.Contains("/bin/", StringComparison.Ordinal) || file.Contains("/obj/", StringComparison.Ordinal)) continue;
                yield return (file, File.ReadAllText(path));
            }
    }

    private static readonly string[] AllKeyNames = StoredKeys.All.Select(k => k.Name).ToArray();
    private static readonly string[] LevelNames = Levels.All.Select(l => l.Name).ToArray();

    [Fact]
    public void Bonus_level_numbers_level_names_and_stored_key_names_are_written_only_in_the_catalogue()
    {
        var found = SourceFiles().SelectMany(f => Scan(f.File, f.Code, AllKeyNames)).ToList();
        Assert.True(found.Count == 0, "read these from Levels and StoredKeys instead:\n" + string.Join("\n", found));
    }

    [Fact]
    public void Each_stored_key_name_is_written_once_in_the_game()
    {
        var copies = new Dictionary<string, List<string>>(StringComparer.Ordinal);
        foreach (var (file, code) in SourceFiles().Where(f => f.File.StartsWith("src/", StringComparison.Ordinal)))
            foreach (var token in CSharpSyntaxTree.ParseText(code).GetRoot().DescendantTokens().Where(IsText))
                if (AllKeyNames.Contains(token.ValueText) && !NotKeys.Contains((file, token.ValueText)))
                {
                    if (!copies.TryGetValue(token.ValueText, out var at)) copies[token.ValueText] = at = new();
                    at.Add($"{file}:{token.GetLocation().GetLineSpan().StartLinePosition.Line + 1}");
                }
        var twice = copies.Where(c => c.Value.Count > 1).Select(c => c.Key + ": " + string.Join(", ", c.Value)).ToList();
        Assert.True(twice.Count == 0, "written more than once:\n" + string.Join("\n", twice));
    }

    public static TheoryData<string, string, bool> Cases => new()
    {
        // file, code, whether the scan reports it
        { "tests/Range.Tests/Game/X.cs", "class X { int L = 333; }", true },
        { "tests/Range.Tests/Game/X.cs", "class X { float T = 222f; }", true },
        { "tests/Range.Tests/Game/X.cs", "class X { string S = \"--level 111\"; }", true },
        { "tests/Range.Tests/Game/X.cs", "class X { int L = 1111; }", false },
        { "tests/Range.Tests/Game/X.cs", "class X { void F(P p) => p.GetInt(\"HightScore\"); }", true },
        { "tests/Range.Tests/Game/X.cs", "class X { string S = \"\"\"{\"UnlockL2\": {\"int\": 1}}\"\"\"; }", true },
        { "tests/Range.Tests/Game/X.cs", "class X { string S = $\"expect-stored CurVol {v}\"; }", true },
        { "tests/Range.Tests/Game/X.cs", "class X { string S = \"Sound on\"; }", false },
        { "tests/Range.Tests/Game/X.cs", "class X { string S = \"Sound\"; }", true },
        { "tests/Range.Tests/Game/X.cs", "class X { // HightScore at level 333\n }", false },
        { "tests/Range.Tests/Catalogue/X.cs", "class X { int L = 333; string K = \"UnlockBL3\"; }", false },
        { "src/Range.Platform/X.cs", "class X { public const string K = \"Sensitivity\"; }", false },
        { "src/Range.Platform/X.cs", "class X { void F(P p) => p.GetFloat(\"Sensitivity\"); }", true },
        { "src/Range.Game/X.cs", "class X { public const string K = \"Sensitivity\"; }", true },
        { "src/Range.Game/scenes/Emblems.cs", "class X { C W = new(236, 232, 222); }", false },
        { "src/Range.Game/scenes/Emblems.cs", "class X { C W = new(222, 232, 236); }", true },
        { "src/Range.Game/menu/X.cs", "class X { bool B = Open(\"L10\"); }", true },
        { "bench/Range.Bench/X.cs", "class X { string S = $\"--level BL2 {n}\"; }", true },
        { "src/Range.Game/menu/X.cs", "class X { string S = \"L100 L0 XL1\"; }", false },
        { "tests/Range.Tests/Menu/X.cs", "class X { bool B = Open(\"L10\"); }", false },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void The_scan_finds_copies_in_code_and_strings_but_not_in_comments_or_their_own_places(string file, string code, bool reported)
    {
        Assert.Equal(reported, Scan(file, code, AllKeyNames).Count > 0);
    }
}
