using Broadside.Engine;
using Broadside.Engine.UI;
using Broadside.Game.DevTools;
using Broadside.Game.Profile;
using Broadside.Game.Shell;
using Broadside.Game.UI.Framework;
using Broadside.Game.UI.Lobby;

namespace Broadside.Game.Tests.UI;

/// <summary>
/// A lobby interface with the officer garage and the purchase windows, over a profile holding the given officers at
/// full health; the profile is written wherever the interface saves, so that a restart reads what was bought.
/// </summary>
public abstract class CrewFixture : GameFixture
{
    protected readonly UI_Manager Manager;
    private readonly PlayerData _data;

    protected CrewFixture(params string[] officers)
    {
        Environment.SetEnvironmentVariable(LocalizationManager.LanguageOverrideVariable, "en_US");
        _ = new EventManager();
        _ = new BaseGO();
        PriceList.Initialize();
        _data = new PlayerData(BaseGO.m_Captains["Captain Marlow"], officers.Select(n => BaseGO.m_Officers[n]).ToList(), 0, 0, null, BaseGO.m_Ships["Brig_player"]);
        UI_State.ProfileSaved += Save;
        foreach (var o in PlayerData.m_Officers.Values) o.FullHeal();
        LocalizationManager.SetUp();
        new SceneObject("EventSystem").AddComponent<EventSystem>();
        var root = new SceneObject("Canvas");
        UiKit.MakeCanvas(root);
        root.SetActive(false);
        Manager = root.AddComponent<UI_Manager>();
        UiKit.Fill("StartScreen", root).AddComponent<UI_State>();
        OfficerGarageLayout.Build(root, Manager);
        PaymentConfirmLayout.Build(root);
        CrewWindowsLayout.Build(root);
        root.SetActive(true);
        Host.Step();
    }

    private void Save() => _data.SaveData();

    /// <summary>Reads the saved profile again as a new start of the game does.</summary>
    protected static void Restart()
    {
        Prefs.Reload();
        _ = new BaseGO();
        _ = new PlayerData(BaseGO.m_Captains["Captain Marlow"], null, 0, 0, null, BaseGO.m_Ships["Brig_player"]);
    }

    protected static string[] Events(string name) =>
        File.Exists(AnalyticsLog.FilePath) ? File.ReadAllLines(AnalyticsLog.FilePath).Where(l => l.Contains("\"service\":\"engine\"") && l.Contains($"\"event\":\"{name}\"")).ToArray() : [];

    public override void Dispose()
    {
        UI_State.ProfileSaved -= Save;
        Environment.SetEnvironmentVariable(LocalizationManager.LanguageOverrideVariable, null);
        PriceList.Reset();
        base.Dispose();
    }
}
