using Broadside.Engine;
using Broadside.Game.Profile;
using Broadside.Game.UI.Framework;

namespace Broadside.Game.UI.Lobby;

/// <summary>The lobby's offer to go on with an interrupted mission, or to give it up and bank its coins.</summary>
public class ContinueNotificationWindow : ModalWindow
{
    [NotSerialized] public Action? m_ContinueClick;

    public void SetWindow(Action onContinue)
    {
        m_ContinueClick = onContinue;
        Show();
    }

    public void OnContinueButtonClick()
    {
        m_ContinueClick?.Invoke();
        Hide();
    }

    /// <summary>The run is given up: its coins go to the lobby, its counters are emptied and nothing is left to resume.</summary>
    public void CancelButton()
    {
        PlayerData.AcceptCoinsMissionReward();
        PlayerData.ClearMissionReward();
        var record = PlayerData.RuntimeMissionData;
        record.IsCurrentlyActive = false;
        record.IsResurrectActivated = false;
        Hide();
    }
}
