using Broadside.Engine;
using Broadside.Engine.UI;
using Broadside.Game.Profile;
using Broadside.Game.Shell;
using Broadside.Game.Ships;
using Broadside.Game.UI.Framework;

namespace Broadside.Game.UI.Lobby;

/// <summary>The garage's actions: placing and removing officers, the paid level-up, heal and freeing, and the closed slot.</summary>
public sealed partial class UI_Menu_OfficerGarage
{
    public void UseButtonClick()
    {
        manager?.helpingHand?.ReportAnalytic("tl_officer_use_button");
        lastOfficerSlot = null;
        UseOfficer();
    }

    /// <summary>A drop inside the crew panel: the selected officer joins the crew (in place of the one dropped on).</summary>
    public void DragAndDropOfficerStop()
    {
        isDragFromCarouselToSlot = true;
        manager?.helpingHand?.ReportAnalytic("tl_officer_use_drag_and_drop");
        UseOfficer();
    }

    public void UseOfficer()
    {
        manager?.helpingHand?.ThirdPhase();
        PlayTapSound();
        if (selectedOfficer is not { } o || o.currentHP <= 0f || o.isCapture || officersInSlots.Contains(o)) return;
        if (lastOfficerSlot is { isFree: false, currentOfficer: { } replaced } dropped && EngineObject.IsAlive(dropped))
        {
            PlayerData.RemoveCaptainFromShip(replaced.Name);
            PlayerData.RemoveOfficerFromCrew(replaced.Name);
            dropped.SetInactive();
        }
        int free = Array.FindIndex(officerSlots, s => s is { isFree: true });
        if (free < 0) return;
        SetOfficer(free, o);
        PlayerData.SetOfficerInCrew(o.Name);
        RefreshAll();
        SetUseButton(false);
    }

    /// <summary>The Remove button and any drop outside the crew panel: the officer leaves the crew and any ship it captains.</summary>
    public void UnUseButtonClick()
    {
        PlayTapSound();
        if (selectedOfficer is not { } o) return;
        PlayerData.RemoveCaptainFromShip(o.Name);
        PlayerData.RemoveOfficerFromCrew(o.Name);
        RefreshAll();
        SetUseButton(true);
        SwitchOfficer();
    }

    public void UpgradeOfficerButtonClick()
    {
        if (selectedOfficer is not { } o || manager is null) return;
        var window = manager.GetModal<OfficerUpgradeWindow>();
        window.SetWindow("UPGRADE".LocalizedName(), o, () => Upgraded(o.Name, window), true);
        window.Show();
    }

    private void Upgraded(string name, OfficerUpgradeWindow window)
    {
        if (!PlayerData.m_Officers.TryGetValue(name, out var owned)) return;
        owned.UpgradeLevel();
        MetricKeys.PostAnalyticsEvent(MetricKeys.p_officer, new Dictionary<string, object?>
        {
            ["officerName"] = name,
            ["level"] = owned.officerLevel,
            ["payment_method"] = window.PurchaseMethodKey(),
        });
        selectedOfficer = owned;
        SetSelecterOfficer(true);
        // The next level is offered at once; past the top level there is nothing left to sell.
        if (owned.officerLevel < owned.MaxOfficerLevel) UpgradeOfficerButtonClick();
    }

    public void HealOfficerButtonClick()
    {
        if (selectedOfficer is not { } o) return;
        OpenPaid(o, "HEAL".LocalizedName(), "Heal ".LocalizedDescription(), o.HealPriceCoins(), o.HealPriceGems(), 1,
            MetricKeys.p_officer_heal, owned => owned.FullHeal());
    }

    public void HireOfficerButtonClick()
    {
        if (selectedOfficer is not { } o) return;
        OpenPaid(o, FreePriceKey.LocalizedName(), "Hire".LocalizedDescription(), FreeCoins, FreeGems, FreeVideos,
            MetricKeys.p_officer_hire, owned => owned.isCapture = false);
    }

    private void OpenPaid(Officer o, string caption, string question, int coins, int gems, int videos, string metric, Action<Officer> apply)
    {
        if (manager is null) return;
        m_IsActiveWindow = false;
        var window = manager.GetModal<PaymentConfirmWindow>();
        string name = o.VisibleName;
        window.SetWindow(caption, name, question + " " + name + "?", coins, gems, videos, () =>
        {
            if (PlayerData.m_Officers.TryGetValue(o.Name, out var owned))
            {
                apply(owned);
                MetricKeys.PostAnalyticsEvent(metric, new Dictionary<string, object?>
                {
                    ["officerName"] = o.Name,
                    ["payment_method"] = window.PurchaseMethodKey(),
                });
                selectedOfficer = owned;
            }
            RefreshCarousel();
            SetSelecterOfficer(true);
            m_IsActiveWindow = true;
        }, true, o.officerSmallIcon, 0, UiIconKind.Officer);
        window.SetCancelMethod(() => m_IsActiveWindow = true);
        window.Show();
    }

    public const string CaptainScreenName = "CharacterInfo";

    /// <summary>A closed slot: the captain screen's leadership step, after which this screen is built again.</summary>
    public void UpgradeLeadership()
    {
        if (leadershipStep is { } step) step(Show);
        else if (manager is not null && manager.allStates.TryGetValue(CaptainScreenName, out var screen) && screen is ILeadershipStepScreen captain)
            captain.UpgradeLeadershipFromGarage(Show);
        else Log.Warning("Officer garage: no leadership step to open for a closed slot");
    }
}

/// <summary>The screen that sells the captain's next leadership step; it runs the close action however it is left.</summary>
public interface ILeadershipStepScreen
{
    void UpgradeLeadershipFromGarage(Action onClose);
}
