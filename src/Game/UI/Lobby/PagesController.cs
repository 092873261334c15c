using System.Numerics;
using Broadside.Engine;
using Broadside.Engine.UI;
using Broadside.Game.Missions;
using Broadside.Game.Profile;
using Broadside.Game.Shell;
using Broadside.Game.UI.Framework;

namespace Broadside.Game.UI.Lobby;

using Mission = Broadside.Game.Missions.Mission;

/// <summary>
/// The lobby's mission map: a strip of map pages slid by two arrows, the selected mission's name and description,
/// the battle button and the map-part counter of the page in view.
/// </summary>
public class PagesController : UI_State
{
    [NotSerialized] public List<UI_MissionController> pages = new();
    [NotSerialized] public int indexCurrentPage;
    public Button? buttonLeft;
    public Button? buttonRight;

    /// <summary>Parent of the page copies; moved to slide the strip.</summary>
    public SceneObject? GO_Pages;

    /// <summary>Width of one page; replaced by the width of the strip's rectangle when the screen is connected.</summary>
    public float screenWidth = 800f;

    /// <summary>Distance the strip moves each frame while it slides.</summary>
    public float animationVelocity = 1f;

    public Button? BattleButton;
    public Text? MissionNameText;
    public Text? MissionDescriptionText;
    public Text? partsMapCounter;
    public Animator? animatorAllMapParts;
    public Button? MapPartsCounterButton;
    public string lobbyAmbient = "lobbyAmbient";

    /// <summary>The stage at which the selected mission starts.</summary>
    [NotSerialized] public int situationNumber;
    [NotSerialized] public MapMarkElement? m_CurrentMapMark;

    public override void ConnectState(UI_Manager manager)
    {
        base.ConnectState(manager);
        manager.pagesController = this;
        if (RectTransform.Of(GO_Pages) is { } strip) screenWidth = strip.RectSize.X;
        AudioManager.Instance?.PlayLoop(lobbyAmbient, false);
        indexCurrentPage = GameManager.Instance?.indexPage ?? 0;
        if (GO_Pages is not null)
        {
            foreach (var (name, template) in BaseGO.m_MapsPages)
            {
                var copy = EngineObject.Instantiate(template.SceneObject, GO_Pages.Transform);
                copy.Name = name;
                if (RectTransform.Of(copy) is { } rt) rt.anchoredPosition = new Vector2(pages.Count * screenWidth, 0f);
                var page = copy.GetComponent<UI_MissionController>()!;
                pages.Add(page);
                page.ConnectState(manager);
            }
        }
        // With every mission of the map completed no page selects a mark, and the marks that open on a selection
        // would stay hidden behind a battle button that starts nothing: the last mission of the last page is taken.
        if (m_CurrentMapMark is null && pages.Count > 0 && pages.All(p => p.isPageCompleted()))
            pages[^1].MapMarksList.LastOrDefault(m => m?.Mission is not null)?.OnButtonClicked();
        foreach (var (arrow, action) in new[] { (buttonLeft, (Action)GoLeft), (buttonRight, GoRight) })
        {
            if (arrow is null) continue;
            arrow.onClick.RemoveAllListeners();
            arrow.onClick.AddListener(action);
        }
        if (pages.Count == 0)
        {
            Log.Error("Не найдены страницы карт! " + SceneObject.Name);
            SetArrows();
            return;
        }
        if (indexCurrentPage < 0 || indexCurrentPage >= pages.Count) indexCurrentPage = 0;
        pages[indexCurrentPage].SceneObject.SetActive(true);
        if (RectTransform.Of(GO_Pages) is { } pagesRect) pagesRect.anchoredPosition -= new Vector2(indexCurrentPage * screenWidth, 0f);
        SetArrows();
        UpdateMapPartsCounter();
        PlayerData.NowDayliReward();
    }

    public override void Show()
    {
        manager?.helpingHand?.ReportAnalytic(MetricKeys.tlMapBtn);
        base.Show();
        manager?.helpingHand?.FourthPhase();
    }

    protected override void OnEnable()
    {
        if (pages.Count > 0)
        {
            ActivePage()?.SceneObject.SetActive(true);
            UpdateMapPartsCounter();
        }
        SetArrows();
    }

    /// <summary>Left arrow off page 0; right arrow only towards a next page that shows at least one mark.</summary>
    private void SetArrows()
    {
        buttonLeft?.SceneObject.SetActive(false);
        buttonRight?.SceneObject.SetActive(false);
        if (pages.Count == 0) return;
        buttonLeft?.SceneObject.SetActive(indexCurrentPage != 0);
        bool next = indexCurrentPage + 1 < pages.Count && pages[indexCurrentPage + 1].CountOpenMapMarks() >= 1;
        buttonRight?.SceneObject.SetActive(next);
    }

    public void GoRight()
    {
        if (indexCurrentPage + 1 >= pages.Count) return;
        Slide(indexCurrentPage + 1, new Vector2(-1f, 0f));
    }

    public void GoLeft()
    {
        if (indexCurrentPage == 0 || pages.Count == 0) return;
        Slide(indexCurrentPage - 1, new Vector2(1f, 0f));
    }

    private void Slide(int index, Vector2 direction)
    {
        indexCurrentPage = index;
        pages[index].SceneObject.SetActive(true);
        if (GameManager.Instance is { } root) root.indexPage = index;
        StartRoutine(ShiftPages(direction, null));
        buttonLeft?.SceneObject.SetActive(index != 0);
        buttonRight?.SceneObject.SetActive(index != pages.Count - 1);
        UpdateMapPartsCounter();
    }

    /// <summary>Moves the strip one page width along the direction, a step a frame, the last step only the remainder.</summary>
    public IEnumerator<Wait> ShiftPages(Vector2 direct, SceneObject? deactivateObj)
    {
        float moved = 0f;
        while (moved < screenWidth)
        {
            if (RectTransform.Of(GO_Pages) is not { } strip || !strip.SceneObject.IsLive) yield break;
            // A still strip would never arrive: without a speed the page moves in one step.
            float step = animationVelocity > 0f ? MathF.Min(animationVelocity, screenWidth - moved) : screenWidth - moved;
            moved += step;
            strip.anchoredPosition += direct * step;
            yield return Wait.EndOfFrame;
        }
        deactivateObj?.SetActive(false);
    }

    public void UpdateMapPartsCounter()
    {
        if (animatorAllMapParts is not null && animatorAllMapParts.GetBool("ON")) animatorAllMapParts.SetBool("ON", false);
        ActivePage()?.InitMapPartsCounter(partsMapCounter, animatorAllMapParts, MapPartsCounterButton);
    }

    public void SetCurrentMapMark(MapMarkElement mark, UI_MissionController page)
    {
        m_CurrentMapMark?.Unselect();
        m_CurrentMapMark = mark;
        indexCurrentPage = pages.IndexOf(page);
        if (mark.Mission is { } mission)
        {
            if (MissionNameText is not null) MissionNameText.text = mission.MissionName.LocalizedName();
            if (MissionDescriptionText is not null) MissionDescriptionText.text = mission.MissionDescription.LocalizedDescription();
        }
        SetBattleButton(BattleButton);
        mark.Select();
    }

    public void SetBattleButton(Button? button)
    {
        if (button is null) return;
        button.onClick.RemoveAllListeners();
        button.onClick.AddListener(OnBattleButtonClicked);
    }

    public void OnBattleButtonClicked()
    {
        if (m_CurrentMapMark?.Mission is not { } mission)
        {
            Log.Warning("The map has no mission selected");
            return;
        }
        int stage = situationNumber;
        MetricKeys.PostAnalyticsEvent(MetricKeys.tlToBattle, new Dictionary<string, object?> { ["missionName"] = mission.Name, ["stageNumber"] = stage });
        if (manager?.helpingHand is { NeedShowMessage: true } hints)
        {
            hints.ReportAnalytic(MetricKeys.tlToBattleWithoutOfficer);
            manager.GetModal<MessageBoxWindow>().SetWindow("WARNING".LocalizedName(), "continueWithoutOfficer".LocalizedName(), () => StartBattle(mission, stage), null);
            return;
        }
        StartBattle(mission, stage);
    }

    private void StartBattle(Mission mission, int stage)
    {
        if (GameManager.Instance is not { } root)
        {
            Log.Error("The map has no root object to start " + mission.Name);
            return;
        }
        root.StartMission(mission, stage, false);
        SceneObject.SetActive(false);
        AudioManager.Instance?.StopAll();
    }

    /// <summary>
    /// The continue action of the interrupted-run prompt: the selected mark's mission from the run's last stage. With
    /// no mark selected at all the run's own mission goes on.
    /// </summary>
    public void ContinueInterruptedMission()
    {
        var record = PlayerData.RuntimeMissionData;
        var mission = m_CurrentMapMark?.Mission ?? Resources.Load<Mission>("Missions/" + record.MissionName);
        if (mission is null || GameManager.Instance is not { } root)
        {
            Log.Error("No mission to continue: " + record.MissionName);
            return;
        }
        AudioManager.Instance?.StopAll();
        root.IsContinue = true;
        root.StartMission(mission, record.LastCompletedLevel, true);
    }

    public UI_MissionController? FirstPage() => pages.Count > 0 ? pages[0] : null;

    public UI_MissionController? PreviousPage(UI_MissionController page)
    {
        int i = pages.IndexOf(page);
        return i > 0 ? pages[i - 1] : null;
    }

    public UI_MissionController? ActivePage() =>
        indexCurrentPage >= 0 && indexCurrentPage < pages.Count ? pages[indexCurrentPage] : null;

    public MapMarkElement? GetMapMark() => m_CurrentMapMark;
}
