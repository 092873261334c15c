using Broadside.Engine;
using Broadside.Engine.UI;

namespace Broadside.Game;

/// <summary>
/// The lobby's guidance of a new player, as far as the map needs it: whether the battle button warns about an empty
/// crew, the guidance's analytics, and its end when the map is reached by the hand pointing at it.
/// </summary>
public class HelpingHandController : Component
{
    public SceneObject? mapHand;
    public Animator? toBattleButtonAnimator;

    public static bool Need => PlayerData.NeedHelpingHand;

    public static bool FinishFirst => PlayerData.IsFirstMissionFinished;

    /// <summary>While the guidance runs, a player past the first mission with nobody in the crew is warned before a battle.</summary>
    public bool NeedShowMessage => Need && FinishFirst && PlayerData.m_PlayerCrew.Count == 0;

    /// <summary>Posts the event with no parameters, only while the guidance runs.</summary>
    public void ReportAnalytic(string key)
    {
        if (Need) MetricKeys.PostAnalyticsEvent(key);
    }

    public void FourthPhase()
    {
        if (!Need || mapHand is null || !mapHand.ActiveSelf) return;
        mapHand.SetActive(false);
        if (toBattleButtonAnimator is not null) toBattleButtonAnimator.Enabled = true;
        PlayerData.NeedHelpingHand = false;
    }
}
