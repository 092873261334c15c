/*
 * Reads the arguments, then either reports or rewrites. With --check it lists files out of layout
 * and values in old forms. Otherwise it dumps the loaded content, rewrites the files whose bytes
 * would change, dumps again and puts the saved bytes back if the two dumps differ. With --migrate
 * the first dump also collects the spots to upgrade, so it must come before any rewriting. The
 * exit code is 0 for success, 1 for findings of --check, 2 for a changed load, 64 for bad usage,
 * 65 for a content error and 66 for a missing folder.
 */
using System.Globalization;
using System.Text;
using Broadside.Engine;
using Broadside.Tools.ContentFormat;

// Keeps content files in the one layout; with --migrate also writes flag names for numbers and colours as text.
// Every rewrite is checked: the content must load the same objects afterwards, or the files are put back.
CultureInfo.CurrentCulture = CultureInfo.InvariantCulture;
const string Usage = "usage: dotnet run --project tools/ContentFormat -- [--check | --migrate] [--content DIR] [FILE...]";

bool check = false, migrate = false;
string? root = null;
var only = new List<string>();
for (int i = 0; i < args.Length; i++)
{
    switch (args[i])
    {
        case "--check": check = true; break;
        case "--migrate": migrate = true; break;
        // As the last argument, --content has no folder after it and falls to the default case,
        // which prints the usage and returns 64.
        case "--content" when i + 1 < args.Length: root = args[++i]; break;
        case "-h" or "--help": Console.WriteLine(Usage); return 0;
        default:
            if (args[i].StartsWith('-')) { Console.Error.WriteLine(Usage); return 64; }
            // File names are resolved against the working directory, not the content root, and
            // kept as full paths for the comparisons in the check.
            only.Add(Path.GetFullPath(args[i]));
            break;
    }
}
if (check && migrate) { Console.Error.WriteLine(Usage); return 64; }
root = Path.GetFullPath(root ?? (Directory.Exists("content") ? "content" : ContentRoot.Path));
if (!Directory.Exists(root)) { Console.Error.WriteLine($"no content folder at {root}"); return 66; }
// Named files narrow what is rewritten, while the dumps still load the whole root.
var files = only.Count > 0 ? only : ContentFormatter.Files(root);

try
{
    if (check)
    {
        // An entry may carry a note after " (", which is cut off before the path is compared with
        // the named files.
        var bad = ContentFormatter.Misformatted(root).Where(f => only.Count == 0 || only.Contains(Path.GetFullPath(Path.Combine(root, f.Split(" (")[0])))).ToList();
        foreach (var f in bad) Console.WriteLine($"not in the content layout: {f}");
        int old = 0;
        using (var found = ContentUpgrades.Begin())
        {
            // Run for its side effect: loading the content fills found with the old forms, and the
            // text is dropped.
            ContentDump.Of(root);
            foreach (var file in found.Files.Where(f => only.Count == 0 || only.Contains(f)).OrderBy(f => f, StringComparer.Ordinal))
            {
                var doc = JsonText.Load(file);
                // Offsets in ascending order make the messages follow the file from top to bottom.
                foreach (var offset in found.For(file).Keys.Order())
                {
                    Console.WriteLine($"an old form of a flag or colour: {ContentFormatter.Relative(root, file)}:{doc.LineOf(offset)}");
                    old++;
                }
            }
        }
        Console.WriteLine(bad.Count == 0 ? "content layout: all files canonical" : $"content layout: {bad.Count} files to format (dotnet run --project tools/ContentFormat)");
        if (old > 0) Console.WriteLine($"content forms: {old} values in old forms (dotnet run --project tools/ContentFormat -- --migrate)");
        return bad.Count == 0 && old == 0 ? 0 : 1;
    }

    string before;
    ContentUpgrades? upgrades = migrate ? ContentUpgrades.Begin() : null;
    try
    {
        before = ContentDump.Of(root);
    }
    finally
    {
        // Closes what Begin opened even when the load throws. The findings are still read through
        // For further down.
        upgrades?.Dispose();
    }

    // Holds the old bytes of rewritten files, both for putting them back and for the closing
    // report.
    var originals = new Dictionary<string, byte[]>();
    int upgraded = 0;
    foreach (var file in files)
    {
        var bytes = File.ReadAllBytes(file);
        var doc = ContentFormatter.Parse(file, bytes);
        var replacements = upgrades?.For(file);
        upgraded += replacements?.Count ?? 0;
        // The second argument tells Encode whether the file began with a UTF-8 byte order mark.
        var text = ContentFormatter.Encode(ContentFormatter.Format(doc, replacements), bytes is [0xEF, 0xBB, 0xBF, ..]);
        if (text.AsSpan().SequenceEqual(bytes)) continue;
        // Without replacements, formatting may change layout alone, so the values are compared
        // before the file is written. A file with replacements changes its values on purpose and
        // relies on the comparison of the dumps.
        if (replacements is not { Count: > 0 } && Values(doc) != Values(JsonText.Parse(file, text)))
            throw new InvalidOperationException($"{file}: formatting changed a value");
        originals[file] = bytes;
        File.WriteAllBytes(file, text);
    }

    var after = ContentDump.Of(root);
    if (after != before)
    {
        foreach (var (file, bytes) in originals) File.WriteAllBytes(file, bytes);
        Console.Error.WriteLine("the rewritten content would load different objects; the files are left as they were. First difference:");
        Console.Error.WriteLine(FirstDifference(before, after));
        return 2;
    }
    foreach (var file in originals.Keys) Console.WriteLine($"rewrote {ContentFormatter.Relative(root, file)}");
    Console.WriteLine($"files rewritten: {originals.Count}; values in old forms: {upgraded}; the content loads the same objects");
    return 0;
}
catch (ContentException ex)
{
    Console.Error.WriteLine(ex.Message);
    return 65;
}

// The values of a file without its layout: a compact writing of the tree.
static string Values(JsonText doc)
{
    var sb = new StringBuilder();
    void Walk(JNode n)
    {
        switch (n)
        {
            case JObject o:
                sb.Append('{');
                foreach (var m in o.Members) { sb.Append(System.Text.Json.JsonSerializer.Serialize(m.Key)).Append(':'); Walk(m.Value); sb.Append(','); }
                sb.Append('}');
                break;
            case JArray a:
                sb.Append('[');
                foreach (var item in a.Items) { Walk(item); sb.Append(','); }
                sb.Append(']');
                break;
            case JValue v:
                // The kind goes before the text so that a number and a string with the same
                // characters do not compare equal. Member order counts too.
                sb.Append(v.Kind).Append(':').Append(System.Text.Json.JsonSerializer.Serialize(v.Text));
                break;
        }
    }
    Walk(doc.Root);
    return sb.ToString();
}

static string FirstDifference(string a, string b)
{
    var la = a.Split('\n');
    var lb = b.Split('\n');
    for (int i = 0; i < Math.Max(la.Length, lb.Length); i++)
    {
        string x = i < la.Length ? la[i] : "(end)", y = i < lb.Length ? lb[i] : "(end)";
        if (x != y) return $"line {i + 1} of the load dump:\n  before: {x}\n  after:  {y}";
    }
    return "(none)";
}
