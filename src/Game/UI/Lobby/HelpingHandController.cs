using Broadside.Engine;
using Broadside.Engine.UI;
using Broadside.Game.Profile;
using Broadside.Game.Shell;
using Broadside.Game.UI.Framework;

namespace Broadside.Game.UI.Lobby;

/// <summary>
/// The lobby's guidance of a new player, once: hands point the way into the officer garage and then to the map, two
/// story messages greet the player, and the battle button pulses. It ends for good when the map is reached after an
/// officer was put to use; while it runs, the lobby screens report the player's first steps.
/// </summary>
public class HelpingHandController : Component
{
    public SceneObject? crewHand;
    public SceneObject? helpingHandInCrewWindow;
    public SceneObject? mapHand;
    public Animator? toBattleButtonAnimator;
    public UI_Manager? manager;

    public static bool Need => PlayerData.NeedHelpingHand;

    public static bool FinishFirst => PlayerData.IsFirstMissionFinished;

    /// <summary>While the guidance runs, a player past the first mission with nobody in the crew is warned before a battle.</summary>
    public bool NeedShowMessage => Need && FinishFirst && PlayerData.m_PlayerCrew.Count == 0;

    protected override void Start()
    {
        if (Need && FinishFirst) FirstStage();
        else if (Need) OnlyPulsating();
    }

    /// <summary>The crew path's two hands and the story, for a player back from the first mission.</summary>
    public void FirstStage()
    {
        if (!Need) return;
        MetricKeys.PostAnalyticsEvent(MetricKeys.tlEnterLobby);
        crewHand?.SetActive(true);
        helpingHandInCrewWindow?.SetActive(true);
        var box = (manager ?? GetComponent<UI_Manager>())?.GetModal<MessageBoxWindow>();
        box?.SetWindow("story01".LocalizedDescription(), () => box.SetWindow("story02".LocalizedDescription(), null));
    }

    public void OnlyPulsating()
    {
        if (!Need) return;
        if (toBattleButtonAnimator is not null) toBattleButtonAnimator.Enabled = true;
    }

    /// <summary>The officer garage is open: the hand that pointed at its way in has done its work.</summary>
    public void SecondPhase()
    {
        if (!Need) return;
        crewHand?.SetActive(false);
    }

    /// <summary>An officer was put to use: the next hand points to the map.</summary>
    public void ThirdPhase()
    {
        if (!Need) return;
        mapHand?.SetActive(true);
        helpingHandInCrewWindow?.SetActive(false);
    }

    /// <summary>Posts the event with no parameters, only while the guidance runs.</summary>
    public void ReportAnalytic(string key)
    {
        if (Need) MetricKeys.PostAnalyticsEvent(key);
    }

    /// <summary>The map reached by the hand pointing at it: the battle button pulses and the guidance ends for good.</summary>
    public void FourthPhase()
    {
        if (!Need || mapHand is null || !mapHand.ActiveSelf) return;
        mapHand.SetActive(false);
        if (toBattleButtonAnimator is not null) toBattleButtonAnimator.Enabled = true;
        PlayerData.NeedHelpingHand = false;
    }
}
