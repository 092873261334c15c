using Broadside.Engine;
using Broadside.Engine.UI;
using Broadside.Game.Profile;
using Broadside.Game.Shell;
using Broadside.Game.UI.Framework;
using Broadside.Game.UI.Lobby;

namespace Broadside.Game.Tests.UI;

/// <summary>
/// A lobby interface of its own for one screen: the catalogue, the prices and a new profile loaded, a start screen,
/// the screen the test builds and the purchase window, in English.
/// </summary>
public abstract class LobbyScreenFixture : GameFixture
{
    protected const string Window = "Canvas/PaymentConfirmWindow";

    protected LobbyScreenFixture(Action<SceneObject, UI_Manager> build, params string[] captainPerks)
    {
        Environment.SetEnvironmentVariable(LocalizationManager.LanguageOverrideVariable, "en_US");
        _ = new EventManager();
        _ = new BaseGO();
        PriceList.Initialize();
        _ = new PlayerData(BaseGO.m_Captains["Captain Marlow"], null, 0, 0, captainPerks.Select(p => BaseGO.m_Perks[p]).ToList(), BaseGO.m_Ships["Brig_player"]);
        LocalizationManager.SetUp();
        var root = new SceneObject("Canvas");
        UiKit.MakeCanvas(root);
        root.SetActive(false);
        Manager = root.AddComponent<UI_Manager>();
        root.AddComponent<MenuFloatingTextManager>();
        UiKit.Fill("StartScreen", root).AddComponent<UI_State>();
        build(root, Manager);
        PaymentConfirmLayout.Build(root);
        root.SetActive(true);
        Host.Step();
    }

    protected UI_Manager Manager { get; }

    protected PaymentConfirmWindow Payment => Manager.GetModal<PaymentConfirmWindow>();

    public override void Dispose()
    {
        Environment.SetEnvironmentVariable(LocalizationManager.LanguageOverrideVariable, null);
        PriceList.Reset();
        base.Dispose();
    }

    protected static bool Shown(string path) => SceneObject.Find(path) is { ActiveInHierarchy: true };

    /// <summary>Sets the wallet and opens the screen with its start screen button.</summary>
    protected void Open(string button, int coins, int gems)
    {
        PlayerData.CoinsLobbyAmount = coins;
        PlayerData.DiamondsLobbyAmount = gems;
        UiTestDriver.Click("Canvas/StartScreen/" + button);
        Host.Step();
    }

    /// <summary>The engine analytics lines of the event, in order.</summary>
    protected static string[] Events(string name) =>
        File.Exists(AnalyticsLog.FilePath) ? File.ReadAllLines(AnalyticsLog.FilePath).Where(l => l.Contains("\"service\":\"engine\"") && l.Contains($"\"event\":\"{name}\"")).ToArray() : [];
}
