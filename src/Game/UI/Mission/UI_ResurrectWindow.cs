using Broadside.Engine;

namespace Broadside.Game;

/// <summary>
/// The once-per-run revival offer for the player's sunk ship. The hull opens it with time already stopped; every
/// way out hides it and hands back to the hull, which sinks the ship unless it was revived.
/// </summary>
public class UI_ResurrectWindow : Component
{
    public const string InvulnerabilityEffect = "E_Invulnerability";

    /// <summary>Gems asked for a revival.</summary>
    public int price = 10;

    [NotSerialized] public SceneObject? m_player;
    [NotSerialized] public ShipController? shipController;
    [NotSerialized] public bool m_IsRestartUsed;

    private bool m_ReadRecord;

    public bool IsOpend => SceneObject.ActiveInHierarchy;

    public bool CanActivate
    {
        get
        {
            ReadRecord();
            return !m_IsRestartUsed;
        }
    }

    protected override void Awake() => ReadRecord();

    private void ReadRecord()
    {
        if (m_ReadRecord) return;
        m_ReadRecord = true;
        if (GameManager.m_MissionController is { } mission) m_IsRestartUsed = mission.GetRuntimeMissionData().IsResurrectActivated;
    }

    public void OpenWindow()
    {
        if (!CanActivate) return;
        SceneObject.SetActive(true);
    }

    public void Click_Cancel() => Hide();

    /// <summary>Pays in gems; a refused payment revives nothing.</summary>
    public void Click_Buy()
    {
        if (PlayerData.BuyViaCrystals(price)) Resurrect();
        Hide();
    }

    public void Resurrect()
    {
        if (m_player is null || !IsAlive(m_player))
        {
            Log.Error("Не указан игрок для UI_ResurrectWindow! -> UI_Game_MainManager : InitializeLoading()");
            return;
        }
        shipController?.Resurrection();
        m_player.GetComponent<CrewController>()?.FullHeal();
        if (GameManager.m_MissionController is { } mission) mission.GetRuntimeMissionData().IsResurrectActivated = true;
        m_IsRestartUsed = true;
        var effect = Resources.Load<Effect>(InvulnerabilityEffect);
        var stats = m_player.GetComponent<StatController>();
        if (effect is not null && stats is not null) Instantiate(effect).LinkController(stats);
    }

    private void Hide()
    {
        SceneObject.SetActive(false);
        if (shipController is not null && IsAlive(shipController)) shipController.TimeUnDoFullStop();
    }
}
