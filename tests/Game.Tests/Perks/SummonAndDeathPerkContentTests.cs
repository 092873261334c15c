/*
 * Holds the authored content to account for the summoning and death perks. One test takes the perk
 * assets of each class in Families, checks them with PerkContentCheck, looks up icon and texts,
 * and asks whether a player can meet the class through an officer, the shop or a campaign enemy.
 * The other reads which perks the enemies of the campaign scenes carry. Both get the enemies'
 * perks from Captains, which parses the scene JSON directly and does not load the scene, so no
 * ship is spawned.
 */
using System.Text.Json;
using Broadside.Engine;
using Broadside.Engine.UI;
using Broadside.Game.Perks;
using Broadside.Game.Profile;
using Broadside.Game.Ships;

namespace Broadside.Game.Tests.Perks;

/// <summary>
/// The summons, death blasts, retribution and shadow perks as authored: an asset of every class, each with its icon
/// and its texts in both languages, each one a player meets; and the campaign's enemies carrying them and the area,
/// aura and manoeuvre perks.
/// </summary>
public sealed class SummonAndDeathPerkContentTests : GameFixture
{
    private static readonly Type[] Families =
        { typeof(CallOfAllyPerk), typeof(BlowingCorpsesPerk), typeof(LiveBombPerk), typeof(Retribution), typeof(ShadowServantPerk) };

    /// <summary>
    /// Collects the keys of one section of a language file. Both test uses look up a perk's
    /// UI_name, which therefore has to be a key under "names" and under "descriptions" alike.
    /// </summary>
    private static HashSet<string> Keys(string lang, string section)
    {
        var path = Path.Combine(ContentRoot.StreamingAssetsPath, "Languages", lang + ".json");
        using var doc = JsonDocument.Parse(File.ReadAllText(path));
        return doc.RootElement.GetProperty(section).EnumerateArray().Select(e => e.GetProperty("key").GetString()!).ToHashSet();
    }

    /// <summary>The captains of a mission scene's ships, by ship name.</summary>
    private static Dictionary<string, List<Perk>> Captains(string scene)
    {
        var result = new Dictionary<string, List<Perk>>();
        using var doc = JsonDocument.Parse(File.ReadAllText(Path.Combine(ContentRoot.Path, "Scenes", scene + ".json")));
        // Visits an object first and its children after it, whether or not it has components, so
        // nested ships are found too. The result is keyed by object name: of two ships with the
        // same name in a scene, the one visited later replaces the earlier.
        void Walk(JsonElement o)
        {
            if (o.TryGetProperty("components", out var comps))
                foreach (var c in comps.EnumerateArray())
                    if (c.GetProperty("type").GetString() == "CrewController" && c.TryGetProperty("captain", out var cap) && cap.ValueKind == JsonValueKind.Object)
                    {
                        var asset = Resources.Load<OfficerBase>(cap.GetProperty("asset").GetString()!)!;
                        // A Captain brings his whole perk list, an Officer only the table rows up
                        // to his own level: at officerLevel 2 the rows of level 1 and 2 count and
                        // a row of level 3 does not. Any other kind of officer leaves an empty
                        // list.
                        result[o.GetProperty("name").GetString()!] = asset switch
                        {
                            Captain captain => captain.captainPerks,
                            Officer officer => officer.GetPerksTable().Where(r => r.lvl <= officer.officerLevel).SelectMany(r => r.perks).ToList(),
                            _ => new List<Perk>(),
                        };
                    }
            if (o.TryGetProperty("children", out var children))
                foreach (var ch in children.EnumerateArray()) Walk(ch);
        }
        foreach (var o in doc.RootElement.GetProperty("objects").EnumerateArray()) Walk(o);
        return result;
    }

    private static readonly string[] Campaign = { "Mission_Mission_1", "Mission_Mission_2", "Mission_Bonus_1" };

    [Fact]
    public void Every_class_has_a_sound_asset_with_its_icon_and_texts_and_a_player_meets_each_through_an_officer_the_shop_or_an_enemy()
    {
        _ = new BaseGO();
        PriceList.Initialize();
        var perks = BaseGO.m_Perks.Values.ToList();
        // Perks are compared by Name from here on, because the officers, the shop and the scenes
        // may hold other instances than those in m_Perks. Officers count with the perks of all
        // their levels, as a player can raise them.
        var brought = BaseGO.m_Officers.Values.SelectMany(o => o.GetPerksFromAllLevels()).Select(p => p.Name).ToHashSet();
        var carried = Campaign.SelectMany(s => Captains(s).Values).SelectMany(l => l).Select(p => p.Name).ToHashSet();
        var names = new[] { "en_US", "ru_RU" }.Select(l => Keys(l, "names")).ToList();
        var descriptions = new[] { "en_US", "ru_RU" }.Select(l => Keys(l, "descriptions")).ToList();
        foreach (var type in Families)
        {
            // The type must match exactly, so an asset of a derived class does not stand in for
            // its base class.
            var mine = perks.Where(p => p.GetType() == type).ToList();
            Assert.True(mine.Count > 0, $"no perk asset of {type.Name}");
            foreach (var p in mine)
            {
                Assert.Empty(PerkContentCheck.Problems(p));
                Assert.True(File.Exists(SpriteFiles.PathOf(p.perkIcon)), $"{p.Name}: no icon {p.perkIcon}");
                Assert.All(names, n => Assert.Contains(p.UI_name, n));
                Assert.All(descriptions, d => Assert.Contains(p.UI_name, d));
            }
            // One asset that can be met is enough for its class; the others of that class need
            // only pass the checks above.
            Assert.True(mine.Any(p => brought.Contains(p.Name) || StoreManager.perksInStore.Contains(p.Name) || carried.Contains(p.Name)),
                $"no player meets a {type.Name}");
        }
        Assert.Contains(perks.OfType<PerkAim>(), p => brought.Contains(p.Name));
    }

    [Fact]
    public void The_campaigns_enemies_carry_auras_manoeuvres_bombing_storms_and_these_perks_and_Mission_1s_flagship_one_mild_perk()
    {
        var m1 = Captains("Mission_Mission_1");
        Assert.Single(m1["Flagship"]);
        Assert.IsType<Retribution>(m1["Flagship"][0]);
        // The flagship is checked on its own above and the escort is left out; the remaining
        // captains of the first mission may carry none of the Families classes.
        Assert.All(m1.Where(kv => kv.Key != "Flagship" && kv.Key != "Escort"), kv => Assert.DoesNotContain(kv.Value, p => Families.Contains(p.GetType())));

        var all = Campaign.SelectMany(s => Captains(s).Values).SelectMany(l => l).ToList();
        foreach (var type in new[] { typeof(PerkAura), typeof(RamAttack), typeof(Bombing), typeof(Storm), typeof(CallOfAllyPerk), typeof(LiveBombPerk),
                     typeof(BlowingCorpsesPerk), typeof(ShadowServantPerk) })
            Assert.True(all.Any(p => p.GetType() == type), $"no enemy in the campaign carries a {type.Name}");
        foreach (var scene in new[] { "Mission_Mission_2", "Mission_Bonus_1" })
        {
            // Counts distinct classes, so two perks of one class in a scene are one kind.
            var kinds = Captains(scene).Values.SelectMany(l => l).Select(p => p.GetType()).Distinct().Count();
            Assert.True(kinds >= 4, $"{scene}'s enemies carry only {kinds} kinds of perk");
        }
        // A plain text search of the scene file: it shows that the name occurs there, not which
        // ship carries it.
        Assert.Contains("CustomDieRessurection", File.ReadAllText(Path.Combine(ContentRoot.Path, "Scenes", "Mission_Bonus_1.json")));
    }
}
