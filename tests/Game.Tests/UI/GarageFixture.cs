using Broadside.Engine;
using Broadside.Engine.UI;
using Broadside.Game.Profile;
using Broadside.Game.Shell;
using Broadside.Game.Ships;
using Broadside.Game.UI.Framework;
using Broadside.Game.UI.Lobby;

namespace Broadside.Game.Tests.UI;

/// <summary>
/// A lobby interface of its own with the start screen, the ship garage, the purchase window and the garage's windows,
/// over a profile whose main ship is the start brig, captained by the player's captain.
/// </summary>
public abstract class GarageFixture : GameFixture
{
    protected const string Garage = "Canvas/" + ShipGarageLayout.ScreenName;
    protected const string PaymentPanel = "Canvas/PaymentConfirmWindow/Panel";
    protected const string SellPanel = "Canvas/" + GarageWindowsLayout.SellWindowName + "/Panel";
    protected const string CaptainPanel = "Canvas/" + GarageWindowsLayout.CaptainWindowName + "/Panel";
    protected const string LossesPanel = "Canvas/" + GarageWindowsLayout.LossesWindowName + "/Panel";
    protected readonly UI_Manager Manager;
    protected readonly SceneObject Root;

    protected GarageFixture()
    {
        Environment.SetEnvironmentVariable(LocalizationManager.LanguageOverrideVariable, "en_US");
        _ = new EventManager();
        _ = new BaseGO();
        PriceList.Initialize();
        _ = new PlayerData(BaseGO.m_Captains["Captain Marlow"], null, 0, 0, null, BaseGO.m_Ships["Brig_player"]);
        LocalizationManager.SetUp();
        Root = new SceneObject("Canvas");
        UiKit.MakeCanvas(Root);
        Root.SetActive(false);
        Manager = Root.AddComponent<UI_Manager>();
        UiKit.Fill("StartScreen", Root).AddComponent<UI_State>();
        ShipGarageLayout.Build(Root, Manager);
        PaymentConfirmLayout.Build(Root);
        GarageWindowsLayout.Build(Root);
    }

    /// <summary>Switches the interface on (the manager starts, the losses window may open).</summary>
    protected void Start()
    {
        Root.SetActive(true);
        Host.Step();
    }

    public override void Dispose()
    {
        Environment.SetEnvironmentVariable(LocalizationManager.LanguageOverrideVariable, null);
        PriceList.Reset();
        base.Dispose();
    }

    protected UI_ShipGarage GarageScreen => SceneObject.Find(Garage)!.GetComponent<UI_ShipGarage>()!;

    protected static ShipData MainShip => PlayerData.m_Ships[PlayerData.MainShip];

    protected static bool Shown(string path) => SceneObject.Find(path) is { ActiveInHierarchy: true };

    protected static bool Enabled(string path) => UiTestDriver.Find<Button>(path).IsInteractable();

    /// <summary>A fleet ship of a catalogue type, without a captain.</summary>
    protected static ShipData AddShip(string template)
    {
        var record = new ShipData();
        record.InitByGO(BaseGO.m_Ships[template]);
        PlayerData.m_Ships[record.ShipId] = record;
        return record;
    }

    protected static Officer Own(string name, float hp = -1f)
    {
        var officer = BaseGO.m_Officers[name];
        officer.SetCurrentHP(hp < 0f ? officer.maxHP : hp);
        PlayerData.m_Officers[name] = officer;
        return officer;
    }

    protected void OpenGarage()
    {
        UiTestDriver.Click("Canvas/StartScreen/" + ShipGarageLayout.OpenButtonName);
        Host.Step(60);
    }

    /// <summary>Taps the ship's box on the carousel and lets the list bring it to the centre.</summary>
    protected void Centre(ShipData ship)
    {
        var garage = GarageScreen;
        var box = garage.ShipCarousel!.listBoxes.First(b => (b.content as CarouselElement)?.ShipData == ship && b.SceneObject.ActiveSelf);
        box.GetComponent<Button>()!.Press();
        Assert.True(Host.RunUntil(() => garage.m_CurrentShipData == ship && garage.ShipCarousel.SlidingFramesLeft <= 0, 600), $"{ship.ShipId} never came to the centre");
        Host.Step(5);
    }

    protected string[] Events(string name) =>
        File.Exists(AnalyticsLog.FilePath) ? File.ReadAllLines(AnalyticsLog.FilePath).Where(l => l.Contains("\"service\":\"engine\"") && l.Contains($"\"event\":\"{name}\"")).ToArray() : [];
}
