using System.Numerics;
using Broadside.Engine;
using Broadside.Engine.UI;

namespace Broadside.Game.Tests.UI;

/// <summary>The officer garage in a lobby interface of its own, driven by the mouse and by clicks; purchases go through the real windows.</summary>
public sealed class OfficerGarageTests : GameFixture
{
    private const string Garage = "Canvas/" + OfficerGarageLayout.ScreenName;
    private const string Buttons = Garage + "/OfficerPanel/Buttons/";
    private readonly UI_Manager _manager;
    private UI_Menu_OfficerGarage _garage = null!;
    private PlayerData _data;

    public OfficerGarageTests()
    {
        Environment.SetEnvironmentVariable(LocalizationManager.LanguageOverrideVariable, "en_US");
        _ = new EventManager();
        _ = new BaseGO();
        PriceList.Initialize();
        var officers = new[] { "Bosun Kettle", "Ines Gunwale", "Old Tobiah" }.Select(n => BaseGO.m_Officers[n]).ToList();
        _data = new PlayerData(BaseGO.m_Captains["Captain Marlow"], officers, 0, 0, null, BaseGO.m_Ships["Brig_player"]);
        UI_State.ProfileSaved += Save;
        foreach (var o in PlayerData.m_Officers.Values) o.FullHeal();
        LocalizationManager.SetUp();
        new SceneObject("EventSystem").AddComponent<EventSystem>();
        var root = new SceneObject("Canvas");
        UiKit.MakeCanvas(root);
        root.SetActive(false);
        _manager = root.AddComponent<UI_Manager>();
        UiKit.Fill("StartScreen", root).AddComponent<UI_State>();
        OfficerGarageLayout.Build(root, _manager);
        PaymentConfirmLayout.Build(root);
        CrewWindowsLayout.Build(root);
        root.SetActive(true);
        Host.Step();
    }

    private void Save() => _data.SaveData();

    /// <summary>Reads the saved profile again as a new start of the game does.</summary>
    private static void Restart()
    {
        Prefs.Reload();
        _ = new BaseGO();
        _ = new PlayerData(BaseGO.m_Captains["Captain Marlow"], null, 0, 0, null, BaseGO.m_Ships["Brig_player"]);
    }

    public override void Dispose()
    {
        UI_State.ProfileSaved -= Save;
        Environment.SetEnvironmentVariable(LocalizationManager.LanguageOverrideVariable, null);
        PriceList.Reset();
        base.Dispose();
    }

    private ScriptedInput Mouse => Host.Platform.Input;

    private void Open(int leadership = 0)
    {
        var c = PlayerData.m_Captain!;
        c.SetSkills(c.skills with { skill_lead = leadership });
        UiTestDriver.Click("Canvas/StartScreen/" + OfficerGarageLayout.OpenButtonName);
        Host.Step();
        _garage = _manager.GetUIState<UI_Menu_OfficerGarage>(OfficerGarageLayout.ScreenName);
    }

    /// <summary>Presses at one point, moves to another a frame a step and lets go.</summary>
    private void MouseDrag(Vector2 from, Vector2 to, int steps = 4)
    {
        Mouse.MoveMouse(from);
        Mouse.MouseDown();
        Host.Step();
        for (int i = 1; i <= steps; i++)
        {
            Mouse.MoveMouse(Vector2.Lerp(from, to, i / (float)steps));
            Host.Step();
        }
        Mouse.MouseUp();
        Host.Step();
        Host.Step();
    }

    private Vector2 Slot(int i) => UiTestDriver.CenterOf($"{Garage}/CrewPanel/Slots/Slot{i}");

    private Vector2 CentredBox() => UiTestDriver.CenterOf(_garage.officersCarousel!.GetCenteredBox()!.SceneObject);

    private string[] Events(string name) =>
        File.Exists(AnalyticsLog.FilePath) ? File.ReadAllLines(AnalyticsLog.FilePath).Where(l => l.Contains("\"service\":\"engine\"") && l.Contains($"\"event\":\"{name}\"")).ToArray() : [];

    [Fact]
    public void AnOfficerDraggedFromTheCarouselJoinsTheCrew_DraggedOffTheCrewLeavesIt_AndTheCrewOutlivesARestart()
    {
        Open(leadership: 400);
        Assert.Equal(3, _garage.carouselOfficers.Count);
        var dragged = _garage.selectedOfficer!;
        Assert.Same(_garage.carouselOfficers[_garage.officersCarousel!.GetCenteredContentID()], dragged);

        MouseDrag(CentredBox(), Slot(2));
        Assert.Equal(new[] { dragged.Name }, PlayerData.m_PlayerCrew);
        Assert.Same(dragged, _garage.officerSlots[0].currentOfficer);
        Assert.DoesNotContain(dragged, _garage.carouselOfficers);
        Assert.False(_garage.draggable!.SceneObject.ActiveSelf, "the icon is put down with the drop");

        // The selection is still the placed officer; what leaves the carousel is the one in its centre.
        var second = _garage.carouselOfficers[_garage.officersCarousel.GetCenteredContentID()];
        Assert.Same(dragged, _garage.selectedOfficer);
        MouseDrag(CentredBox(), Slot(3));
        Assert.Equal(new[] { dragged.Name, second.Name }, PlayerData.m_PlayerCrew);

        // A press on a filled slot lifts its officer; let go over the carousel, the officer leaves the crew.
        MouseDrag(Slot(0), CentredBox());
        Assert.Equal(new[] { second.Name }, PlayerData.m_PlayerCrew);
        Assert.Contains(dragged, _garage.carouselOfficers);

        // A press let go inside the crew panel changes nothing.
        MouseDrag(Slot(0), Slot(1));
        Assert.Equal(new[] { second.Name }, PlayerData.m_PlayerCrew);

        UiTestDriver.Click(Garage + "/CloseButton");
        Restart();
        Assert.Equal(new[] { second.Name }, PlayerData.m_PlayerCrew);
        Assert.Equal(3, PlayerData.m_Officers.Count);
    }

    [Theory]
    [InlineData(0, 2, "200")]
    [InlineData(199, 2, "200")]
    [InlineData(200, 3, "400")]
    [InlineData(800, 6, "1000")]
    [InlineData(1000, 6, null)]
    public void TheCaptainsLeadershipOpensTheSlots_TheLastClosedOneShowingTheNextStep(int leadership, int slots, string? closedLabel)
    {
        Open(leadership);
        Assert.Equal(slots, _garage.officerSlots.Length);
        var last = _garage.officerSlots[^1];
        Assert.Equal(closedLabel is not null, last.IsClosed);
        if (closedLabel is not null) Assert.Equal(closedLabel, last.officerNameText!.text);
        Assert.Equal(slots - (closedLabel is null ? 0 : 1), _garage.officerSlots.Count(s => s.isFree));
    }

    [Fact]
    public void AClosedSlotTakesNobody_AndAPressOnItOpensTheLeadershipStep()
    {
        Open(leadership: 0);
        int steps = 0;
        _garage.leadershipStep = close => steps++;
        MouseDrag(CentredBox(), Slot(0));
        Assert.Single(PlayerData.m_PlayerCrew);

        MouseDrag(CentredBox(), Slot(1));
        Assert.Single(PlayerData.m_PlayerCrew);
        Assert.Equal(2, _garage.carouselOfficers.Count);
        Assert.True(_garage.officerSlots[1].IsClosed, "the closed slot stays closed");

        Mouse.Click(Slot(1));
        Host.Step();
        Host.Step();
        Assert.True(steps >= 1, "a press on the closed slot runs the leadership step");
    }

    [Fact]
    public void ALevelUpIsPaidOnceAndApplied_ThenTheNextLevelIsOffered()
    {
        Open();
        var officer = _garage.selectedOfficer!;
        int level = officer.officerLevel;
        var prices = PriceList.UpgradePrice(officer);
        int price = prices.Coins(level + 1);
        PlayerData.CoinsLobbyAmount = price + prices.Coins(level + 2) - 1;
        UiTestDriver.Click(Buttons + "UpgradeButton");
        Host.Step();
        var window = _manager.GetModal<OfficerUpgradeWindow>();
        Assert.Equal((level + 1).ToString(), window.countText!.text);
        Assert.Equal(price, window.coinsPrice);

        UiTestDriver.Click("Canvas/" + CrewWindowsLayout.OfficerWindowName + "/Panel/BuyButton");
        Host.Step();
        Assert.Equal(level + 1, PlayerData.m_Officers[officer.Name].officerLevel);
        Assert.Equal(prices.Coins(level + 2) - 1, PlayerData.CoinsLobbyAmount);
        Assert.Single(Events("p_officer"));
        Assert.True(window.SceneObject.ActiveSelf, "the next level is offered at once");
        Assert.Equal((level + 2).ToString(), window.countText!.text);
        Assert.False(window.buyButton!.IsInteractable(), "one coin short of the next level");

        // What was bought is in the saved profile.
        Restart();
        Assert.Equal(level + 1, PlayerData.m_Officers[officer.Name].officerLevel);
        Assert.Equal(prices.Coins(level + 2) - 1, PlayerData.CoinsLobbyAmount);
    }
}
