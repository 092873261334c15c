using Broadside.Engine;

namespace Broadside.Game;

public sealed partial class PlayerData
{
    /// <summary>The daily reward due now: the first at once, each later one from the calendar day after the last was taken.</summary>
    public static DailyReward? NowDayliReward()
    {
        if (m_IndexLastAward != -1 && ProfileDates.Now() - m_DateLastReceiptAward < TimeSpan.FromHours(24)) return null;
        int i = m_IndexLastAward + 1;
        if (i < 0 || i >= BaseGO.m_DailyRewards.Count) return null;
        // Nothing shows the reward to the player yet: it is not written to the log either, where it only read as noise.
        return BaseGO.m_DailyRewards[i];
    }

    /// <summary>Takes the next reward of the table; the caller saves.</summary>
    public static void AcceptDailyReward()
    {
        int i = m_IndexLastAward + 1;
        if (i < 0 || i >= BaseGO.m_DailyRewards.Count) return;
        m_IndexLastAward = i;
        m_DateLastReceiptAward = ProfileDates.Now();
        BaseGO.m_DailyRewards[i].AcceptReward();
    }
}
