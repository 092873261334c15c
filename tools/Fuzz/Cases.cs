using Broadside.Game.Profile;

namespace Broadside.Tools.Fuzz;

/// <summary>The kinds of input tried, in turn: the profile (its store file and the text inside it) and every kind of content file.</summary>
public enum Kind { ProfileStore, ProfileText, Template, DataAsset, Scene, BuildList, Layers, Language, PriceTable, ContentTable, Sound }

/// <summary>One case: what is damaged, how, and the random source that picks the file and the spot; the same number gives the same case.</summary>
public sealed record Case(int Number, Kind Kind, Mutation Mutation, int Seed)
{
    public static Case Make(int number, int seed)
    {
        var kinds = Enum.GetValues<Kind>();
        var rng = new Random(HashCode.Combine(seed, number));
        return new Case(number, kinds[number % kinds.Length], Mutator.All[rng.Next(Mutator.All.Length)], rng.Next());
    }

    public bool IsProfile => Kind is Kind.ProfileStore or Kind.ProfileText;
}

/// <summary>
/// The files of each content kind under a content root (relative paths); templates are the JSON files under
/// "Resources" without a "type", data assets those with one.
/// </summary>
public sealed class ContentFiles
{
    public ContentFiles(string root)
    {
        Root = root;
        foreach (var file in Directory.EnumerateFiles(Path.Combine(root, "Resources"), "*.json", SearchOption.AllDirectories).Order(StringComparer.Ordinal))
        {
            var rel = Path.GetRelativePath(root, file);
            bool asset;
            try
            {
                using var doc = System.Text.Json.JsonDocument.Parse(File.ReadAllBytes(file), new System.Text.Json.JsonDocumentOptions { CommentHandling = System.Text.Json.JsonCommentHandling.Skip, AllowTrailingCommas = true });
                asset = doc.RootElement.ValueKind == System.Text.Json.JsonValueKind.Object && doc.RootElement.TryGetProperty("type", out _);
            }
            catch (System.Text.Json.JsonException)
            {
                continue;
            }
            (asset ? Assets : Templates).Add(rel);
        }
        Scenes.AddRange(Directory.EnumerateFiles(Path.Combine(root, "Scenes"), "*.json").Where(f => Path.GetFileName(f) != "build.json").Select(f => Path.GetRelativePath(root, f)).Order(StringComparer.Ordinal));
        Languages.AddRange(Directory.EnumerateFiles(Path.Combine(root, "StreamingAssets", "Languages"), "*.json").Select(f => Path.GetRelativePath(root, f)).Order(StringComparer.Ordinal));
        foreach (var f in Directory.EnumerateFiles(Path.Combine(root, "Resources", "PriceCatalogs"), "*.csv").Order(StringComparer.Ordinal))
            (Path.GetFileName(f).StartsWith("Price - ", StringComparison.Ordinal) ? PriceTables : ContentTables).Add(Path.GetRelativePath(root, f));
        Sounds.AddRange(Directory.EnumerateFiles(Path.Combine(root, "Sounds"), "*.wav", SearchOption.AllDirectories).Select(f => Path.GetRelativePath(root, f)).Order(StringComparer.Ordinal));
    }

    public string Root { get; }
    public List<string> Templates { get; } = new();
    public List<string> Assets { get; } = new();
    public List<string> Scenes { get; } = new();
    public List<string> Languages { get; } = new();
    public List<string> PriceTables { get; } = new();
    public List<string> ContentTables { get; } = new();
    public List<string> Sounds { get; } = new();

    /// <summary>The resource names of the templates ("Ships/Frigate"), for cycles through another template.</summary>
    public List<string> TemplateResources => Templates.Select(ResourceName).ToList();

    public static string ResourceName(string rel)
    {
        var r = Path.GetRelativePath("Resources", rel).Replace('\\', '/');
        return r[..^Path.GetExtension(r).Length];
    }

    public string Pick(Kind kind, Random rng)
    {
        var list = kind switch
        {
            Kind.Template => Templates, Kind.DataAsset => Assets, Kind.Scene => Scenes, Kind.Language => Languages,
            Kind.PriceTable => PriceTables, Kind.ContentTable => ContentTables, Kind.Sound => Sounds,
            Kind.BuildList => new List<string> { Path.Combine("Scenes", "build.json") },
            _ => new List<string> { "Layers.json" },
        };
        return list[rng.Next(list.Count)];
    }
}
