using Broadside.Engine;
using Broadside.Engine.UI;
using Broadside.Game.Missions;
using Broadside.Game.Profile;
using Broadside.Game.Shell;
using Broadside.Game.UI.Framework;

namespace Broadside.Game.UI.Lobby;

using Mission = Broadside.Game.Missions.Mission;

/// <summary>
/// One page of the lobby map: its mission marks, the order in which they open, the stage its missions start at and
/// the map parts its core missions hold.
/// </summary>
public class UI_MissionController : UI_State
{
    public SceneObject? MapMarks;

    /// <summary>The page's marks in the order they open.</summary>
    public List<MapMarkElement> MapMarksList = new();

    /// <summary>The stage at which the missions of this page start.</summary>
    public int situationNumber;

    [NotSerialized] public int m_maxCountPartsMap;
    [NotSerialized] public int m_collectedParts;

    /// <summary>Every bonus mark of the page was completed or opened when the page was connected.</summary>
    [NotSerialized] public bool m_bonusOpen = true;

    private readonly Subscriptions _subs = new();

    private PagesController? Screen => manager?.pagesController;

    public override void ConnectState(UI_Manager manager)
    {
        base.ConnectState(manager);
        m_maxCountPartsMap = 0;
        m_collectedParts = 0;
        m_bonusOpen = true;
        foreach (var mark in Marks())
        {
            mark.Initialize(this);
            if (mark.Mission is not { } mission) continue;
            if (mission.MissionType == MissionType.BonusMission)
            {
                if (mark.IsCompletedOrOpen()) continue;
                mark.SceneObject.SetActive(false);
                m_bonusOpen = false;
            }
            else
            {
                m_maxCountPartsMap += mission.maxCountMapParts;
                m_collectedParts += PlayerData.GetCountCollectedMapParts(mission.MissionName);
            }
        }
        if (MapMarksList.Count == 0) return;

        var screen = Screen;
        if (PlayerData.Missions.Count > 0)
        {
            var next = MapMarksList.FirstOrDefault(m => m?.Mission is { } mission && !MapMarkElement.IsCompleted(mission));
            if (next is not null && (screen?.GetMapMark() is null || isPreviousPageCompleted())) next.OnButtonClicked();
        }
        else if (screen is not null && ReferenceEquals(screen.FirstPage(), this))
        {
            MapMarksList.FirstOrDefault(m => m?.Mission is not null)?.OnButtonClicked();
        }
        _subs.Listen(EventManager.Instance, EventType.UI_Initilized, OnUiInit);
    }

    /// <summary>The marks open one after another as their missions are completed, each time the page comes into view.</summary>
    protected override void OnEnable()
    {
        var screen = Screen;
        if (screen?.GetMapMark() is null) return;
        for (int i = 0; i < MapMarksList.Count; i++)
        {
            var mark = MapMarksList[i];
            if (mark?.Mission is not { } mission) continue;
            if (i == 0 && isPreviousPageCompleted()) Open(mark);
            if (MapMarkElement.IsCompleted(mission) && i != MapMarksList.Count - 1 && MapMarksList[i + 1] is { Mission: not null } following)
                Open(following);
        }
        if (ReferenceEquals(screen.FirstPage(), this) && MapMarksList[0] is { } first)
            first.SceneObject.SetActive(!PlayerData.IsFirstMissionFinished);
    }

    private static void Open(MapMarkElement mark)
    {
        mark.SceneObject.SetActive(true);
        mark.OnButtonClicked();
    }

    /// <summary>The marks below <see cref="MapMarks"/>, bonus marks among them.</summary>
    private IEnumerable<MapMarkElement> Marks()
    {
        if (MapMarks is null) yield break;
        foreach (var child in MapMarks.Transform.Children)
            if (child.SceneObject.GetComponent<MapMarkElement>() is { } mark) yield return mark;
    }

    public bool isPageCompleted() =>
        MapMarksList.All(m => m?.Mission is not { } mission || MapMarkElement.IsCompleted(mission));

    public bool isPreviousPageCompleted() => Screen?.PreviousPage(this) is { } previous && previous.isPageCompleted();

    public int CountOpenMapMarks() => MapMarksList.Count(m => m is not null && m.SceneObject.ActiveInHierarchy);

    public void InitMapPartsCounter(Text? label, Animator? animator, Button? button)
    {
        if (button is not null)
        {
            button.onClick.RemoveAllListeners();
            button.onClick.AddListener(() => OnClickMapPartsCounter(animator));
        }
        if (label is not null) label.text = m_collectedParts.ToString(System.Globalization.CultureInfo.InvariantCulture) + "/" +
                                            m_maxCountPartsMap.ToString(System.Globalization.CultureInfo.InvariantCulture);
        if (m_collectedParts == m_maxCountPartsMap && !m_bonusOpen && animator is not null) animator.SetBool("ON", true);
    }

    public void OnClickMapPartsCounter(Animator? animator)
    {
        if (animator is not null && animator.GetBool("ON")) animator.SetBool("ON", false);
        if (m_maxCountPartsMap == 0) return;
        if (m_collectedParts > m_maxCountPartsMap)
        {
            Log.Warning("Лишние куски карт на уровнях! Сумма не совпадает с максимумом!");
            return;
        }
        if (m_collectedParts == m_maxCountPartsMap) OpenBonusMark();
    }

    /// <summary>Shows every bonus mark of the page and records its mission as opened for good.</summary>
    public void OpenBonusMark()
    {
        foreach (var mark in Marks())
        {
            if (mark.Mission is not { MissionType: MissionType.BonusMission } mission) continue;
            mark.SceneObject.SetActive(true);
            PlayerData.AddOpenBonusMissions(mission);
        }
    }

    public void SetCurrentMapMark(MapMarkElement mark)
    {
        if (Screen is not { } screen) return;
        screen.SetCurrentMapMark(mark, this);
        screen.situationNumber = situationNumber;
    }

    /// <summary>After an interrupted run the lobby offers to go on with it, its mark selected.</summary>
    public void OnUiInit(EventType type, Component? sender, object? parameter)
    {
        // A page of a lobby left behind that never came into view has no destroy hook to end its listening: it ends here.
        if (IsDestroyed)
        {
            _subs.Dispose();
            return;
        }
        var record = PlayerData.RuntimeMissionData;
        if (!record.IsCurrentlyActive || Screen is not { } screen) return;
        var mark = MapMarksList.FirstOrDefault(m => m?.Mission is { } mission && mission.MissionName == record.MissionName);
        if (mark is not null) screen.SetCurrentMapMark(mark, this);
        manager?.GetModal<ContinueNotificationWindow>().SetWindow(screen.ContinueInterruptedMission);
    }

    public List<Mission> GetMissions() => MapMarksList.Where(m => m?.Mission is not null).Select(m => m.Mission!).ToList();

    protected override void OnDestroy() => _subs.Dispose();
}
