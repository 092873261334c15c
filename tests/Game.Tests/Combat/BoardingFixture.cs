/*
 * Sets up the battle that the boarding tests share and gives them shortcuts to its parts. The
 * constructor goes from the managers to the profile, the camera, the interface and then the two
 * ships, because later parts read what earlier ones registered. Derived tests then weaken or
 * strengthen the crews with CaptainOnly, move ships with Place, and advance time with Seconds.
 */
using System.Numerics;
using Broadside.Engine;
using Broadside.Game.Combat;
using Broadside.Game.Missions;
using Broadside.Game.Profile;
using Broadside.Game.Shell;
using Broadside.Game.Ships;
using Broadside.Game.UI.Mission;

namespace Broadside.Game.Tests.Combat;

/// <summary>
/// A battle without a scene: the battle camera high over the sea, the mission interface (with a revival offer that
/// could still be made), a fresh profile whose crew holds one officer, the player's ship built from that profile and
/// an enemy galleon that offers a galleon as its prize.
/// </summary>
public abstract class BoardingFixture : GameFixture
{
    protected const string CrewOfficer = "Old Tobiah";

    protected BoardingFixture()
    {
        // These objects are built for their side effects: tests and game code reach them
        // afterwards through static members such as EventManager.Instance and BaseGO.m_Ships.
        _ = new EventManager();
        _ = new TimeManager();
        _ = new BaseGO();
        _ = new PlayerData(Resources.Load<StartLoadout>(StartLoadout.ResourcePath)!);
        // The profile holds the same officer object as BaseGO, not a copy, so a test can recognise
        // him by reference when he turns up as a captain.
        PlayerData.m_Officers[CrewOfficer] = BaseGO.m_Officers[CrewOfficer];
        PlayerData.SetOfficerInCrew(CrewOfficer);
        BaseGO.m_Officers[CrewOfficer].FullHeal();

        var cam = new SceneObject("Main Camera") { Tag = "MainCamera" };
        cam.Transform.SetPositionAndRotation(new Vector3(0f, 50f, -30f), MathEx.FromEuler(60f, 0f, 0f));
        cam.AddComponent<Camera>();
        Camera = cam.AddComponent<CameraController>();
        Camera.SetMapPerimeter(new Perimeter { left = -300f, right = 300f, up = 600f, down = -300f });

        var ui = new SceneObject("Canvas");
        var revival = new SceneObject("ResurrectWindow");
        revival.Transform.SetParent(ui.Transform);
        Revival = revival.AddComponent<UI_ResurrectWindow>();
        revival.SetActive(false);
        ui.AddComponent<MissionInterfaceLayout>();
        Interface = ui.AddComponent<UI_Game_MainManager>();

        PlayerData.InstantiateActiveShips(out var player, out _, false);
        Player = player!;
        Player.Transform.Position = Vector3.Zero;
        Player.SetActive(true);
        Camera.SetPlayer(Player.Transform);

        // At 4.5 from the player's ship the enemy lies well within the rope's length, so a test
        // can hook it without moving it first.
        Enemy = EngineObject.Instantiate(BaseGO.m_Ships["Galleon"], new Vector3(4.5f, 0f, 0f), Quaternion.Identity);
        Enemy.Name = "Enemy Galleon";
        Enemy.GetComponent<TargetController>()!.TeamID = TargetController.Team.Enemy;
        var loot = Enemy.AddComponent<LootController>();
        loot.boardingRewardShip = BaseGO.m_Ships["Galleon"];
        Enemy.AddComponent<JointConnector>();
        // Gives the components added above their start before a test uses them.
        Host.Step(2);
    }

    protected CameraController Camera { get; }
    protected UI_Game_MainManager Interface { get; }
    protected UI_ResurrectWindow Revival { get; }
    protected SceneObject Player { get; }
    protected SceneObject Enemy { get; }

    protected static JointConnector Connector(SceneObject ship) => ship.GetComponent<JointConnector>()!;
    protected static ShipController Hull(SceneObject ship) => ship.GetComponent<ShipController>()!;
    protected static CrewController Crew(SceneObject ship) => ship.GetComponent<CrewController>()!;

    /// <summary>
    /// Looked up at each use, so it reflects the interface's present state.
    /// </summary>
    protected UI_Game_OfficerSelectAfterBoarding Window => Interface.GetModal<UI_Game_OfficerSelectAfterBoarding>();

    /// <summary>Puts a ship at a point of the sea at rest.</summary>
    protected static void Place(SceneObject ship, Vector3 position)
    {
        // The transform and the body are set together, as a body left at the old place would
        // disagree with the transform at the next step.
        var rb = ship.GetComponent<Rigidbody>()!;
        ship.Transform.Position = position;
        rb.Position = position;
        rb.Velocity = Vector3.Zero;
        rb.AngularVelocity = Vector3.Zero;
    }

    /// <summary>A crew of one captain of fixed health and boarding damage (no boarding skill, no bonus).</summary>
    protected static void CaptainOnly(SceneObject ship, float hp, float damage)
    {
        var captain = Tests.Ships.ShipKit.Captain(hp: hp, dmg: damage);
        captain.FullHeal();
        var crew = Crew(ship);
        crew.captain = captain;
        crew.officers = new List<OfficerBase>();
        var stats = ship.GetComponent<StatController>()!;
        stats.skill = default;
        // Values worked out with the former skill would stay in the sheet without this
        // recalculation.
        stats.stat.recalc();
    }

    /// <summary>
    /// A frame lasts 0.02 s, so 1.1 s is 55 steps. Rounding keeps a quotient just under a whole
    /// number from losing a step.
    /// </summary>
    protected void Seconds(double seconds) => Host.Step((int)Math.Round(seconds / 0.02));

    protected List<(Component? sender, object? param)> Listen(EventType type)
    {
        var heard = new List<(Component?, object?)>();
        // The returned list is live: it fills as events are posted, so Listen has to be called
        // before the action under test.
        EventManager.Instance!.AddListener(type, (_, sender, param) => heard.Add((sender, param)));
        return heard;
    }
}
