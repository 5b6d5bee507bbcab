/*
 * Checks the web fonts the page ships against the texts they must draw. ShippedFaces parses
 * fonts.css into families, files and code point ranges, and both tests start from that list. The
 * first walks the strings of the language tables and reports characters outside the ranges of the
 * faces their language may use. The second goes to the disk: file signatures, licences, unlisted
 * files, the link in index.html and the total size.
 */
using System.Globalization;
using System.Text;
using System.Text.Json;
using System.Text.RegularExpressions;
using TambleChef.App.View;
using TambleChef.Tests.Harness;

namespace TambleChef.Tests.App.Page;

/// <summary>The fonts the page ships: every character of every language table has a face, each face's file is there, licensed, and small.</summary>
public partial class PageFontsTests
{
    /// <summary>The face a language's texts are drawn in beside Noto Sans (the page picks it by the text's script).</summary>
    static readonly Dictionary<string, string> OwnFace = new()
    {
        ["Japanese"] = "Noto Sans JP",
        ["Chinese"] = "Noto Sans SC",
        ["Korean"] = "Noto Sans KR",
    };

    /// <summary>
    /// File is relative to the fonts folder, and both ends of a range belong to it.
    /// </summary>
    sealed record Face(string Family, string File, (int From, int To)[] Ranges)
    {
        public bool Covers(int codePoint) => Ranges.Any(r => codePoint >= r.From && codePoint <= r.To);
    }

    static string Fonts => Path.Combine(ViewServer.WebRoot, "fonts");

    /// <summary>
    /// The patterns expect the exact spelling used in fonts.css. A block with no unicode-range
    /// makes the parse throw, because the empty match has no two characters to cut off.
    /// </summary>
    static List<Face> ShippedFaces()
    {
        var css = File.ReadAllText(Path.Combine(Fonts, "fonts.css"));
        var faces = new List<Face>();
        foreach (Match m in FontFace().Matches(css))
        {
            var body = m.Groups[1].Value;
            var family = Regex.Match(body, "font-family: '([^']+)'").Groups[1].Value;
            var file = Regex.Match(body, @"src: url\(\./([^)]+)\) format\('woff2'\)").Groups[1].Value;
            // "U+0000-00FF, U+0131" becomes (0, 255) and (305, 305): the "U+" is cut off, the rest
            // is read as hex, and a single code point is a range that starts and ends on itself.
            var ranges = Regex.Match(body, "unicode-range: ([^;]+);").Groups[1].Value.Split(',').Select(r =>
            {
                var parts = r.Trim()[2..].Split('-');
                var from = int.Parse(parts[0], NumberStyles.HexNumber, CultureInfo.InvariantCulture);
                return (from, parts.Length > 1 ? int.Parse(parts[1], NumberStyles.HexNumber, CultureInfo.InvariantCulture) : from);
            }).ToArray();
            faces.Add(new Face(family, file, ranges));
        }

        return faces;
    }

    /// <summary>
    /// Singleline lets the dot cross line breaks, and the lazy match stops at the first closing
    /// brace, so each block is a match of its own.
    /// </summary>
    [GeneratedRegex(@"@font-face \{(.*?)\}", RegexOptions.Singleline)]
    private static partial Regex FontFace();

    /// <summary>
    /// Runs lazily, so each enumeration reads the files again. The language is the file name
    /// without its extension, and values that are not strings are skipped.
    /// </summary>
    static IEnumerable<(string Language, string Key, string Text)> Tables()
    {
        foreach (var file in Directory.EnumerateFiles(Path.Combine(SourceTree.Root(), "src", "TambleChef.Game", "Resources", "Localization"), "*.json"))
        {
            using var doc = JsonDocument.Parse(File.ReadAllText(file));
            foreach (var p in doc.RootElement.EnumerateObject())
                if (p.Value.ValueKind == JsonValueKind.String)
                    yield return (Path.GetFileNameWithoutExtension(file), p.Name, p.Value.GetString()!);
        }
    }

    [Fact]
    public void Every_character_of_every_language_table_has_a_shipped_face()
    {
        var faces = ShippedFaces();
        var languages = Tables().Select(t => t.Language).Distinct().ToArray();
        // Guards against a pass on a wrong or nearly empty folder, where there would be few
        // characters to miss.
        Assert.True(languages.Length >= 12, "language tables read: " + string.Join(", ", languages));
        // The first argument is the superset: the four families must be among the shipped ones,
        // and further families are allowed.
        Assert.Subset(faces.Select(f => f.Family).ToHashSet(), OwnFace.Values.Append("Noto Sans").ToHashSet());
        var missing = new SortedSet<string>(StringComparer.Ordinal);
        foreach (var (language, key, text) in Tables())
        {
            // A Japanese text may use Noto Sans and Noto Sans JP; a character that only Noto Sans
            // SC covers still counts as missing there. A language without an entry in OwnFace has
            // Noto Sans alone.
            var usable = faces.Where(f => f.Family == "Noto Sans" || (OwnFace.TryGetValue(language, out var own) && f.Family == own)).ToArray();
            // Runes join surrogate pairs into one code point, which is what the ranges are written
            // in.
            foreach (var rune in text.EnumerateRunes())
            {
                if (Rune.IsWhiteSpace(rune) || Rune.IsControl(rune))
                    continue;
                // Coverage is judged by the ranges declared in the stylesheet, not by the glyphs
                // inside the font file.
                if (!usable.Any(f => f.Covers(rune.Value)))
                    missing.Add($"{language} {key}: '{rune}' U+{rune.Value:X4}");
            }
        }

        Assert.True(missing.Count == 0, "No shipped face draws:\n" + string.Join("\n", missing.Take(40)));
    }

    [Fact]
    public void Each_face_is_a_woff2_file_beside_its_licence_and_the_page_loads_the_list()
    {
        var faces = ShippedFaces();
        foreach (var face in faces)
        {
            var path = Path.Combine(Fonts, face.File);
            Assert.True(File.Exists(path), face.File + " is missing");
            // The first four bytes are the WOFF2 signature; a file shorter than that makes
            // ReadExactly throw.
            using var stream = File.OpenRead(path);
            var magic = new byte[4];
            stream.ReadExactly(magic);
            Assert.Equal("wOF2"u8.ToArray(), magic);
            var licence = Path.Combine(Path.GetDirectoryName(path)!, "LICENSE");
            Assert.True(File.Exists(licence), "no licence beside " + face.File);
            Assert.Contains("SIL Open Font License", File.ReadAllText(licence));
        }

        // Every shipped piece is listed, so nothing ships that the page never loads.
        var listed = faces.Select(f => Path.GetFullPath(Path.Combine(Fonts, f.File))).ToHashSet();
        // Full paths on both sides let the stylesheet's relative names compare equal to what the
        // directory listing returns.
        Assert.All(Directory.EnumerateFiles(Fonts, "*.woff2", SearchOption.AllDirectories), f => Assert.Contains(Path.GetFullPath(f), listed));
        Assert.Contains("href=\"fonts/fonts.css\"", File.ReadAllText(Path.Combine(ViewServer.WebRoot, "index.html")));

        // Only the pieces the tables need: all the CJK pieces would be tens of megabytes.
        var bytes = Directory.EnumerateFiles(Fonts, "*", SearchOption.AllDirectories).Sum(f => new FileInfo(f).Length);
        // The sum takes in the stylesheet and licences too, and both bounds are inclusive.
        Assert.InRange(bytes, 100_000, 2_500_000);
    }
}
