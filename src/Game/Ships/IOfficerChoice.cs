namespace Broadside.Game.Ships;

/// <summary>The choice of an officer for a boarded ship, as the boarding sees it.</summary>
public interface IOfficerChoice
{
    OfficerBase? selectedOfficer { get; }

    Action? OnSelectButtonClick { get; set; }

    Action? OnCancelButtonClick { get; set; }

    /// <summary>Opens the choice (and stops time while it is open).</summary>
    void Show();
}
