namespace Broadside.Game.Profile;

/// <summary>The daily reward: which one of the table is due, and taking it.</summary>
public static class ProfileDailyReward
{
    /// <summary>The daily reward due now: the first at once, each later one from the calendar day after the last was taken.</summary>
    public static DailyReward? Due(PlayerDataStruct profile)
    {
        int last = profile.IndexLastAward;
        if (last != -1 && ProfileDates.Now() - ProfileDates.ParseShortDate(profile.DateLastReceiptAward) < TimeSpan.FromHours(24)) return null;
        int i = last + 1;
        if (i < 0 || i >= BaseGO.m_DailyRewards.Count) return null;
        // Nothing shows the reward to the player yet: it is not written to the log either, where it only read as noise.
        return BaseGO.m_DailyRewards[i];
    }

    /// <summary>Takes the next reward of the table; the caller saves.</summary>
    public static void Accept(PlayerDataStruct profile)
    {
        int i = profile.IndexLastAward + 1;
        if (i < 0 || i >= BaseGO.m_DailyRewards.Count) return;
        profile.IndexLastAward = i;
        profile.DateLastReceiptAward = ProfileDates.ToShortDateText(ProfileDates.Now());
        BaseGO.m_DailyRewards[i].AcceptReward();
    }
}
