using Broadside.Engine;
using Broadside.Engine.UI;
using Broadside.Game.Perks;

namespace Broadside.Game.UI.Mission;

/// <summary>
/// The exit button of the first-person view: counts the perk's used active time upwards with a growing fill, in
/// real time, and leaves the mode when pressed or when the perk stops.
/// </summary>
public class FirstPersonShootingExitButton : Component
{
    public Text? cooldownText;
    public Image? coolDownImage;

    private readonly List<Routine> m_Displays = new();

    public event Action? OnTimerEnd;

    /// <summary>Starts the used-time display for the perk (none for a perk without active time).</summary>
    public void StartCooldown(ActivePerk? perk)
    {
        if (perk is null) return;
        m_Displays.RemoveAll(r => r.IsDone);
        m_Displays.Add(StartRoutine(Display(perk)));
    }

    /// <summary>The press: every display stops and the timer's end is raised.</summary>
    public void ExitButton()
    {
        foreach (var r in m_Displays) StopRoutine(r);
        m_Displays.Clear();
        OnTimerEnd?.Invoke();
    }

    private IEnumerator<Wait> Display(ActivePerk perk)
    {
        if (perk.activeTime == 0f) yield break;
        float remaining = perk.activeTime - perk.timeSpent;
        Fill(remaining, perk.activeTime);
        while (perk.isActive)
        {
            if (cooldownText is not null) cooldownText.text = UI_PerksSlotGame.Seconds(perk.timeSpent);
            Fill(remaining, perk.activeTime);
            remaining -= Time.UnscaledDeltaTime;
            yield return Wait.EndOfFrame;
        }
        // The routine ends here; the press that follows must not stop it mid-way.
        m_Displays.RemoveAll(r => r.IsDone);
        OnTimerEnd?.Invoke();
    }

    private void Fill(float remaining, float activeTime)
    {
        if (coolDownImage is not null) coolDownImage.fillAmount = Math.Clamp(1f - remaining / activeTime, 0f, 1f);
    }
}
