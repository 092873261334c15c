/*
 * Turns pending level-ups into a run of choices while the game is held still. OpenWindow draws a
 * set through CreateButtons, spends one level-up and takes the full stop; the reward methods apply
 * a choice and end in CloseWindow, which either draws the next set or hides the window and
 * releases the stop. Perk upgrades get the slots first, and coins, revival, healing, repair and a
 * gem follow in that order while there is room. A finished rewarded video can replace the current
 * set without spending another level-up. Setup must have gathered the slots, and the player must
 * be set, before the window opens.
 */
using System.Globalization;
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
/// The level-up offer at a won stage's gate: for each pending level-up, up to three choices (upgrades of perks the
/// living crew holds, coins, an officer's revival, healing, repair, a gem). It holds one full stop from its opening
/// to its closing, however many sets of choices it draws in between.
/// </summary>
public class UI_UpWindow : Component, IRewardedAdListener, IPerkSlotable
{
    public const string NoTableMessage = "В миссии не указана таблица опыта !";
    public const string NoStatsMessage = "Не найден StatController у игрока!";
    public const string OpenErrorMessage = "Ошибка открытия окна прокачки : TableExp : ";
    public const string NoOwnerMessage = "Ошибка при прокачке перка, ни у одного (живого) офицера не найден перк - ";
    public const string ReselectEvent = "rv_reselect_perk";
    /// <summary>
    /// Upper limit of choices per draw; with fewer gathered buttons, SlotsInUse lowers it to their
    /// number.
    /// </summary>
    public const int SlotCount = 3;

    public List<SceneObject> listSlots = new();
    public string icon_Coin = "";
    public string icon_Gem = "";
    public string icon_HealAll = "";
    public Transform? perksLine1, perksLine2, perksLine3;
    public Text? perkNameText1, perkNameText2, perkNameText3;
    public string text_Coins = "Coins";
    public string text_Resurrection = "Resurrection";
    public string text_HealAll = "Heal all officers";
    public string text_Gem = "Gem";
    public string key_text_Repair = "RepairShip";
    public SceneObject? wantOtherPerksButtonGO;

    /// <summary>
    /// This list and the three after it are read by slot index, so entry i has to belong to
    /// listSlots[i]. Labels and badges may run short and are then skipped, but a drawn slot must
    /// have its button.
    /// </summary>
    [NotSerialized] public List<Button> m_buttons = new();
    [NotSerialized] public List<Text> m_labels = new();
    [NotSerialized] public List<Transform> m_slots_officer = new();
    [NotSerialized] public List<Transform> m_slots_level = new();
    [NotSerialized] public TableExp? table_Exp;
    [NotSerialized] public SceneObject? m_player;
    [NotSerialized] public FloatingTextManager? floatingTextManager;
    /// <summary>
    /// Set while a video for a new set of choices is awaited; a result that arrives with it off is
    /// ignored.
    /// </summary>
    [NotSerialized] public bool isNeedAdsReward;

    private readonly RewardedVideo _video = new();

    /// <summary>
    /// True from the full stop taken in OpenWindow until its release, so that closing and
    /// destruction together release it just once.
    /// </summary>
    private bool _holdsStop;
    private ChoiceReveal? m_OwnReveal;

    public bool IsOpen => SceneObject.ActiveSelf;

    /// <summary>What the slots of the current draw do, in slot order (empty entries for unused slots).</summary>
    [NotSerialized] public List<string> offered = new();

    public void SetPlayer(SceneObject? player) => m_player = player;

    public void SetTableExp(TableExp? table) => table_Exp = table;

    // Made on first use by the window itself, so that a copy of the window never drives the original's lines.
    private ChoiceReveal m_Reveal => m_OwnReveal is { } r && ReferenceEquals(r.Owner, this) ? r : m_OwnReveal = new ChoiceReveal(this);

    protected override void Awake() => Setup();

    /// <summary>Hides the window and gathers each slot's button, caption and badges.</summary>
    public void Setup()
    {
        SceneObject.SetActive(false);
        ChoiceSlots.Gather(listSlots, m_buttons, m_labels);
        // Emptied first, so that running Setup again does not add the same badges twice and shift
        // the indices.
        m_slots_officer.Clear();
        m_slots_level.Clear();
        foreach (var slot in listSlots)
        {
            if (ChoiceSlots.Child(slot, "SlotOfficer") is { } badge) m_slots_officer.Add(badge.Transform);
            if (ChoiceSlots.Child(slot, "SlotLevelPerk") is { } level) m_slots_level.Add(level.Transform);
        }
        floatingTextManager = GetComponentInParent<FloatingTextManager>();
    }

    // A mission left while the window is open (through the pause) takes the window's full stop with it.
    protected override void OnDestroy()
    {
        _video.Cancel();
        if (!_holdsStop) return;
        _holdsStop = false;
        TimeManager.Instance?.UnDoFullStop();
    }

    /// <summary>The upgrades the living crew can take, the captain's first; <paramref name="officers"/> gets their owners.</summary>
    public List<Perk> notUpgradedPerks(SceneObject player, ref List<OfficerBase>? officers)
    {
        // The owners' list is filled in step with the result: officers[i] holds the parent of
        // result[i]. CreateButtons relies on this when it draws by index.
        officers ??= new List<OfficerBase>();
        officers.Clear();
        var result = new List<Perk>();
        var crew = player.GetComponent<CrewController>();
        if (crew is null)
        {
            Log.Info(NoStatsMessage);
            return result;
        }
        var members = new List<OfficerBase>();
        if (crew.captain is { isAlive: true } captain) members.Add(captain);
        members.AddRange(crew.officers.Where(o => o is not null && o.isAlive));
        foreach (var member in members)
            foreach (var perk in member.perks)
            {
                if (perk is null) continue;
                // The candidates are the children of the perks held, not those perks themselves. A
                // captain's perk with two children and an officer's with one give three
                // candidates, owned by captain, captain, officer.
                foreach (var child in perk.childPerkList)
                {
                    if (child is null) continue;
                    result.Add(child);
                    officers.Add(member);
                }
            }
        return result;
    }

    /// <summary>Anyone of the crew below 95 % of their health (the dead too).</summary>
    public bool isExistsWoundedOfficer(SceneObject player)
    {
        if (player.GetComponent<CrewController>() is not { } crew) return false;
        // A maximum of zero or less counts as wounded, which also avoids dividing by it. With 100
        // health at most, 94 is wounded and 95 is not.
        static bool Wounded(OfficerBase o) => o.maxHP <= 0f || o.currentHP / o.maxHP * 100f < 95f;
        return (crew.captain is { } c && Wounded(c)) || crew.officers.Any(o => o is not null && Wounded(o));
    }

    /// <summary>
    /// Looks through crew.officers alone, not the separate captain field. OfType drops empty
    /// entries, and a player without a crew gives an empty list.
    /// </summary>
    public List<Officer> deadOfficers(SceneObject player) =>
        player.GetComponent<CrewController>()?.officers.OfType<Officer>().Where(o => !o.isAlive).ToList() ?? new List<Officer>();

    /// <summary>Draws a set of choices into the slots; false when nothing could be drawn.</summary>
    public bool CreateButtons()
    {
        // The mission's own table wins over the one given through SetTableExp, which serves only
        // when the mission has none.
        table_Exp = MissionController.table_experience ?? table_Exp;
        if (table_Exp is null || m_player is null || !IsAlive(m_player))
        {
            // The same message is logged whether the table or the player is missing.
            Log.Info(NoTableMessage);
            return false;
        }
        var player = m_player;
        List<OfficerBase>? owners = null;
        var candidates = notUpgradedPerks(player, ref owners);
        // Another draw is offered only with at least five candidates, so at least two stay undrawn
        // in three slots, and only while a video is ready. This is decided anew for each set.
        wantOtherPerksButtonGO?.SetActive(candidates.Count >= 5 && RewardedVideo.IsReady);
        // One empty entry per button must exist before the first Fill, which writes by index.
        offered = Enumerable.Repeat("", m_buttons.Count).ToList();
        int next = 0;
        var crew = player.GetComponent<CrewController>();

        while (candidates.Count > 0 && next < Math.Min(SlotCount, m_buttons.Count))
        {
            // Draws without replacement: the pick leaves both lists together, so that the owners
            // stay matched and the same entry cannot fill two slots.
            int pick = GameRandom.Range(0, candidates.Count);
            var perk = candidates[pick];
            var owner = owners![pick];
            var slotPerk = new SlotPerk(perk, this);
            Fill(next, slotPerk.OnClick, perk.perkIcon, UiIconKind.Star, perk.VisibleName, "perk:" + perk.Name, perk.Description);
            if (ReferenceEquals(owner, crew?.captain)) Badge(next, null);
            else Badge(next, owner.officerSmallIcon);
            Level(next, perk.level);
            candidates.RemoveAt(pick);
            owners.RemoveAt(pick);
            next++;
        }

        // A tutorial run offers perk upgrades alone. With none to offer the draw fails, and
        // OpenWindow then leaves the window shut.
        if (ChoiceSlots.IsTutorialRun)
        {
            if (next == 0) return false;
            HideFrom(next);
            return true;
        }
        if (next >= SlotsInUse) return true;

        // Computed once and captured, so that the caption and the payment agree even when the
        // amount is random.
        int amount = CoinsAmount(table_Exp);
        Fill(next, () => AddCoins(amount), icon_Coin, UiIconKind.Coin,
            text_Coins.LocalizedName() + " (" + amount.ToString(CultureInfo.InvariantCulture) + ")", "coins:" + amount.ToString(CultureInfo.InvariantCulture), text_Coins.LocalizedDescription());
        Badge(next, null);
        Level(next, null);
        // From here each filler takes the next slot and the method returns once the slots are
        // full. With one perk and one dead officer, the set is perk, coins, revival, and healing
        // is not reached.
        if (++next >= SlotsInUse) return true;

        var dead = deadOfficers(player);
        if (dead.Count > 0)
        {
            // The officer is picked now and captured by the action, so the press revives the one
            // whose icon is shown.
            var officer = dead.GetRandomItem()!;
            Fill(next, () => ResurrectOfficer(officer), officer.officerSmallIcon, UiIconKind.Officer, text_Resurrection.LocalizedName(), "resurrect:" + officer.Name, text_Resurrection.LocalizedDescription());
            Badge(next, icon_HealAll, UiIconKind.Star);
            Level(next, null);
            if (++next >= SlotsInUse) return true;
        }

        if (isExistsWoundedOfficer(player))
        {
            Fill(next, HealAll, icon_HealAll, UiIconKind.Officer, text_HealAll.LocalizedName(), "heal", text_HealAll.LocalizedDescription());
            Badge(next, null);
            Level(next, null);
            if (++next >= SlotsInUse) return true;
        }

        if (player.GetComponent<ShipController>() is { } hull && hull.IsBroken())
        {
            Fill(next, Repair, icon_HealAll, UiIconKind.Ship, key_text_Repair.LocalizedName(), "repair", key_text_Repair.LocalizedDescription());
            // An empty icon name, unlike null, keeps the badge visible with the drawn ship.
            Badge(next, player.GetComponent<StatController>()?.stat.ShipIcon ?? "", UiIconKind.Ship);
            Level(next, null);
            if (++next >= SlotsInUse) return true;
        }

        // A percentage roll from 0 to 99: a chance of 5 succeeds on 0 to 4, a chance of 0 never
        // does.
        if (GameRandom.Range(0, 100) < table_Exp.chanceHardCurrency)
        {
            Fill(next, AddGem, icon_Gem, UiIconKind.Gem, text_Gem.LocalizedName(), "gem", text_Gem.LocalizedDescription());
            Badge(next, null);
            Level(next, null);
            next++;
        }
        // Slots left over may still show choices of the previous set, since the window stays open
        // between draws.
        HideFrom(next);
        return true;
    }

    private int SlotsInUse => Math.Min(SlotCount, m_buttons.Count);

    /// <summary>The coins choice: a share of the current level's experience, or 50 to 99 beyond the table.</summary>
    public static int CoinsAmount(TableExp table)
    {
        int level = PlayerData.stageLevelExperience;
        // Whole-number arithmetic, multiplied before dividing to keep precision: 15 percent of 130
        // is 1950 / 100 = 19. The range check covers a level below zero or past the table's end.
        if (level >= 0 && level < table.countExperience.Count) return table.percentForCoins * table.countExperience[level] / 100;
        return GameRandom.Range(50, 100);
    }

    private void Fill(int index, Action action, string sprite, UiIconKind fallback, string caption, string what, string effect)
    {
        if (index < listSlots.Count) ChoiceSlots.SetEffect(listSlots[index], effect);
        var button = m_buttons[index];
        ChoiceSlots.Bind(button, action);
        ChoiceSlots.SetPicture(button, sprite, fallback);
        if (index < m_labels.Count) m_labels[index].text = caption;
        if (index < listSlots.Count) listSlots[index].SetActive(true);
        offered[index] = what;
    }

    /// <summary>
    /// Null hides the badge, while an empty name shows it with the drawn icon given by the last
    /// argument.
    /// </summary>
    private void Badge(int index, string? sprite, UiIconKind drawn = UiIconKind.Officer)
    {
        if (index >= m_slots_officer.Count) return;
        var badge = m_slots_officer[index];
        badge.SceneObject.SetActive(sprite is not null);
        if (sprite is null) return;
        SetOfficerIcon(badge, sprite);
        if (badge.FindDeep("Face")?.SceneObject.GetComponent<UiIcon>() is { } face) face.kind = drawn;
    }

    /// <summary>
    /// Null hides the level mark; choices other than perks pass it, which clears a mark left by an
    /// earlier set.
    /// </summary>
    private void Level(int index, int? value)
    {
        if (index >= m_slots_level.Count) return;
        m_slots_level[index].SceneObject.SetActive(value is not null);
        if (value is { } v) SetLevelPerk(m_slots_level[index], v);
    }

    private void HideFrom(int used)
    {
        for (int i = used; i < listSlots.Count; i++) listSlots[i].SetActive(false);
        for (int i = used; i < offered.Count; i++) offered[i] = "";
    }

    /// <summary>Shows the owner badge under the given badge, with the sprite when its picture exists.</summary>
    public void SetOfficerIcon(Transform slotOfficer, string sprite)
    {
        if (ChoiceSlots.Child(slotOfficer.SceneObject, "MaskSO") is not { } mask) return;
        mask.SetActive(true);
        if (ChoiceSlots.Child(mask, "IconOfficer")?.GetComponent<Image>() is { } image)
        {
            // Without its picture file the badge shows its drawn icon.
            bool file = sprite.Length > 0 && SpriteFiles.TryGetSize(sprite, out _);
            image.sprite = file ? sprite : "";
            image.Enabled = file;
        }
    }

    public void SetLevelPerk(Transform slot_level, int value)
    {
        if (ChoiceSlots.Child(slot_level.SceneObject, "TextLevelPerk")?.GetComponent<Text>() is { } t) t.text = value.ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>Opens for the first pending level-up; when nothing can be drawn nothing is spent or frozen.</summary>
    public void OpenWindow()
    {
        // A second call while open would spend another level-up and take a second stop that the
        // single flag could not release.
        if (IsOpen) return;
        if (!CreateButtons())
        {
            Log.Info(OpenErrorMessage + (table_Exp?.ToString() ?? "") + "    Player : " + (m_player?.ToString() ?? ""));
            return;
        }
        // Spent only after a successful draw. With two pending, opening leaves one, the first
        // choice spends that on the next set, and the second choice closes the window. The count
        // is not checked here, so a level-up has to be pending.
        PlayerData.stageCountLevelUp--;
        TimeManager.Instance?.DoFullStop();
        _holdsStop = true;
        SceneObject.SetActive(true);
        AddingExperiencePS.DestroyAll();
        m_player?.GetComponent<ShipController>()?.playerCanvas?.Actualize();
        StartAnimation();
        if (floatingTextManager is not null) floatingTextManager.Enabled = false;
    }

    private void StartAnimation() => m_Reveal.Start(AnimationCoroutine());

    private void StopAnimation() => m_Reveal.Stop();

    public IEnumerator<Wait> AnimationCoroutine() => m_Reveal.Routine(new[] { perksLine1, perksLine2, perksLine3 }, new[] { perkNameText1, perkNameText2, perkNameText3 });

    public void UpgradePerk(Perk? perk)
    {
        if (perk is not null && m_player?.GetComponent<CrewController>() is { } crew)
        {
            // The choice does not carry its owner, so the living crew is asked in turn, captain
            // first, until one accepts the perk. If nobody does, the error is logged and the
            // window still moves on.
            bool done = crew.captain is { isAlive: true } captain && captain.UpgradePerk(perk);
            foreach (var officer in crew.officers)
            {
                if (done) break;
                if (officer is not null && officer.isAlive) done = officer.UpgradePerk(perk);
            }
            if (!done) Log.Error(NoOwnerMessage + perk.Name);
        }
        CloseWindow();
    }

    /// <summary>Pays exactly the amount its caption showed; the coins count as experience and may add a level-up.</summary>
    public void AddCoins(int countCoins)
    {
        PlayerData.CoinsStageAmount += countCoins;
        // Runs before CloseWindow, which reads the pending count: a level-up gained by then draws
        // one more set right away.
        m_player?.GetComponent<ShipController>()?.playerCanvas?.AddLevelSlowly(countCoins, 0.5f);
        CloseWindow();
    }

    public void ResurrectOfficer(Officer officer)
    {
        if (m_player is not null)
        {
            // The full heal is what brings the officer back; the crew's canvas is then updated to
            // show it.
            officer.FullHeal();
            m_player.GetComponent<CrewController>()?.UpdateCanvas();
        }
        CloseWindow();
    }

    public void HealAll()
    {
        m_player?.GetComponent<CrewController>()?.FullHeal();
        CloseWindow();
    }

    public void Repair()
    {
        m_player?.GetComponent<ShipController>()?.Resurrection();
        CloseWindow();
    }

    public void AddGem()
    {
        PlayerData.DiamondsStageAmount_UpWindow++;
        CloseWindow();
    }

    /// <summary>
    /// Ends one choice: the next pending level-up draws its set in the open window; with none left (or none that can
    /// be drawn, which keeps its level-up for later) the window closes and the crew's perks are rebuilt.
    /// </summary>
    public void CloseWindow()
    {
        if (PlayerData.stageCountLevelUp > 0)
        {
            // Taken before the draw and put back if the draw fails, so the count drops only for a
            // set the player really sees.
            PlayerData.stageCountLevelUp--;
            if (CreateButtons())
            {
                StartAnimation();
                // Leaves without releasing the full stop, which carries over to the next set.
                return;
            }
            PlayerData.stageCountLevelUp++;
        }
        StopAnimation();
        SceneObject.SetActive(false);
        if (_holdsStop)
        {
            _holdsStop = false;
            TimeManager.Instance?.UnDoFullStop();
        }
        // Done once after the last choice, not between sets, so upgrades from several level-ups
        // are rebuilt together.
        m_player?.GetComponent<StatController>()?.ReInitAllPerks();
        if (floatingTextManager is not null) floatingTextManager.Enabled = true;
    }

    public void WantOtherPerksButton()
    {
        // Set before playing, because a result delivered during Play would otherwise be dropped.
        isNeedAdsReward = true;
        _video.Play(OnRerollVideoEnded);
    }

    private void OnRerollVideoEnded(ShowResult result)
    {
        // An unfinished video changes nothing: the current set, the button and the flag stay as
        // they are, and the player can try again.
        if (!isNeedAdsReward || result != ShowResult.Finished) return;
        RewardedVideoReports.PostFinished(ReselectEvent);
        if (CreateButtons()) StartAnimation();
        // Must follow CreateButtons, which may switch the button on again. Each set thus allows
        // one redraw, and the next level-up's draw can offer it anew.
        wantOtherPerksButtonGO?.SetActive(false);
        isNeedAdsReward = false;
    }

    /// <summary>
    /// The ad callbacks reach the window as the listener and are passed on to the video helper,
    /// which reports the outcome to OnRerollVideoEnded.
    /// </summary>
    public void OnRewardedAdReady(string placementId) => _video.OnRewardedAdReady(placementId);

    public void OnRewardedAdStarted(string placementId) => _video.OnRewardedAdStarted(placementId);

    public void OnRewardedAdError(string message) => _video.OnRewardedAdError(message);

    public void OnRewardedAdFinished(string placementId, ShowResult result) => _video.OnRewardedAdFinished(placementId, result);

}
