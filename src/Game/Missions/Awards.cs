namespace Broadside.Game.Missions;

/// <summary>An award asset and a count. Merges always build new records, so the lists authored in content stay as written.</summary>
public class Awards
{
    public Award? award;
    public int count;

    public Awards() { }

    public Awards(Award? award, int count)
    {
        this.award = award;
        this.count = count;
    }

    public Awards(Awards v) : this(v.award, v.count) { }

    /// <summary>Copies of the first list's records, then of the second's, merged per award class.</summary>
    public static List<Awards> SumListAwards(List<Awards> list1, List<Awards> list2) =>
        new List<Awards>().AddRange_Awards(list1).AddRange_Awards(list2).Collapse_Awards();

    /// <summary>Adds the whole part (towards zero) of count × multiplier, the product in single precision.</summary>
    public void CalcMultiplier(float multiplier) => count += (int)(count * multiplier);

    public bool isEqually(Awards a2) => SameClass(award, a2.award) && count == a2.count;

    internal static bool SameClass(Award? a, Award? b) => a?.GetType() == b?.GetType();
}

public static class AwardsExtensions
{
    public static List<Awards> Add_Awards(this List<Awards> list, Awards item)
    {
        list.Add(new Awards(item));
        return list;
    }

    public static List<Awards> AddRange_Awards(this List<Awards> list, List<Awards> list2)
    {
        foreach (var item in list2) list.Add(new Awards(item));
        return list;
    }

    /// <summary>
    /// One record per award class, in the order the classes first appear; a merged record keeps the asset of the
    /// first record of its class (so a second officer of another name is not granted).
    /// </summary>
    public static List<Awards> Collapse_Awards(this List<Awards> list)
    {
        var result = new List<Awards>();
        foreach (var item in list)
        {
            var same = result.Find(r => Awards.SameClass(r.award, item.award));
            if (same is not null) same.count += item.count;
            else result.Add(new Awards(item));
        }
        return result;
    }

    public static bool isEqually_Awards(this List<Awards> list1, List<Awards> list2) =>
        list1.Count == list2.Count
        && list1.All(a => list2.Any(a.isEqually))
        && list2.All(b => list1.Any(b.isEqually));
}
