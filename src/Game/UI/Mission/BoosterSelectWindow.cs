using Broadside.Engine;
using Broadside.Engine.UI;
using Broadside.Game.Missions;
using Broadside.Game.Perks;
using Broadside.Game.Profile;
using Broadside.Game.Shell;
using Broadside.Game.Ships;
using Broadside.Game.UI.Framework;

namespace Broadside.Game.UI.Mission;

/// <summary>
/// The booster choice at a fresh mission's start and in booster zones: two boosters from the mission's pool (or one
/// and a heal-and-repair), the chosen one going to the captain for the rest of the mission. Videos redraw the offer,
/// give both boosters or the chosen one twice. The game stays frozen while the window is open.
/// </summary>
public class BoosterSelectWindow : Component, IRewardedAdListener, IPerkSlotable
{
    public const string ReselectEvent = "rv_reselect_bonus";
    public const string DoubleEvent = "rv_double_bonus";

    public List<SceneObject> listSlots = new();
    public Transform? perksLine1, perksLine2;
    public Text? perkNameText1, perkNameText2;
    public SceneObject? wantOtherButtonGO, wantBothButtonGO, wantUpgradeBoosterButtonGO, continueButtonGo;
    public string icon_HealAndRepair = "";
    public string key_HealAndRepair = "HealAndRepair";
    public float chanceHealAndRepair = 50f;

    [NotSerialized] public List<Button> m_buttons = new();
    [NotSerialized] public List<Text> m_labels = new();
    [NotSerialized] public SceneObject? m_player;
    [NotSerialized] public List<SlotPerk> currentSlotPerks = new();
    [NotSerialized] public Perk? currentSelectedPerk;
    [NotSerialized] public bool isWantOtherClicked, isWantBothClicked, isWantUpgradeBooster;

    private readonly RewardedVideo _video = new();

    /// <summary>Slot 1 of the current draw is the heal-and-repair choice.</summary>
    [NotSerialized] public bool healAndRepairOffered;

    private bool _holdsStop;
    private bool _openWhenPlayerKnown;
    private ChoiceReveal? m_OwnReveal;

    public bool IsOpen => SceneObject.ActiveSelf;

    /// <summary>The pool of the mission scene; a drawn booster leaves it for good.</summary>
    public static List<Perk>? Pool => LevelsContainer.Instance is { } c && IsAlive(c) ? c.boosters : null;

    // Made on first use by the window itself, so that a copy of the window never drives the original's lines.
    private ChoiceReveal m_Reveal => m_OwnReveal is { } r && ReferenceEquals(r.Owner, this) ? r : m_OwnReveal = new ChoiceReveal(this);

    protected override void Awake() => Setup();

    /// <summary>Hides the window and gathers each slot's button and caption.</summary>
    public void Setup()
    {
        SceneObject.SetActive(false);
        ChoiceSlots.Gather(listSlots, m_buttons, m_labels);
    }

    /// <summary>The player's ship; an opening asked for before the ship was known happens now.</summary>
    public void SetPlayer(SceneObject? player)
    {
        m_player = player;
        if (player is null || !_openWhenPlayerKnown) return;
        _openWhenPlayerKnown = false;
        if (Pool is { Count: > 1 }) OpenWindow();
    }

    // A mission left while the window is open (through the pause) takes the window's full stop with it.
    protected override void OnDestroy()
    {
        _video.Cancel();
        if (!_holdsStop) return;
        _holdsStop = false;
        TimeManager.Instance?.UnDoFullStop();
    }

    /// <summary>
    /// Opens the offer. At a mission's start the ship is handed over a second later: the opening waits for it, so that
    /// a choice always has a captain to go to.
    /// </summary>
    public void OpenWindow()
    {
        if (IsOpen) return;
        if (m_player is null || !IsAlive(m_player))
        {
            _openWhenPlayerKnown = true;
            return;
        }
        CreateButtons();
        TimeManager.Instance?.DoFullStop();
        _holdsStop = true;
        SceneObject.SetActive(true);
        StartAnimation();
        bool video = RewardedVideo.IsReady;
        wantOtherButtonGO?.SetActive(video);
        wantBothButtonGO?.SetActive(video);
        wantUpgradeBoosterButtonGO?.SetActive(false);
        continueButtonGo?.SetActive(false);
    }

    /// <summary>Draws the offer: a heal-and-repair in slot 1 by chance (never in the first stage), boosters in the rest.</summary>
    public void CreateButtons()
    {
        RestoreSlotPlaces();
        currentSlotPerks = new List<SlotPerk>();
        var pool = Pool ?? new List<Perk>();
        int next = 0;
        healAndRepairOffered = false;
        bool firstStage = GameManager.m_MissionController?.IsFirstLevel() ?? true;
        if (GameRandom.Range(0, 100) < chanceHealAndRepair && !firstStage && m_buttons.Count > 0)
        {
            ChoiceSlots.Bind(m_buttons[0], HealAndRepair);
            ChoiceSlots.SetPicture(m_buttons[0], icon_HealAndRepair, UiIconKind.Ship);
            if (m_labels.Count > 0) m_labels[0].text = key_HealAndRepair.LocalizedName();
            ChoiceSlots.SetEffect(listSlots[0], key_HealAndRepair.LocalizedDescription());
            listSlots[0].SetActive(true);
            // The slot's entry keeps the slots and entries aligned: a booster of the pool, left in it.
            currentSlotPerks.Add(new SlotPerk(pool.GetRandomItem(), this));
            healAndRepairOffered = true;
            next = 1;
        }
        for (; next < Math.Min(2, m_buttons.Count) && pool.Count > 0; next++)
        {
            var booster = pool.GetRandomItem()!;
            var slotPerk = new SlotPerk(booster, this);
            currentSlotPerks.Add(slotPerk);
            ChoiceSlots.Bind(m_buttons[next], slotPerk.OnClick);
            ChoiceSlots.SetPicture(m_buttons[next], booster.perkIcon, UiIconKind.Star);
            if (next < m_labels.Count) m_labels[next].text = booster.VisibleName;
            ChoiceSlots.SetEffect(listSlots[next], booster.Description);
            listSlots[next].SetActive(true);
            pool.Remove(booster);
        }
    }

    private void StartAnimation() => m_Reveal.Start(AnimationCoroutine());

    private void StopAnimation() => m_Reveal.Stop();

    public IEnumerator<Wait> AnimationCoroutine() => m_Reveal.Routine(new[] { perksLine1, perksLine2 }, new[] { perkNameText1, perkNameText2 });

    /// <summary>
    /// The booster choice: no second booster from this draw; the captain takes it (it works from the rebuild at the
    /// close). The continue control shows whether or not a captain took it, so the frozen game always has a way on.
    /// </summary>
    public void UpgradePerk(Perk? perk)
    {
        foreach (var b in m_buttons) b.onClick.RemoveAllListeners();
        if (perk is null) return;
        currentSelectedPerk = perk;
        if (m_player?.GetComponent<CrewController>() is { captain: { } captain })
        {
            Give(captain, perk);
            for (int i = 0; i < currentSlotPerks.Count && i < listSlots.Count; i++)
            {
                if (!ReferenceEquals(currentSlotPerks[i].perk, perk)) listSlots[i].SetActive(false);
                else CentreSlot(listSlots[i]); // the one chosen stands alone in the middle, not beside an empty half
            }
            wantUpgradeBoosterButtonGO?.SetActive(true);
        }
        wantOtherButtonGO?.SetActive(false);
        wantBothButtonGO?.SetActive(false);
        continueButtonGo?.SetActive(true);
    }

    private readonly Dictionary<SceneObject, float> m_SlotPlaces = new();

    private void CentreSlot(SceneObject slot)
    {
        if (slot.GetComponent<RectTransform>() is not { } rt) return;
        m_SlotPlaces.TryAdd(slot, rt.anchoredPosition.X);
        rt.anchoredPosition = rt.anchoredPosition with { X = 0f };
    }

    private void RestoreSlotPlaces()
    {
        foreach (var (slot, x) in m_SlotPlaces)
            if (IsAlive(slot) && slot.GetComponent<RectTransform>() is { } rt) rt.anchoredPosition = rt.anchoredPosition with { X = x };
        m_SlotPlaces.Clear();
    }

    private static void Give(OfficerBase captain, Perk booster)
    {
        var copy = booster.CloneNamed<Perk>();
        copy.officer = captain;
        captain.perks.Add(copy);
    }

    public void HealAndRepair()
    {
        if (m_player is not null && IsAlive(m_player))
        {
            m_player.GetComponent<CrewController>()?.FullHeal();
            m_player.GetComponent<ShipController>()?.Resurrection();
        }
        CloseWindow();
    }

    public void CloseWindow()
    {
        if (PlayerData.stageCountLevelUp > 0)
        {
            PlayerData.stageCountLevelUp--;
            CreateButtons();
            StartAnimation();
            return;
        }
        StopAnimation();
        if (_holdsStop)
        {
            _holdsStop = false;
            TimeManager.Instance?.UnDoFullStop();
        }
        SceneObject.SetActive(false);
        m_player?.GetComponent<StatController>()?.ReInitAllPerks();
    }

    public void WantOtherPerksButton() => Request(ref isWantOtherClicked);

    public void WantBothPerksClicked() => Request(ref isWantBothClicked);

    public void WantUpgradeBoosterButton() => Request(ref isWantUpgradeBooster);

    private void Request(ref bool flag)
    {
        isWantOtherClicked = isWantBothClicked = isWantUpgradeBooster = false;
        flag = true;
        _video.Play(OnVideoEnded);
    }

    public void OnRewardedAdReady(string placementId) => _video.OnRewardedAdReady(placementId);

    public void OnRewardedAdStarted(string placementId) => _video.OnRewardedAdStarted(placementId);

    public void OnRewardedAdError(string message) => _video.OnRewardedAdError(message);

    public void OnRewardedAdFinished(string placementId, ShowResult result) => _video.OnRewardedAdFinished(placementId, result);

    private void OnVideoEnded(ShowResult result)
    {
        bool other = isWantOtherClicked, both = isWantBothClicked, twice = isWantUpgradeBooster;
        if (!other && !both && !twice) return;
        isWantOtherClicked = isWantBothClicked = isWantUpgradeBooster = false;
        if (result != ShowResult.Finished) return;
        if (other)
        {
            RewardedVideoReports.PostFinished(ReselectEvent);
            CreateButtons();
            StartAnimation();
            wantOtherButtonGO?.SetActive(false);
            wantBothButtonGO?.SetActive(false);
        }
        else if (both)
        {
            RewardedVideoReports.PostFinished(DoubleEvent);
            foreach (var entry in currentSlotPerks.ToList()) UpgradePerk(entry.perk);
            CloseWindow();
        }
        else
        {
            if (currentSelectedPerk is { } chosen) UpgradePerk(chosen);
            CloseWindow();
        }
    }
}
