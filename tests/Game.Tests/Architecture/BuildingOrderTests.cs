/*
 * Holds the built game to the order of subsystems written in Needs. TypeReferences.Read lists the
 * references between types, Subsystem maps both namespaces of a reference to keys of Needs, and
 * AgainstTheOrder keeps the references that cross to a subsystem the first one may not use. The
 * first test compares these with Allowed, the flat set of pairs made from Allowances; the second
 * compares the other way, to find listed pairs that are no longer made. The third looks for types
 * whose namespace no key covers, since the first two pass over them. The theory tries the reader
 * itself on the small classes at the end.
 */
namespace Broadside.Game.Tests.Architecture;

/// <summary>
/// The game's subsystems stand on one another in a fixed order: each may use only the subsystems below it that it
/// needs. The compiled assembly is read for every reference between types; one against that order fails unless the
/// pair of types is on the short list of references the game's rules themselves ask for.
/// </summary>
public sealed class BuildingOrderTests
{
    /// <summary>
    /// Spread into the entries of Needs that may use both the shell and the profile. AI does not
    /// take it, so a reference from AI to either one counts as against the order.
    /// </summary>
    private static readonly string[] Core = ["Shell", "Profile"];

    /// <summary>Each subsystem namespace (after "Broadside.Game.") and the subsystems it may use besides itself.</summary>
    private static readonly Dictionary<string, string[]> Needs = new()
    {
        ["Shell"] = ["Profile"],
        ["Profile"] = ["Shell"],
        ["Ships"] = [.. Core],
        ["Combat"] = [.. Core, "Ships"],
        ["Perks"] = [.. Core, "Ships", "Combat"],
        ["Missions"] = [.. Core, "Ships", "Combat", "Perks"],
        ["AI"] = ["Ships", "Combat", "Perks", "Missions"],
        ["UI.Framework"] = [.. Core, "Ships", "Combat", "Perks", "Missions", "UI.Mission"],
        ["UI.Mission"] = [.. Core, "Ships", "Combat", "Perks", "Missions", "UI.Framework"],
        ["UI.Lobby"] = [.. Core, "Ships", "Perks", "Missions", "UI.Framework", "UI.Mission"],
        ["DevTools"] = [.. Core, "Ships", "Combat", "Perks", "Missions"],
    };

    /// <summary>
    /// References against the order that the game's rules ask for, each group with its reason; a line reads
    /// "from type: the types it may reach".
    /// </summary>
    private static readonly Allowance[] Allowances =
    [
        new("the profile keeps and saves the captain, officers, perks and missions the player owns",
            "PlayerData: Captain Officer Perk Mission",
            "ProfileCrew: Officer OfficerBase",
            "ProfileMissions: Mission Officer",
            "MissionPurse: MissionController Officer",
            "TakingsLayer: Officer",
            "PlayerDataStruct: Captain Officer OfficerBase Perk SkillInfo",
            "CaptainData: Captain OfficerBase SkillInfo",
            "OfficerData: Officer OfficerBase",
            "MissionData: Officer",
            "RuntimeMissionData: Officer",
            "PerkData: Perk",
            "ProfileJson: Officer ShipSideName SkillInfo",
            "StartLoadout: Captain Officer Perk",
            "DailyReward: Captain Officer Perk",
            "PriceList: OfficerBase"),
        new("a ship's record is read from and written back to the ship it stands for: guns, sides and stats",
            "ShipData: ShipSide ShipSideName ShootController Stat StatContainer StatController",
            "Cannon: ShipSideName",
            "ProfileLimits: ShipSide ShootController"),
        new("the profile equips a ship it creates with the player's crew, controls and weapons",
            "ProfileFleet: AbstractShootController CrewController FirstPersonShootController JointConnector Officer OfficerBase "
            + "PlayerController ShipController ShootController StatContainer StatController TargetController ThingsShootController"),
        new("the catalogue loads every captain, officer, perk, shop lot and map page",
            "BaseGO: Captain Officer Perk PerkContentCheck PurchaseLot UI_MissionController"),
        new("the root object grants the start loadout, builds the fleet and runs the missions",
            "GameManager: Captain FleetController Mission MissionController Officer Perk ShipNavigation"),
        new("the stat sheet, the crew and the captain carry perks",
            "StatController: ActionType ActivePerk AutomaticAura Perk",
            "StatContainer: Perk",
            "Officer: Perk",
            "OfficerBase: Perk",
            "Captain: Perk",
            "PerksInfoKeyValuePair: Perk",
            "CustomDieRessurection: CallOfAllyPerk Perk"),
        new("hulls and crews take the cannonballs' hits and stand as targets of a team",
            "ShipController: BulletController IBangInitiator IHittable TargetController",
            "CrewController: IBangInitiator IHittable ShootController",
            "ShipBlower: IBangInitiator TargetController TargetControllerExtensions",
            "ShipSinking: TargetController",
            "EnemyController: TargetController"),
        new("the player's ship and its crew act on what the battle camera follows and shows",
            "ShipController: CameraController",
            "CrewController: CameraController",
            "JoystickPlayerController: CameraController",
            "PlayerController: AimController CameraController CatShootPerk",
            "StatController: CameraController"),
        new("a sinking ship and its broken-off parts are left under the running stage",
            "ShipSinking: LevelController MissionController",
            "ShipPartController: LevelController MissionController"),
        new("a fortress takes fire, flames, bombs, auras and lightning like a ship",
            "Effect: FortressController",
            "EffectBurning: FortressController",
            "BulletController: FortressPartController",
            "BroadsideScan: FortressCannonController",
            "DeflectorController: FortressCannonController",
            "BM_EffectMaker: FortressController",
            "BM_FragmentationBomb: FortressController FortressPartController",
            "BulletModificator_Base: FortressController FortressPartController",
            "FlamethrowerController: FortressController",
            "LightningController: FortressController",
            "PerkAura: FortressController",
            "SpecialShooting_Base: FortressController FortressPartController"),
        new("the camera and the bombs keep inside the stage's map limits",
            "CameraController: Perimeter",
            "CameraBoardingZoom: Perimeter",
            "CameraFollow: Perimeter",
            "CameraFootprint: Perimeter",
            "Bombing: Perimeter"),
        new("perks that call allies or lay mines act on the running mission",
            "CallOfAllyPerk: MissionController MissionRoutineHost",
            "PerkMine: MissionController"),
        new("aiming, cannonballs, the camera and the first-person shot work with the ship's perks",
            "AimController: ActivePerk Perk",
            "BulletController: BulletModificator_Base",
            "CameraViewSwitch: Perk",
            "FirstPersonShootingPerk: ActivePerk Perk"),
        new("a won boarding pays the beaten ship's loot and ends in the mission",
            "BoardingCapture: LootController MissionController"),
        new("ships, crews, fortresses and awards move the bars over them and the player's heads-up bars",
            "ShipController: ShipCanvasController UI_Game_PlayerSliders",
            "CrewController: ShipCanvasController UI_Game_PlayerSliders",
            "FortressController: ShipCanvasController",
            "TargetController: ShipCanvasController",
            "AimController: ShipCanvasController",
            "AddingExperiencePS: UI_Game_PlayerSliders",
            "Award: UI_Game_PlayerSliders",
            "Coin: UI_Game_PlayerSliders",
            "Diamond: UI_Game_PlayerSliders",
            "HealingAward: UI_Game_PlayerSliders",
            "PartMap: UI_Game_PlayerSliders",
            "RepairAward: UI_Game_PlayerSliders"),
        new("the stage gate opens the level-up window and the tutorial's lessons show in the mission's floating texts",
            "PhysicalForceField: UI_Game_MainManager UI_UpWindow",
            "TutorialController: FloatingTextManager",
            "TutorialMissionTextManager: FloatingTextManager",
            "TutorialState: FloatingTextManager"),
        new("an allied ship joins the player's fleet under the ally tree",
            "MissionController: AllyTree"),
        new("patrols and escorts pick their points with the shared list helpers",
            "PointsPatrol: Extensions",
            "ShipEscort: Extensions"),
        new("the after-boarding choice shows the crew's officers in the lobby's carousel",
            "UI_Game_OfficerSelectAfterBoarding: OfficerCarouselWindow OfficerPicker PerkIconInShop",
            "OfficerSelectLayout: CarouselBank CarouselBuilder ListPositionCtrl OfficerCarouselWindow PerkIconInShop"),
        new("the screen manager holds the lobby's pages and helping hand; the mission scene carries the shop of lots",
            "UI_Manager: HelpingHandController PagesController",
            "MissionInterfaceLayout: PurchasingStoreLayout"),
        new("the ship store shows the guns of the ship on sale",
            "UI_Menu_Ship_Store: ShootController"),
        new("the developer canvas and overlay are drawn with the interface's controls; the ship sandbox shows the player's bars",
            "TuningCanvasBuilder: UiKit UiTheme",
            "DevOverlay: UI_Manager",
            "SandboxBootstrap: UI_Game_PlayerSliders",
            "SandboxPlayerBars: UI_Game_PlayerSliders"),
    ];

    /// <summary>
    /// Static fields are initialised in the order they are written, so this must stay below
    /// Allowances, which it reads. The pairs hold bare type names without namespaces: moving a type
    /// to another subsystem keeps its entries matching, and two types of the same name share them.
    /// A pair listed under two reasons collapses into one.
    /// </summary>
    private static readonly HashSet<(string From, string To)> Allowed = Allowances.SelectMany(a => a.Pairs()).ToHashSet();

    /// <summary>
    /// The path of the built file on disk, found through a type it contains; the reader opens that
    /// file as data and does not go through reflection on the loaded assembly.
    /// </summary>
    private static readonly string GamePath = typeof(GameAssembly).Assembly.Location;

    /// <summary>
    /// Works on pairs of types, not single references: once a pair is in Allowed, any number of
    /// further references between the same two types pass. To mend a failure, either remove the
    /// reference, add a pair to Allowances under a reason, or widen Needs, which opens the whole
    /// subsystem to the other.
    /// </summary>
    [Fact]
    public void No_type_reaches_a_subsystem_it_does_not_need()
    {
        // A reference is dropped here when either end has no subsystem, when both ends share one,
        // or when Needs lists the target. Needs is not followed transitively: UI.Lobby may use
        // Perks, and Perks may use Combat, yet a reference from UI.Lobby to Combat is still
        // against the order.
        var against = AgainstTheOrder(TypeReferences.Read(GamePath));
        var unlisted = against.Where(g => !Allowed.Contains(g.Key)).ToList();
        // The message counts both pairs and references, so 2 pairs with 3 and 4 references read "2
        // pairs of types (7 references)", followed by a line from Describe for each pair.
        Assert.True(unlisted.Count == 0,
            $"{unlisted.Count} pairs of types ({unlisted.Sum(g => g.Count())} references) reach a subsystem they do not need:\n"
            + string.Join("\n", unlisted.Select(Describe)));
    }

    /// <summary>
    /// Keeps the list of exceptions as short as the code allows. A pair goes stale when the last
    /// reference between its types is removed, and also when Needs is widened to permit it, because
    /// AgainstTheOrder then no longer returns it.
    /// </summary>
    [Fact]
    public void Every_listed_reference_is_still_made()
    {
        var against = AgainstTheOrder(TypeReferences.Read(GamePath)).Select(g => g.Key).ToHashSet();
        // The names of types that stand in a subsystem and refer to at least one other type of the
        // game. Only their entries can be called stale; an entry whose "from" type is not among
        // them, for example because it has been renamed, is passed over in silence.
        var placed = TypeReferences.Read(GamePath).Where(r => Subsystem(r.FromNamespace) is not null).Select(r => r.From).ToHashSet();
        var stale = Allowed.Where(a => placed.Contains(a.From) && !against.Contains(a)).ToList();
        Assert.True(stale.Count == 0, "listed but no longer made (take them off the list): "
            + string.Join(", ", stale.Select(a => $"{a.From} -> {a.To}")));
    }

    /// <summary>
    /// Guards the other tests against a blind spot: a type outside every key of Needs gives a null
    /// subsystem, and AgainstTheOrder then ignores every reference to or from it.
    /// </summary>
    [Fact]
    public void Every_type_of_the_game_stands_in_a_subsystem()
    {
        // The namespace filter leaves out types the compiler puts in the empty namespace, and
        // GameAssembly is exempt by name. Nested types need no check of their own, since the
        // reader counts them under the top-level type that holds them.
        var types = TypeReferences.TopLevelTypes(GamePath)
            .Where(t => t.Namespace.StartsWith("Broadside", StringComparison.Ordinal) && t.Name != nameof(GameAssembly)).ToList();
        // Before the game is split into subsystems there is nothing to check.
        if (!types.Any(t => Subsystem(t.Namespace) is not null)) return;
        // A type directly in "Broadside.Game" is reported, and so is one in "Broadside.Game.UI",
        // because only the three longer UI names are keys.
        var outside = types.Where(t => Subsystem(t.Namespace) is null).Select(t => $"{t.Namespace}.{t.Name}").ToList();
        Assert.True(outside.Count == 0, "outside every subsystem: " + string.Join(", ", outside));
    }

    /// <summary>
    /// Each row names one of the classes at the end of the file and a piece of text that the
    /// reference's Where must contain. That text tells the kinds apart: a class may reach Reached
    /// by a second route as well, and the row passes only if the route it asks for was seen.
    /// </summary>
    [Theory]
    [InlineData(nameof(ReachesByBase), "base type")]
    [InlineData(nameof(ReachesByField), "ReachesByField.held")]
    [InlineData(nameof(ReachesByLocal), "(local)")]
    [InlineData(nameof(ReachesByCall), "(body)")]
    [InlineData(nameof(ReachesByTypeArgument), "ReachesByTypeArgument.list")]
    [InlineData(nameof(ReachesByTypeTest), "(body)")]
    public void The_reader_sees_a_reference_wherever_the_code_makes_it(string from, string where)
    {
        // Reads this test assembly, where the sample classes live, and not the game. The result is
        // used without AgainstTheOrder, which would drop them: "Broadside.Game.Tests.Architecture"
        // belongs to no subsystem.
        var refs = TypeReferences.Read(typeof(BuildingOrderTests).Assembly.Location);
        Assert.Contains(refs, r => r.From == from && r.To == nameof(Reached) && r.Where.Contains(where, StringComparison.Ordinal));
    }

    /// <summary>The references against the order, grouped by their (from type, to type) pair.</summary>
    private static List<IGrouping<(string From, string To), TypeReference>> AgainstTheOrder(IEnumerable<TypeReference> refs) =>
        refs.Where(r => Subsystem(r.FromNamespace) is { } from && Subsystem(r.ToNamespace) is { } to
                        && from != to && !Needs[from].Contains(to))
            .GroupBy(r => (r.From, r.To))
            .OrderBy(g => g.Key)
            .ToList();

    /// <summary>
    /// Writes one group as "Ships.A -&gt; Perks.B (5: A.x, A.y, A.z)": the 5 counts every
    /// reference, while at most three different places are shown. The subsystems come from the
    /// group's first reference, and are not null because AgainstTheOrder has already filtered on
    /// them.
    /// </summary>
    private static string Describe(IGrouping<(string From, string To), TypeReference> g) =>
        $"  {Subsystem(g.First().FromNamespace)}.{g.Key.From} -> {Subsystem(g.First().ToNamespace)}.{g.Key.To}"
        + $" ({g.Count()}: {string.Join(", ", g.Select(r => r.Where).Distinct().Take(3))})";

    /// <summary>The subsystem a namespace belongs to; none for the assembly's root and for what the compiler adds.</summary>
    private static string? Subsystem(string ns)
    {
        // The trailing dot matters: the bare namespace "Broadside.Game" does not match and yields
        // null, as does a name like "Broadside.GameX".
        const string root = "Broadside.Game.";
        if (!ns.StartsWith(root, StringComparison.Ordinal)) return null;
        var rest = ns[root.Length..];
        // A key matches the whole rest or a prefix that ends at a dot, so "UI.Lobby.Shop" belongs
        // to "UI.Lobby" but "ShipsOld" does not belong to "Ships". The longest match wins, which
        // would decide between a key and another nested inside it; with no match MaxBy returns
        // null.
        return Needs.Keys.Where(k => rest == k || rest.StartsWith(k + ".", StringComparison.Ordinal))
            .MaxBy(k => k.Length);
    }

    /// <summary>One reason and the pairs of types it allows, written "from: to to ...".</summary>
    private sealed record Allowance(string Why, params string[] Lines)
    {
        /// <summary>
        /// Turns "ProfileCrew: Officer OfficerBase" into (ProfileCrew, Officer) and (ProfileCrew,
        /// OfficerBase). Each line must contain a colon: without one parts[1] does not exist, and
        /// the exception comes out of the static initialiser of Allowed, failing every test of the
        /// class. Extra spaces between names are harmless, since empty entries are removed.
        /// </summary>
        public IEnumerable<(string From, string To)> Pairs() =>
            from line in Lines
            let parts = line.Split(':', 2)
            from to in parts[1].Split(' ', StringSplitOptions.RemoveEmptyEntries)
            select (parts[0].Trim(), to);
    }
}

// Each class below reaches Reached in one way only, for the reader's own test.
internal class Reached
{
    /// <summary>
    /// A plain static field and not a constant, because the compiler would copy a constant's value
    /// into ReachesByCall and leave no reference to find.
    /// </summary>
    public static int Count = 1;
}

/// <summary>
/// The constructor the compiler adds also calls Reached's constructor, which is a "(body)"
/// reference; the row therefore asks for "base type".
/// </summary>
internal sealed class ReachesByBase : Reached;

internal sealed class ReachesByField
{
    /// <summary>
    /// The field's name is part of the expected text "ReachesByField.held", so renaming it means
    /// changing the row as well.
    /// </summary>
    public Reached? held = null;
}

internal static class ReachesByLocal
{
    public static string Name()
    {
        // The test with "as" names Reached in the body, reported as "(body)"; the row asks for
        // "(local)", which comes only from the method's table of local variables.
        object? local = null;
        var typed = local as Reached;
        return typed?.ToString() ?? "";
    }
}

internal static class ReachesByCall
{
    /// <summary>
    /// The signature holds only int, so Reached shows up solely through the field token in the
    /// body.
    /// </summary>
    public static int Read() => Reached.Count;
}

internal sealed class ReachesByTypeArgument
{
    /// <summary>
    /// Covers two steps of signature decoding at once: List comes from another assembly and is
    /// dropped, while its argument is kept and the array around Reached is taken off.
    /// </summary>
    public List<Reached[]> list = [];
}

internal static class ReachesByTypeTest
{
    /// <summary>
    /// The parameter is a plain object, so the type token of the "is" test is the one trace of
    /// Reached here.
    /// </summary>
    public static bool Test(object o) => o is Reached;
}
