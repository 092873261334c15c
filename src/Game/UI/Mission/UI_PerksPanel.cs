using System.Numerics;
using Broadside.Engine;
using Broadside.Engine.UI;
using Broadside.Game.Combat;
using Broadside.Game.Perks;
using Broadside.Game.Ships;

namespace Broadside.Game.UI.Mission;

/// <summary>
/// The heads-up perk bar: one slot per active perk of the player's ship that waits for a request, rebuilt whenever
/// the ship's perks are, folded away by its animator. The number keys 1 to 4 press the slots in order.
/// </summary>
public class UI_PerksPanel : UI_GameManagerBase
{
    /// <summary>The object of the mission interface under which the bar hangs.</summary>
    public const string AnchorName = "PerksPanel";
    public const string MaximizeFlag = "maximize";

    // The row's gap above the bottom of the anchor, in canvas units.
    private const float Lift = 24f;

    private static readonly Key[] s_slotKeys = { Key.Alpha1, Key.Alpha2, Key.Alpha3, Key.Alpha4 };

    public SceneObject? slotTemplate;
    public SceneObject? perksGroup;
    public Animator? animator;
    [NotSerialized] public List<UI_PerksSlotGame> slots = new();
    [NotSerialized] public UI_PerksSlotGame? slot_fps;

    /// <summary>The bar fills itself from the perks in <see cref="UpdatePanel"/>, not from the ship given here.</summary>
    public override void SetPlayerShip(SceneObject? playerShip) { }

    public void UpdatePanel(SceneObject? playerShip)
    {
        foreach (var slot in slots)
            if (IsAlive(slot)) Destroy(slot.SceneObject);
        slots.Clear();
        slot_fps = null;
        var stats = playerShip is not null && IsAlive(playerShip) ? playerShip.GetComponent<StatController>() : null;
        if (stats is null) return;
        foreach (var p in stats.active_Perks)
            if (p is ActivePerk ap && ap.actionType == ActionType.Base) CreateSlot(ap, ap.officer);
    }

    public UI_PerksSlotGame? CreateSlot(ActivePerk perk, OfficerBase? officer)
    {
        if (slotTemplate is null)
        {
            Log.Error($"UI_PerksPanel on \"{Name}\" has no slot template");
            return null;
        }
        var parent = (perksGroup ?? SceneObject).Transform;
        var made = Instantiate(slotTemplate, parent);
        made.SetActive(true);
        var slot = made.GetComponent<UI_PerksSlotGame>();
        if (slot is null)
        {
            Log.Error($"the slot template \"{slotTemplate.Name}\" carries no UI_PerksSlotGame");
            Destroy(made);
            return null;
        }
        slot.Init(perk, officer);
        slots.Add(slot);
        if (perk is FirstPersonShootingPerk)
        {
            slot_fps = slot;
            // The first-person controls leave the mode by pressing this slot, as the player would.
            if (FindFirstObjectByType<UI_FirstPersonShootController>(includeInactive: true) is { } controls) controls.fpsPerkEnterButtonAction = slot.OnClick;
        }
        return slot;
    }

    public void PanelMaximize() => animator?.SetBool(MaximizeFlag, true);

    public void PanelMinimize() => animator?.SetBool(MaximizeFlag, false);

    /// <summary>The first-person slot takes no press while the ship is grappled.</summary>
    public void LockSlotFPS() => slot_fps?.SetInactive();

    public void UnlockSlotFPS() => slot_fps?.SetActive();

    protected override void Update()
    {
        int n = Math.Min(slots.Count, s_slotKeys.Length);
        for (int i = 0; i < n; i++)
        {
            // One press, one action: only the frame the key goes down counts, and a greyed-out slot takes none.
            if (!Input.GetKeyDown(s_slotKeys[i])) continue;
            var slot = slots[i];
            if (IsAlive(slot) && slot.IsInteractable) slot.OnClick();
            return;
        }
    }

    /// <summary>Makes the bar under the named anchor of a mission interface, or under the root itself without one.</summary>
    public static UI_PerksPanel HangUnder(SceneObject hudRoot)
    {
        var anchor = hudRoot.Name == AnchorName ? hudRoot.Transform : hudRoot.Transform.FindDeep(AnchorName) ?? hudRoot.Transform;
        return Build(anchor);
    }

    /// <summary>Makes the bar as a child of the given parent: a row of slots along the bottom of the parent's rectangle.</summary>
    public static UI_PerksPanel Build(Transform parent, float slotSize = 96f)
    {
        var so = new SceneObject("UI_PerksPanel");
        so.Transform.SetParent(parent, false);
        var rt = so.AddComponent<RectTransform>();
        rt.anchorMin = new Vector2(0f, 0f);
        rt.anchorMax = new Vector2(1f, 1f);
        rt.sizeDelta = Vector2.Zero;
        var group = new SceneObject("PerksGroup");
        group.Transform.SetParent(so.Transform, false);
        var grt = group.AddComponent<RectTransform>();
        grt.anchorMin = new Vector2(0.5f, 0f);
        grt.anchorMax = new Vector2(0.5f, 0f);
        grt.pivot = new Vector2(0.5f, 0f);
        grt.sizeDelta = new Vector2(slotSize * 5f, slotSize);
        grt.anchoredPosition = new Vector2(0f, Lift);
        var row = group.AddComponent<HorizontalLayoutGroup>();
        row.spacing = slotSize * 0.25f;
        row.childControlHeight = false;
        row.fitContent = true;
        var panel = so.AddComponent<UI_PerksPanel>();
        panel.perksGroup = group;
        panel.slotTemplate = UI_PerksSlotGame.CreateTemplate(slotSize);
        var fold = so.AddComponent<Animator>();
        fold.unscaledTime = true;
        fold.states.Add(new AnimatorState
        {
            name = "Open",
            whenFlag = MaximizeFlag,
            whenValue = true,
            tweens = { new Tween { target = "PerksGroup", property = TweenProperty.Position, from = new Vector3(0f, -slotSize * 1.5f, 0f), to = new Vector3(0f, Lift, 0f), duration = 0.25f } },
        });
        fold.states.Add(new AnimatorState
        {
            name = "Folded",
            whenFlag = MaximizeFlag,
            whenValue = false,
            tweens = { new Tween { target = "PerksGroup", property = TweenProperty.Position, from = new Vector3(0f, Lift, 0f), to = new Vector3(0f, -slotSize * 1.5f, 0f), duration = 0.25f } },
        });
        fold.defaultState = "None";
        panel.animator = fold;
        return panel;
    }
}
