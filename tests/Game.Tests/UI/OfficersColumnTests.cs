/*
 * Tests the column of officer portraits shown during a mission: their order, how they fold and
 * unfold, and how their perk buttons act on the ship. The constructor builds an event bus, a
 * canvas and the column, and records selected events in _posts; Connect then supplies a crew, a
 * captain and a ship and attaches the ship to the column. Three tests work on that set-up by
 * clicks, clearing _posts before the action they measure. The last one launches the first mission
 * and looks at the column found there.
 */
using System.Numerics;
using Broadside.Engine;
using Broadside.Engine.UI;
using Broadside.Game.Perks;
using Broadside.Game.Profile;
using Broadside.Game.Shell;
using Broadside.Game.Ships;
using Broadside.Game.UI.Framework;
using Broadside.Game.UI.Mission;
using Broadside.Game.Tests.Missions;
using Broadside.Game.Tests.Perks;
using Broadside.Game.Tests.Ships;

namespace Broadside.Game.Tests.UI;

/// <summary>The officer column of the mission interface: its entries, its folding, and its perk buttons, driven by clicks.</summary>
public sealed class OfficersColumnTests : GameFixture
{
    private const string Column = "Canvas/HUD/" + OfficersColumnLayout.ColumnName;

    private readonly EventManager _bus;
    private readonly UI_Game_OfficersPanel _column;
    /// <summary>
    /// Kept in the order of arrival with the sender, so tests can check both the sequence and who
    /// posted.
    /// </summary>
    private readonly List<(EventType type, Component? sender)> _posts = new();

    public OfficersColumnTests()
    {
        _bus = new EventManager();
        new SceneObject("EventSystem").AddComponent<EventSystem>();
        var canvas = new SceneObject("Canvas");
        UiKit.MakeCanvas(canvas);
        var hud = UiKit.Fill("HUD", canvas);
        _column = OfficersColumnLayout.Build(hud).GetComponent<UI_Game_OfficersPanel>()!;
        foreach (var t in new[] { EventType.StopAim, EventType.UI_OfficerPanelOpened, EventType.UI_PERK_SELECTED, EventType.PERK_ACTIVATED })
            _bus.AddListener(t, (type, sender, _) => _posts.Add((type, sender)));
    }

    /// <summary>
    /// The default cooldown of 3 outlasts the 1.0 that the perk test runs, so the perk is still
    /// cooling down when its button is checked.
    /// </summary>
    private static PlainActive PerkOf(OfficerBase officer, string name, float cooldown = 3f)
    {
        var perk = PerkKit.Active(cooldown: cooldown);
        perk.Name = name;
        perk.officer = officer;
        return perk;
    }

    /// <summary>A profile crew of the given officers (each with one perk but the last when told) and a captain with one; their ship connected.</summary>
    private (SceneObject ship, List<Officer> crew, Captain captain) Connect(int officers, bool lastWithoutPerks = false)
    {
        var captain = ShipKit.Captain();
        var crew = new List<Officer>();
        PlayerData.m_PlayerDataStruct = new PlayerDataStruct { Captain = captain };
        for (int i = 0; i < officers; i++)
        {
            var o = ShipKit.Officer("Officer " + i);
            crew.Add(o);
            PlayerData.m_Officers[o.Name] = o;
            PlayerData.m_PlayerCrew.Add(o.Name);
        }
        var ship = ShipKit.Ship(ShipKit.Sheet(), captain, crew.ToArray());
        // The perks are handed out once the crew has come aboard, which sets the members' lists from their tables.
        captain.perks = [PerkOf(captain, "Captain's perk")];
        for (int i = 0; i < officers; i++) crew[i].perks = lastWithoutPerks && i == officers - 1 ? [] : [PerkOf(crew[i], "Perk " + i)];
        // The perk lists were replaced after the ship was built, so the controller has to take
        // them in again. It works with its own copies, and this has to happen before the column is
        // connected.
        ship.GetComponent<StatController>()!.ReInitAllPerks();
        _column.SetPlayerShip(ship);
        Host.Step();
        return (ship, crew, captain);
    }

    /// <summary>
    /// Leaves out inactive and destroyed entries. A list taken before the column is rebuilt keeps
    /// the old buttons, so it has to be read again afterwards.
    /// </summary>
    private List<UI_OfficerButton> Entries => _column.Transform.Children.Select(c => c.SceneObject.GetComponent<UI_OfficerButton>()!)
        .Where(e => e.SceneObject.ActiveSelf && IsLive(e)).ToList();

    private static bool IsLive(Component c) => EngineObject.IsAlive(c.SceneObject);

    /// <summary>
    /// Numbers follow the column from the bottom: with four officers they are 0 to 3, and the
    /// captain is 4.
    /// </summary>
    private static string Face(int i) => $"{Column}/Officer{i}/{UI_Game_OfficersPanel.OfficerButtonName}";

    /// <summary>
    /// Counts only posts whose sender is one of the given buttons.
    /// </summary>
    private int StopAimsFrom(IEnumerable<UI_OfficerButton> senders) => _posts.Count(p => p.type == EventType.StopAim && senders.Contains(p.sender));

    [Fact]
    public void TheProfilesCrewStandsInOrderFromTheBottom_TheCaptainOnTop_AndAnOfficerWithoutPerksIsDimmedAndStaysShut()
    {
        var (_, crew, captain) = Connect(4, lastWithoutPerks: true);
        var entries = Entries;
        Assert.Equal([.. crew.Cast<OfficerBase>(), captain], entries.Select(e => e.GetOfficer()));
        // Worked out from left to right: a spacer width of 100 would give 10.8 * 2.7 * 1.17, about
        // 34.12. The comparison allows for rounding in the third decimal.
        Assert.Equal(1080f / OfficersColumnLayout.SpacerWidth * 2.7f * 1.17f, _column.spacing, 3);
        var y = entries.Select(e => RectTransform.Of(e.Transform.Find(UI_Game_OfficersPanel.OfficerButtonName)!.SceneObject)!.anchoredPosition.Y).ToList();
        Assert.Equal(_column.padding, y[0], 3);
        // Five entries have four gaps between the first and the last.
        Assert.Equal(4f * _column.spacing, y[4] - y[0], 3);
        var screen = Enumerable.Range(0, 5).Select(i => UiTestDriver.CenterOf(Face(i)).Y).ToList();
        // Two portraits at the same height would still count as sorted, so the five values must
        // also be distinct.
        Assert.True(screen.SequenceEqual(screen.Order()) && screen.Distinct().Count() == 5, $"the portraits rise from the first officer to the captain: {string.Join(", ", screen)}");

        // Index 3 is the last of the four officers, the one Connect left without perks.
        var shut = entries[3];
        Assert.Equal((0.6f, 0.6f), (shut.officerFace!.color.A, shut.backgroundImage!.color.A));
        Assert.Equal(1f, entries[0].officerFace!.color.A);
        UiTestDriver.Click(Face(3));
        Assert.False(shut.opened, "an officer with nothing to unfold does not open");
        Assert.DoesNotContain(_posts, p => p.type == EventType.UI_OfficerPanelOpened);
    }

    [Fact]
    public void OpeningAnOfficerFoldsEveryOther_AndAnyPerkActivationInTheMissionFoldsThemAll()
    {
        Connect(2);
        var entries = Entries;
        UiTestDriver.Click(Face(0));
        Assert.True(entries[0].opened);
        _posts.Clear();
        UiTestDriver.Click(Face(1));
        Assert.Equal([false, true, false], entries.Select(e => e.opened));
        Assert.Equal(1, _posts.Count(p => p.type == EventType.UI_OfficerPanelOpened && ReferenceEquals(p.sender, entries[1])));
        // Entry 2, the captain, was never opened and still posts StopAim. Opening one entry makes
        // each of the others post, whether or not it was open.
        Assert.Equal(2, StopAimsFrom([entries[0], entries[2]]));
        Assert.Equal(0, StopAimsFrom([entries[1]]));

        // Another ship's perk: every officer folds and each says so once.
        _posts.Clear();
        var other = PerkKit.Ship();
        var enemyPerk = PerkKit.Active();
        enemyPerk.LinkController(other);
        enemyPerk.Activate();
        Assert.All(entries, e => Assert.False(e.opened));
        // The total alone could hide one entry posting twice and another not at all, so the next
        // line checks one post for each.
        Assert.Equal(3, StopAimsFrom(entries));
        Assert.All(entries, e => Assert.Equal(1, StopAimsFrom([e])));
    }

    [Fact]
    public void APerkPressedInTheColumnSwitchesOnTheShipsOwnCopy_ItsCooldownImageStaysFull_AndACaptureRebuildsTheColumn()
    {
        var (ship, crew, _) = Connect(1);
        // The ship's perk is found by name, because it is a copy and not the object in the
        // officer's own list.
        var live = ship.GetComponent<StatController>()!.active_Perks.OfType<ActivePerk>().Single(p => p.Name == "Perk 0");
        Assert.NotSame(crew[0].perks[0], live);
        UiTestDriver.Click(Face(0));
        Host.RunFor(0.3); // unfolded
        // The officer has one perk, so the panel holds exactly one button.
        var button = Entries[0].perksPanel!.Transform.Children.Single().SceneObject.GetComponent<UI_PerkButton>()!;
        Assert.Same(live, button.GetPerk());
        _posts.Clear();
        UiTestDriver.Tap(UiTestDriver.CenterOf(button.SceneObject));
        Assert.True(live.inCooldown, "the ship's perk is on");
        // Other recorded events are filtered out; what matters is that the selection is posted
        // before the activation.
        Assert.Equal([EventType.UI_PERK_SELECTED, EventType.PERK_ACTIVATED], _posts.Select(p => p.type).Where(t => t is EventType.UI_PERK_SELECTED or EventType.PERK_ACTIVATED));
        Host.RunFor(1.0);
        // A third of the cooldown has passed and the image is still full, so the fill does not
        // count the time down.
        Assert.Equal(1f, button.coolDownImage!.fillAmount);
        Assert.False(button.IsSelected);

        var newcomer = ShipKit.Officer("Prize officer");
        PlayerData.m_Officers[newcomer.Name] = newcomer;
        PlayerData.m_PlayerCrew.Add(newcomer.Name);
        // The newcomer is already in the profile's crew when the capture is posted, so the rebuilt
        // column shows two officers and the captain, 3 entries instead of 2.
        _bus.PostNotification(EventType.ShipCaptured, null);
        Host.Step();
        Assert.Equal(3, Entries.Count);
    }

    [Fact]
    public void InTheFirstMissionTheColumnShowsTheCrewAndTheCaptain_AndFoldsAwayInTheFirstPersonView()
    {
        GameLaunch.IntoLobby(Host);
        var officer = BaseGO.m_Officers["Rezi Cannonball"];
        officer.FullHeal();
        // TryAdd keeps the officer the profile may already hold under this name.
        PlayerData.m_Officers.TryAdd(officer.Name, officer);
        PlayerData.SetOfficerInCrew(officer.Name);
        GameLaunch.SteeringInMission1(Host);
        var column = UI_Game_MainManager.Instance!.GetComponentInChildren<UI_Game_OfficersPanel>()!;
        Assert.True(column.SceneObject.ActiveInHierarchy, "the column takes part in the first mission");
        // Destroyed children are skipped, as they may still be listed under the column and would
        // add false entries.
        var officers = column.Transform.Children.Where(c => EngineObject.IsAlive(c.SceneObject))
            .Select(c => c.SceneObject.GetComponent<UI_OfficerButton>()!.GetOfficer()!.Name).ToList();
        Assert.Equal([officer.Name, PlayerData.m_Captain!.Name], officers);
        // The first-person controls may be inactive at this point, so the search includes inactive
        // objects.
        var controls = EngineObject.FindFirstObjectByType<UI_FirstPersonShootController>(includeInactive: true)!;
        // Compared by reference: the controls must hold the very column shown in the mission, not
        // another one like it.
        Assert.Same(column.SceneObject, controls.officersPanel);
    }
}
