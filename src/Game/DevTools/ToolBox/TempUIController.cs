using Broadside.Engine;
using Broadside.Game.Missions;
using Broadside.Game.Ships;

namespace Broadside.Game.DevTools.ToolBox;

/// <summary>
/// The developer tuning canvas's menu: its panel of pages tunes the player's ship and the battle camera while the
/// game runs. Test scenes carry it; without an authored panel it builds its own (<see cref="TuningCanvasBuilder"/>).
/// </summary>
public class TempUIController : MenuManager
{
    public const string StartPage = "SelectingPanel";

    public SceneObject? UIPanel;
    public ShipMoveController? playerShip;

    protected override void Awake()
    {
        if (UIPanel is null && customStates.Count == 0) TuningCanvasBuilder.Build(this);
    }

    protected override void Start()
    {
        Initialize(null);
        if (states.TryGetValue(StartPage, out var start))
        {
            currentState = start;
            start.Show(null);
        }
        else
        {
            Log.Error($"The tuning canvas has no page \"{StartPage}\"");
        }
    }

    /// <summary>The ship to tune: the one set in the scene, else the player's ship of the running stage.</summary>
    public ShipMoveController? GetPlayerShip()
    {
        if (!IsAlive(playerShip) && LevelController.player is { } player && IsAlive(player)) playerShip = player.GetComponent<ShipMoveController>();
        return playerShip;
    }

    public void SwitchPanel()
    {
        if (UIPanel is not null) UIPanel.SetActive(!UIPanel.ActiveSelf);
    }
}
