/*
 * Checks the game's shipped perks and officers as loaded into the static tables of BaseGO. The
 * first test goes over the perk table for coverage of the classes, soundness, texts in both
 * languages and icons. The second merges pairs of perks and checks that the officers together
 * bring every class on the list. Both rely on the hand-kept list Concrete, so a new perk class is
 * covered only once it is added there.
 */
using System.Text.Json;
using Broadside.Engine;
using Broadside.Engine.UI;
using Broadside.Game.Perks;
using Broadside.Game.Profile;

namespace Broadside.Game.Tests.Perks;

/// <summary>The authored perks: one at least of every class, each sound, shown with its own icon and texts.</summary>
public sealed class PerkContentTests : GameFixture
{
    /// <summary>
    /// Compared with GetType, so an asset of a derived class does not count for its base class.
    /// </summary>
    private static readonly Type[] Concrete =
    {
        typeof(StatCooldownTimePerk), typeof(StatMaxRangePerk), typeof(StatSideAnglePerk), typeof(StatSpeedPerk),
        typeof(StatSpeedRotationPerk), typeof(BonusAccuracy), typeof(BonusDamage), typeof(BonusMaxHP),
        typeof(TmpUpCriticalDamageChance), typeof(TmpUpSpeed), typeof(TmpUpSpeedRotation), typeof(ResistPerk),
        typeof(AdditionalBullets), typeof(AdditionalCoins), typeof(PerkBullets), typeof(AddBulletPerk),
        typeof(Bombing), typeof(Storm), typeof(PerkMine), typeof(RamAttack), typeof(FullForwardPerk), typeof(WaveOfPushingPerk),
        typeof(PerkAura), typeof(AutomaticAura), typeof(PerkForAll), typeof(PerkOwn),
    };

    /// <summary>The keys of one section of a language file.</summary>
    internal static HashSet<string> Keys(string lang, string section)
    {
        var path = Path.Combine(ContentRoot.StreamingAssetsPath, "Languages", lang + ".json");
        using var doc = JsonDocument.Parse(File.ReadAllText(path));
        // A missing section or an entry without a key throws and so fails the test. Duplicate keys
        // vanish in the set and go unnoticed.
        return doc.RootElement.GetProperty(section).EnumerateArray().Select(e => e.GetProperty("key").GetString()!).ToHashSet();
    }

    [Fact]
    public void EveryClassHasAnAsset_EveryAssetIsSound_AndItsIconAndTextsExist()
    {
        // Constructed for its effect: it fills the static tables read below, and the object itself
        // is not needed.
        _ = new BaseGO();
        var perks = BaseGO.m_Perks.Values.ToList();
        foreach (var type in Concrete) Assert.True(perks.Any(p => p.GetType() == type), $"no perk asset of {type.Name}");
        // The problem lines of all perks run together, so a failure prints the faults themselves.
        Assert.Empty(perks.SelectMany(PerkContentCheck.Problems));
        Assert.IsType<AdditionalBullets>(BaseGO.m_Perks["1_AdditionalBullets"]);

        foreach (var lang in new[] { "en_US", "ru_RU" })
        {
            var names = Keys(lang, "names");
            var descriptions = Keys(lang, "descriptions");
            foreach (var p in perks)
            {
                Assert.True(names.Contains(p.UI_name), $"{lang} has no name for {p.Name} ({p.UI_name})");
                // A name is demanded of every perk, a description only of the listed classes, and
                // so is the icon further down.
                if (Concrete.Contains(p.GetType())) Assert.True(descriptions.Contains(p.UI_name), $"{lang} has no description for {p.Name}");
            }
        }
        foreach (var p in perks.Where(p => Concrete.Contains(p.GetType())))
            Assert.True(File.Exists(SpriteFiles.PathOf(p.perkIcon)), $"{p.Name}: no icon {p.perkIcon}");
    }

    [Fact]
    public void TheMergePairsMergeAndTheOfficersBringThePerks()
    {
        _ = new BaseGO();
        // Merging changes the kept perk in place, so the test works on clones and leaves the
        // shared table alone.
        Perk Copy(string name) => BaseGO.m_Perks[name].Clone();
        var bullets = Copy("1_AdditionalBullets");
        // Collapse hands back the kept object itself, now with the sum of both; null would mean
        // that the two do not merge.
        Assert.Same(bullets, bullets.Collapse(Copy("AdditionalBullets_2")));
        Assert.Equal(3, ((BonusPerk)bullets).countBonus);
        var coins = (AdditionalCoins)Copy("Coins_01");
        Assert.Same(coins, coins.Collapse(Copy("Coins_02")));
        Assert.Equal(0.3f, coins.multiplier, 5);

        // Perks of all officer levels count, so a class that comes only at a high level is still
        // found.
        var brought = BaseGO.m_Officers.Values.SelectMany(o => o.GetPerksFromAllLevels()).Select(p => p.GetType()).ToHashSet();
        foreach (var type in Concrete) Assert.True(brought.Contains(type), $"no officer brings a {type.Name}");
    }
}
