/*
 * Builds the officer column and the two inactive patterns it works from. Build creates the column
 * with its UI_Game_OfficersPanel and hands it a perk button and an officer entry, which are kept
 * under a separate template object so that they are not children of the column. The officer entry
 * carries an Animator whose two states fold and unfold its perk row by scaling it, chosen by the
 * flag UI_OfficerButton.StretchFlag. Part places the pieces of an entry by a shared anchor and
 * pivot.
 */
using System.Numerics;
using Broadside.Engine;
using Broadside.Engine.UI;
using Broadside.Game.UI.Framework;
using Color = Broadside.Engine.Color;

namespace Broadside.Game.UI.Mission;

/// <summary>
/// The officer column along the right edge of the heads-up display: a round portrait per officer, each unfolding its
/// perk buttons to the left, and the templates the column copies them from.
/// </summary>
public static class OfficersColumnLayout
{
    public const string ColumnName = "OfficersPanel";
    /// <summary>
    /// PerkSize also drives the row's height, its corner radius and the cooldown text, so those
    /// follow when it changes.
    /// </summary>
    public const float ButtonSize = 96f, PerkSize = 84f, SpacerWidth = 28f;

    /// <summary>
    /// Shared by the spacer and the portrait so that both hang from the same horizontal offset.
    /// </summary>
    private const float ButtonX = -70f;

    /// <summary>
    /// The column comes back without any officer entries; only the patterns exist at this point.
    /// The caller decides whether it is active.
    /// </summary>
    public static SceneObject Build(SceneObject hud)
    {
        var column = UiKit.Node(ColumnName, hud, new Vector2(1f, 0f), new Vector2(760f, 720f), new Vector2(-20f, 40f));
        var panel = column.AddComponent<UI_Game_OfficersPanel>();
        var templates = SceneObject.CreateTemplate("OfficerColumnTemplates");
        panel.perkTemplate = PerkTemplate(templates);
        panel.officerTemplate = OfficerTemplate(templates);
        return column;
    }

    /// <summary>
    /// Builds the pattern for one officer. The animator finds the perk row by its path, so the
    /// names and nesting used here must agree with Path below.
    /// </summary>
    private static UI_OfficerButton OfficerTemplate(SceneObject templates)
    {
        var root = SceneObject.CreateTemplate("OfficerEntry");
        root.Transform.SetParent(templates.Transform, false);
        // Anchors at opposite corners with a zero size difference make the entry cover its whole
        // parent, so its parts are placed against the parent's edges.
        var rt = root.AddComponent<RectTransform>();
        (rt.anchorMin, rt.anchorMax, rt.sizeDelta) = (Vector2.Zero, Vector2.One, Vector2.Zero);
        var entry = root.AddComponent<UI_OfficerButton>();

        // The first part sets the column's step (see UI_Game_OfficersPanel): a narrow strip, drawn as nothing.
        Part(root, "Spacer", new Vector2(1f, 0f), new Vector2(SpacerWidth, ButtonSize), new Vector2(ButtonX, 0f));

        var face = Part(root, UI_Game_OfficersPanel.OfficerButtonName, new Vector2(1f, 0f), new Vector2(ButtonSize, ButtonSize), new Vector2(ButtonX, 0f));
        // Replaces the corner pivot set by Part. The offset now refers to the portrait's middle,
        // so the 96 wide portrait spans 22 to 118 in from the right edge, and scaling works around
        // its centre.
        RectTransform.Of(face)!.pivot = new Vector2(0.5f, 0.5f);
        entry.backgroundImage = UI_PerksSlotGame.Layer(face, "Background", "UI/Circle", UiTheme.PanelFill with { A = 0.92f }, 1f);
        // The officer's health: a green frame round the portrait that gives way as the officer is hurt.
        entry.radialHP = UI_PerksSlotGame.Layer(face, "RadialHP", "", UiTheme.Crew, 0.86f, filled: true);
        entry.officerFace = UI_PerksSlotGame.Layer(face, "OfficerFace", "", Color.White, 0.72f);
        PerkLooks.PressArea(face);

        // The perks unfold to the left of the portrait; folded, the row has no width.
        var perks = Part(face, "PerksPanel", new Vector2(0f, 0.5f), new Vector2(PerkSize, PerkSize + 12f), new Vector2(-12f, 0f));
        var perksRect = RectTransform.Of(perks)!;
        // Part had put the pivot on the left; with it on the right, both the growing width and the
        // scaling extend the row leftwards, away from the portrait.
        perksRect.pivot = new Vector2(1f, 0.5f);
        // A radius of half the height, (84 + 12) / 2 = 48, gives the backing round ends. It takes
        // no raycasts, so it does not catch presses between the perks.
        var back = perks.AddComponent<RoundedPanel>();
        (back.color, back.cornerRadius, back.raycastTarget) = (UiTheme.PanelFill with { A = 0.8f }, (PerkSize + 12f) / 2f, false);
        // The padding of 6 centres an 84 high button in the 96 high row. The width follows the
        // content: three perks take 3 * 84 + 2 * 10 + 12 = 284.
        var row = perks.AddComponent<HorizontalLayoutGroup>();
        (row.spacing, row.childControlHeight, row.fitContent, row.paddingLeft, row.paddingRight, row.paddingTop) = (10f, false, true, 6f, 6f, 6f);
        // Starts at the scale the folded state ends on, so the row is not seen open before the
        // animator first runs.
        perks.Transform.LocalScale = new Vector3(0f, 1f, 1f);
        entry.perksPanel = perksRect;

        var animator = root.AddComponent<Animator>();
        // Folding keeps its pace when game time is slowed or stopped.
        animator.unscaledTime = true;
        // Relative to the entry's root, where the animator sits. The last part has to match the
        // node name given to the perk row above.
        const string Path = UI_Game_OfficersPanel.OfficerButtonName + "/PerksPanel";
        // Start and end are the same, so folding is in effect instant, whereas unfolding below
        // takes 0.2 seconds.
        animator.states.Add(new AnimatorState
        {
            name = "Folded", whenFlag = UI_OfficerButton.StretchFlag, whenValue = false,
            tweens = { new Tween { target = Path, from = new Vector3(0f, 1f, 1f), to = new Vector3(0f, 1f, 1f), duration = 0.01f } },
        });
        animator.states.Add(new AnimatorState
        {
            name = "Stretched", whenFlag = UI_OfficerButton.StretchFlag, whenValue = true,
            tweens = { new Tween { target = Path, from = new Vector3(0f, 1f, 1f), to = Vector3.One, duration = 0.2f } },
        });
        root.SetActive(false);
        return entry;
    }

    /// <summary>
    /// Builds the pattern for one perk button. The layers are added from back to front, and those
    /// that mark a state start disabled or empty, so a fresh copy looks idle.
    /// </summary>
    private static UI_PerkButton PerkTemplate(SceneObject templates)
    {
        var root = SceneObject.CreateTemplate("PerkButton");
        root.Transform.SetParent(templates.Transform, false);
        var rt = root.AddComponent<RectTransform>();
        rt.sizeDelta = new Vector2(PerkSize, PerkSize);
        var perk = root.AddComponent<UI_PerkButton>();
        perk.background = UI_PerksSlotGame.Layer(root, "Background", "UI/Circle", new Color(0.09f, 0.2f, 0.31f, 0.9f), 1f);
        perk.activeBackground = UI_PerksSlotGame.Layer(root, "ActiveBackground", "UI/Circle", UiTheme.Gold, 1.1f);
        perk.activeBackground.Enabled = false;
        perk.perkIcon = UI_PerksSlotGame.Layer(root, "PerkIcon", "", Color.White, 0.66f);
        perk.coolDownImage = UI_PerksSlotGame.Layer(root, "CoolDown", "", new Color(0f, 0f, 0f, 0.6f), 0.66f, filled: true);
        // Nothing of the dark overlay shows at zero; a larger amount covers more of the icon.
        perk.coolDownImage.fillAmount = 0f;
        perk.inactiveImave = UI_PerksSlotGame.Layer(root, "Inactive", "UI/Circle", new Color(0.35f, 0.35f, 0.35f, 0.7f), 1f);
        perk.inactiveImave.Enabled = false;
        var text = UI_PerksSlotGame.Child(root, "CooldownText", new Vector2(PerkSize, PerkSize * 0.4f), Vector2.Zero).AddComponent<Text>();
        // The cast drops the fraction: 84 * 0.28 = 23.52 becomes size 23, which fits the 33.6 high
        // text box.
        text.fontSize = (int)(PerkSize * 0.28f);
        text.raycastTarget = false;
        perk.cooldownText = text;
        perk.button = PerkLooks.PressArea(root);
        PerkLooks.SelectedPulse(root);
        root.SetActive(false);
        return perk;
    }

    /// <summary>
    /// Sets anchor and pivot to the same point, so the position is the distance from that point of
    /// the parent to the same point of the child. With (1, 0) and (-70, 0) the child's lower right
    /// corner lies 70 left of the parent's. A caller that wants another pivot must set it
    /// afterwards.
    /// </summary>
    private static SceneObject Part(SceneObject parent, string name, Vector2 anchor, Vector2 size, Vector2 position)
    {
        var so = UI_PerksSlotGame.Child(parent, name, size, position);
        var rt = RectTransform.Of(so)!;
        rt.anchorMin = rt.anchorMax = rt.pivot = anchor;
        return so;
    }
}
