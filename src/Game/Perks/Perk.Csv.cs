using System.Globalization;
using System.Reflection;
using System.Runtime.CompilerServices;

namespace Broadside.Game.Perks;

// The perk table export of the authoring tools.
public partial class Perk
{
    private const BindingFlags InstanceFields = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic;

    /// <summary>The names of every instance field of the perk base, joined with ", ".</summary>
    public static string CsvHeader() => string.Join(", ", Fields(typeof(Perk)).Select(f => f.Name));

    /// <summary>Each instance field of this perk's class: its name and its value, a missing value as "null".</summary>
    public string ToCsvString() =>
        string.Join(", ", Fields(GetType()).SelectMany(f => new[] { f.Name, CsvValue(f.GetValue(this)) }));

    private static IEnumerable<FieldInfo> Fields(Type type) =>
        type.GetFields(InstanceFields).Where(f => !f.IsDefined(typeof(CompilerGeneratedAttribute)));

    private static string CsvValue(object? value) => value switch
    {
        null => "null",
        string s => s.Replace(",", ".", StringComparison.Ordinal),
        System.Collections.IEnumerable items => "[" + string.Join(" ", items.Cast<object?>().Select(CsvValue)) + "]",
        _ => (Convert.ToString(value, CultureInfo.InvariantCulture) ?? "null").Replace(",", ".", StringComparison.Ordinal),
    };
}
