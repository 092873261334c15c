/*
 * Checks the weapon perks of the real content in two ways: by scanning the raw JSON files under
 * the content root, and by reading the static catalogue BaseGO.m_Perks after a BaseGO has been
 * constructed. The raw scan looks for assets whose type is still the plain one, while the
 * catalogue tests look at the class each perk was loaded as. The last test starts from the Weapons
 * list, so a type added there must also have an asset, an icon, texts in both languages and a way
 * to reach the player.
 */
using System.Text.Json;
using Broadside.Engine;
using Broadside.Engine.UI;
using Broadside.Game.Combat;
using Broadside.Game.Perks;
using Broadside.Game.Profile;
using Broadside.Game.Ships;

namespace Broadside.Game.Tests.Perks;

/// <summary>The weapon perks in the content: each class authored, sound, named in both languages, and met in play.</summary>
public sealed class WeaponPerkContentTests : GameFixture
{
    private static readonly Type[] Weapons =
    {
        typeof(PM_ClusterBomb), typeof(PM_EffectMaker), typeof(PM_FragmentationBomb), typeof(PM_Vampirism),
        typeof(MountedGunsPerk), typeof(Satellit), typeof(WrathHeaven),
    };

    // Plain-Perk stand-ins that another family still has to replace. Each entry is named in the failure below; the
    // list empties as those families get their classes.
    private static readonly HashSet<string> StandInsAwaitingTheirFamilies = new(StringComparer.Ordinal);

    [Fact]
    public void NoPerkAssetInTheContentIsOfThePlainPerkType()
    {
        // Offending files are gathered before the assertion, so one failure lists them together
        // with their relative paths.
        var plain = new List<string>();
        foreach (var file in Directory.EnumerateFiles(ContentRoot.Path, "*.json", SearchOption.AllDirectories))
        {
            using var doc = JsonDocument.Parse(File.ReadAllText(file), new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip });
            // The kind is tested first because TryGetProperty throws on a root that is not an
            // object, such as an array.
            if (doc.RootElement.ValueKind != JsonValueKind.Object || !doc.RootElement.TryGetProperty("type", out var type)) continue;
            if (type.GetString() != "Perk") continue;
            var name = Path.GetFileNameWithoutExtension(file);
            if (!StandInsAwaitingTheirFamilies.Contains(name)) plain.Add(Path.GetRelativePath(ContentRoot.Path, file));
        }
        Assert.True(plain.Count == 0, "perk assets of the plain Perk type, which do nothing: " + string.Join(", ", plain));
    }

    [Fact]
    public void TheFormerStandInsAreTheirRealClasses()
    {
        // The instance is dropped; the lines below read only the static catalogue.
        _ = new BaseGO();
        var fire = Assert.IsType<PM_EffectMaker>(BaseGO.m_Perks["2_PM_Fire_EffectMaker"]);
        Assert.IsType<EffectBurning>(fire.effect);
        var rocket = Assert.IsType<TmpShild>(BaseGO.m_Perks["AntiBulletRocket 2"]);
        Assert.Equal(DeflectorTags.Bullet, rocket.deflectorTemplate!.GetComponentInChildren<DeflectorController>(true)!.dTag);
        var tutorial = Assert.IsType<FirstPersonShootingPerk>(BaseGO.m_Perks["preFPS"]);
        Assert.NotNull(tutorial.BulletTemplate);
    }

    [Fact]
    public void EveryWeaponClassHasASoundAssetWithIconAndTexts_AndAPlayerMeetsIt()
    {
        _ = new BaseGO();
        // Matching is by exact runtime type, so a perk of a derived class would not count for its
        // base class.
        var perks = BaseGO.m_Perks.Values.Where(p => Weapons.Contains(p.GetType())).ToList();
        foreach (var type in Weapons) Assert.True(perks.Any(p => p.GetType() == type), $"no perk asset of {type.Name}");
        // The modes come from the enum itself, so adding a value to it requires a mounted-guns
        // asset in that mode.
        foreach (SpecialShootingMode mode in Enum.GetValues<SpecialShootingMode>())
            Assert.True(perks.OfType<MountedGunsPerk>().Any(p => p.mode == mode), $"no special shooting perk in {mode} mode");
        Assert.Empty(perks.SelectMany(PerkContentCheck.Problems));
        foreach (var lang in new[] { "en_US", "ru_RU" })
        {
            var names = PerkContentTests.Keys(lang, "names");
            var descriptions = PerkContentTests.Keys(lang, "descriptions");
            foreach (var p in perks)
                Assert.True(names.Contains(p.UI_name) && descriptions.Contains(p.UI_name), $"{lang} lacks the texts of {p.Name} ({p.UI_name})");
        }
        foreach (var p in perks) Assert.True(File.Exists(SpriteFiles.PathOf(p.perkIcon)), $"{p.Name}: no icon {p.perkIcon}");

        // Met by a player: an officer brings it, the captain's shop sells it, or an enemy's tree adds it.
        var met = new HashSet<string>(StringComparer.Ordinal);
        // Perks from all levels count, so one that an officer gains only after levelling up is
        // still met.
        foreach (var o in BaseGO.m_Officers.Values) met.UnionWith(o.GetPerksFromAllLevels().Select(p => p.Name));
        PriceList.Initialize();
        // A perk on the shop's list counts only if the price catalogue has an entry for it.
        met.UnionWith(StoreManager.perksInStore.Where(n => PriceList.priceCatalog!.ContainsKey(n)));
        // The trees are searched as text: a quoted "Perks/5_Bombing" yields the name 5_Bombing.
        // Only files directly in the folder are read, not those in subfolders.
        foreach (var file in Directory.EnumerateFiles(Path.Combine(ContentRoot.ResourcesPath, "BehaviorTrees"), "*.json"))
            foreach (System.Text.RegularExpressions.Match m in System.Text.RegularExpressions.Regex.Matches(File.ReadAllText(file), "\"Perks/([^\"]+)\""))
                met.Add(m.Groups[1].Value);
        // One reachable asset per class is enough; other assets of the same class may remain
        // unmet.
        foreach (var type in Weapons) Assert.True(perks.Any(p => p.GetType() == type && met.Contains(p.Name)), $"no player meets a {type.Name}");

        // The enemies of "Mission 2" and "Bonus 1" add special weapons through their trees.
        foreach (var scene in new[] { "Mission_Mission_2", "Mission_Bonus_1" })
            Assert.Contains("BehaviorTrees/BT_Gunner_", File.ReadAllText(Path.Combine(ContentRoot.Path, "Scenes", scene + ".json")));
    }
}
