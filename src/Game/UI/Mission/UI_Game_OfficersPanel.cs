using System.Numerics;
using Broadside.Engine;
using Broadside.Engine.UI;
using Broadside.Game.Profile;
using Broadside.Game.Shell;
using Broadside.Game.Ships;
using Broadside.Game.UI.Framework;

namespace Broadside.Game.UI.Mission;

/// <summary>
/// The officer column of the mission interface, an older form of the perk controls: a button per officer of the
/// profile's crew, in crew order from the bottom, and the captain's on top; an officer's button unfolds its perks.
/// It is rebuilt whenever a ship is captured.
/// </summary>
public class UI_Game_OfficersPanel : UI_GameManagerBase
{
    /// <summary>The name of an entry's child that the column moves into its place.</summary>
    public const string OfficerButtonName = "OfficerButton";

    public UI_OfficerButton? officerTemplate;
    public UI_PerkButton? perkTemplate;
    [NotSerialized] public StatController? stat;
    [NotSerialized] public float spacing, padding;

    private readonly Subscriptions _subs = new();

    public override void SetPlayerShip(SceneObject? playerShip)
    {
        // The step and the first place follow the entry's first part: the narrower it is, the wider the spacing.
        float width = officerTemplate is not null && officerTemplate.Transform.Children.Count > 0
            && RectTransform.Of(officerTemplate.Transform.Children[0].SceneObject) is { } first ? first.sizeDelta.X : 0f;
        float x = width > 0f ? ScreenHeight / width * 2.7f : 0f;
        spacing = x * 1.17f;
        padding = x;
        if (playerShip is null || !IsAlive(playerShip))
        {
            ClearOfficers();
            return;
        }
        stat = playerShip.GetComponent<StatController>();
        RefreshOfficers();
        if (!_subs.Any) _subs.Listen(EventManager.Instance, EventType.ShipCaptured, OnShipCaptured);
    }

    /// <summary>The interface's height in canvas units: the canvas keeps its reference size inside any window.</summary>
    private static float ScreenHeight => UiKit.Reference.Y;

    private void OnShipCaptured(EventType type, Component? sender, object? param) => RefreshOfficers();

    protected override void OnDestroy() => _subs.Dispose();

    public void RefreshOfficers()
    {
        ClearOfficers();
        if (stat is null || !IsAlive(stat)) return;
        var entries = new List<OfficerBase>(PlayerData.GetOfficersInCrew());
        if (PlayerData.m_Captain is { } captain) entries.Add(captain);
        for (int i = 0; i < entries.Count; i++) CreateOfficerButton(entries[i], i, stat);
    }

    /// <summary>Takes every officer's button off the bus and out of the column.</summary>
    private void ClearOfficers()
    {
        foreach (var child in Transform.Children.ToArray())
        {
            child.SceneObject.GetComponent<UI_OfficerButton>()?.Unsubscribe();
            Destroy(child.SceneObject);
        }
    }

    public void CreateOfficerButton(OfficerBase officer, int i, StatController stC)
    {
        if (officerTemplate is null || perkTemplate is null)
        {
            Log.Error($"UI_Game_OfficersPanel on \"{Name}\" has no officer or perk template");
            return;
        }
        var made = Instantiate(officerTemplate.SceneObject, Transform);
        made.Name = "Officer" + i;
        made.SetActive(true);
        // Places are the column's own: x from its right edge, y up from its bottom, so the first entry is lowest.
        if (made.Transform.Find(OfficerButtonName) is { } button && RectTransform.Of(button.SceneObject) is { } rt)
            rt.anchoredPosition = new Vector2(rt.anchoredPosition.X + spacing * -0.2f, padding + spacing * i);
        made.GetComponent<UI_OfficerButton>()!.Setup(officer, perkTemplate, stC);
    }
}
