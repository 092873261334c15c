/*
 * Shows how a mission ended and returns control to the game once the player closes the result. The
 * window hides itself on waking but keeps listening for the fail and finish events; either one
 * fills in the texts, builds the reward tiles from the run's amounts in PlayerData and shows the
 * window. Tiles are copies of one template element, rebuilt on each such event. Closing, by button
 * or after a fully watched video that doubles the coins, goes through a single method that ends
 * the mission once.
 */
using System.Globalization;
using Broadside.Engine;
using Broadside.Engine.UI;
using Broadside.Game.Combat;
using Broadside.Game.Missions;
using Broadside.Game.Profile;
using Broadside.Game.Shell;
using Broadside.Game.UI.Framework;

namespace Broadside.Game.UI.Mission;

/// <summary>One reward tile of the end window: the amount, its icon and a second mark (handcuffs on a captured officer).</summary>
public class RewardElement : Component
{
    public Text? Value;
    public UiIcon? IconImage;
    /// <summary>
    /// Stands in for IconImage when a picture file exists; SetPicture enables this one and disables
    /// the other.
    /// </summary>
    public Image? IconPicture;
    public UiIcon? Icon2;

    public void SetValue(int value) => SetValue(value.ToString(CultureInfo.InvariantCulture));

    public void SetValue(string value)
    {
        if (Value is not null) Value.text = value;
    }

    public void SetIcon(UiIconKind icon)
    {
        if (IconImage is null) return;
        IconImage.kind = icon;
        IconImage.color = icon switch
        {
            UiIconKind.Coin => UiTheme.Gold,
            UiIconKind.Gem => UiTheme.Gem,
            _ => UiTheme.Parchment,
        };
    }

    /// <summary>An officer's portrait when it has a picture file; the drawn officer icon otherwise.</summary>
    public void SetPicture(string sprite)
    {
        // Returning here leaves the tile as SetIcon made it, so a sprite without a file still
        // shows the drawn icon.
        if (IconPicture is null || !SpriteFiles.TryGetSize(sprite, out _)) return;
        IconPicture.sprite = sprite;
        IconPicture.Enabled = true;
        if (IconImage is not null) IconImage.Enabled = false;
    }
}

/// <summary>
/// The result of a mission: the headline, the mission and stage, a tile per kind of reward of the run, the offer to
/// double the run's coins for a video; closing it ends the mission and returns to the lobby.
/// </summary>
public class UI_EndMissionWindowController : Component, IRewardedAdListener
{
    public const string DoubleCoinsEvent = "rv_double_coins";

    public RewardElement? RewardSlotElement;
    public SceneObject? RewardSlotHolder;
    public Text? GameOverLabile;
    public Text? StageNumber;
    public Text? MissionName;
    public Button? CloseButton;
    public UiIconKind CoinRewardIcon = UiIconKind.Coin;
    public UiIconKind DiamondRewardIcon = UiIconKind.Gem;
    public UiIconKind MapPartRewardIcon = UiIconKind.MapPart;
    public string winLevelSound = "winLevelSound";
    public string failLevelSound = "failLevelSound";
    public SceneObject? doubleGoldButtonGO;

    /// <summary>Shown in place of the tiles when the run gathered nothing.</summary>
    public SceneObject? noRewardsGO;

    [NotSerialized] public FloatingTextManager? floatingTextManager;
    /// <summary>
    /// The run's coins as they stood when the window opened; a finished video adds this amount once
    /// more.
    /// </summary>
    [NotSerialized] public int coins;
    /// <summary>
    /// True from the press on the double button until the bonus is paid, so one press pays at most
    /// once.
    /// </summary>
    [NotSerialized] public bool isNeedAdsReward;

    public event Action? CloseTapAction;

    private readonly Subscriptions _subs = new();
    private readonly RewardedVideo _video = new();
    /// <summary>
    /// Set by the first close and not reset: later closes and level-end events are then ignored.
    /// </summary>
    private bool _closed;

    /// <summary>
    /// Reads the window's own active flag, which the mission root checks so that Escape does not
    /// open the pause over the result.
    /// </summary>
    public bool IsOpen => SceneObject.ActiveSelf;

    protected override void Awake()
    {
        _subs.Listen(EventManager.Instance, OnLevelEnded, EventType.LEVEL_FAIL, EventType.MISSION_FINISHED);
        // Subscribed before the button is bound, so ending the mission comes ahead of any handler
        // added to the event later.
        CloseTapAction += OnCloseButtonPressed;
        BindClose();
        SceneObject.SetActive(false);
        floatingTextManager = GetComponentInParent<FloatingTextManager>();
    }

    protected override void OnDestroy()
    {
        _subs.Dispose();
        _video.Cancel();
    }

    private bool _closeBound;

    /// <summary>Binds the close control to the close actions (once).</summary>
    public void BindClose()
    {
        // Without a button the flag stays false, so a later call can still bind one assigned in
        // the meantime.
        if (CloseButton is null || _closeBound) return;
        // The lambda reads the event at click time, so handlers added after binding run too.
        CloseButton.onClick.AddListener(() => CloseTapAction?.Invoke());
        _closeBound = true;
    }

    public void OnLevelEnded(EventType type, Component? sender, object? param)
    {
        // Only a LevelController counts as sender, because the stage number text is taken from its
        // name.
        if (sender is not LevelController stage || _closed) return;
        bool won = type == EventType.MISSION_FINISHED;
        if (GameOverLabile is not null) GameOverLabile.text = (won ? "Mission Complited!" : "Game Over").LocalizedName();
        AudioManager.Instance?.PlayOnce(won ? winLevelSound : failLevelSound, true);
        if (won) CameraController.Instance?.VisualEffects?.PlayConfetti(true);
        if (MissionName is not null) MissionName.text = MissionController.MissionName.LocalizedName();
        if (StageNumber is not null) StageNumber.text = stage.Name;
        AddRewardSlots();
        // Must follow AddRewardSlots. The window is still hidden here, which does no harm: Tiles
        // includes inactive parents and tests each tile's own flag.
        noRewardsGO?.SetActive(Tiles.Count == 0);
        coins = PlayerData.CoinsRuntimeAmount;
        SceneObject.SetActive(true);
        if (floatingTextManager is not null) floatingTextManager.Enabled = false;
        // Decided once, on opening: a video that becomes ready later does not bring the button up.
        doubleGoldButtonGO?.SetActive(RewardedVideo.IsReady && PlayerData.IsFirstMissionFinished);
    }

    public void AddRewardSlots()
    {
        if (RewardSlotElement is null || RewardSlotHolder is null) return;
        // Clears the previous tiles at once, so they neither pile up nor get counted by Tiles; the
        // template must survive to be copied.
        foreach (var old in RewardSlotHolder.GetComponentsInChildren<RewardElement>(includeInactive: true))
            if (!ReferenceEquals(old, RewardSlotElement)) DestroyImmediate(old.SceneObject);
        // A zero amount gets no tile: 120 coins, 0 gems and 2 map parts give two tiles, before
        // those of the officers.
        if (PlayerData.CoinsRuntimeAmount != 0) Tile(CoinRewardIcon).SetValue(PlayerData.CoinsRuntimeAmount);
        if (PlayerData.DiamondsRuntimeAmount != 0) Tile(DiamondRewardIcon).SetValue(PlayerData.DiamondsRuntimeAmount);
        if (PlayerData.MapPartsRuntimeAmount != 0) Tile(MapPartRewardIcon).SetValue(PlayerData.MapPartsRuntimeAmount);
        foreach (var officer in PlayerData.OfficerAwardRuntimeAmount)
        {
            var tile = Tile(UiIconKind.Officer);
            tile.SetValue("");
            // Comes after Tile has set the officer icon, which remains as the fallback.
            tile.SetPicture(officer.officerSmallIcon);
            if (officer.isCapture && tile.Icon2 is not null)
            {
                tile.Icon2.kind = UiIconKind.Handcuff;
                tile.Icon2.SceneObject.SetActive(true);
            }
        }
    }

    private RewardElement Tile(UiIconKind icon)
    {
        // Relies on AddRewardSlots having checked the template and holder for null.
        var copy = Instantiate(RewardSlotElement!.SceneObject, RewardSlotHolder!.Transform);
        copy.SetActive(true);
        var tile = copy.GetComponent<RewardElement>()!;
        tile.SetIcon(icon);
        // Hidden on each new copy; the officer loop shows it again for a captured officer only.
        tile.Icon2?.SceneObject.SetActive(false);
        return tile;
    }

    /// <summary>The tiles shown now, in order.</summary>
    public List<RewardElement> Tiles => RewardSlotHolder is null ? new()
        : RewardSlotHolder.GetComponentsInChildren<RewardElement>(includeInactive: true)
            .Where(t => !ReferenceEquals(t, RewardSlotElement) && t.SceneObject.ActiveSelf).ToList();

    public void OnCloseButtonPressed()
    {
        if (_closed) return;
        // Set before the mission is ended, so a repeated call during that step returns at once.
        _closed = true;
        if (floatingTextManager is not null) floatingTextManager.Enabled = true;
        SceneObject.SetActive(false);
        CameraController.Instance?.VisualEffects?.PlayConfetti(false);
        GameManager.Instance?.EndCurrentMission();
    }

    public void DoubleGoldButtonClick()
    {
        isNeedAdsReward = true;
        _video.Play(OnDoubleGoldVideoEnded);
    }

    private void OnDoubleGoldVideoEnded(ShowResult result)
    {
        // An unfinished video pays nothing and leaves the window open, so the player can try again
        // or close it.
        if (!isNeedAdsReward || result != ShowResult.Finished) return;
        RewardedVideoReports.PostFinished(DoubleCoinsEvent);
        // With 120 coins on opening and none added since, the run now holds 240. The sum is made
        // before the close below, which ends the mission.
        PlayerData.CoinsRuntimeAmount += coins;
        isNeedAdsReward = false;
        OnCloseButtonPressed();
    }

    /// <summary>
    /// This and the other ad callbacks only pass the news to the video object, which was given the
    /// method that pays the bonus.
    /// </summary>
    public void OnRewardedAdReady(string placementId) => _video.OnRewardedAdReady(placementId);

    public void OnRewardedAdStarted(string placementId) => _video.OnRewardedAdStarted(placementId);

    public void OnRewardedAdError(string message) => _video.OnRewardedAdError(message);

    public void OnRewardedAdFinished(string placementId, ShowResult result) => _video.OnRewardedAdFinished(placementId, result);

}
