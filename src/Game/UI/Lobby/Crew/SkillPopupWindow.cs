using System.Numerics;
using Broadside.Engine;
using Broadside.Engine.UI;
using Broadside.Game.Ships;
using Broadside.Game.UI.Framework;

namespace Broadside.Game.UI.Lobby;

/// <summary>The small window that explains one crew value: what it is, where it comes from, and who supplies it.</summary>
public sealed class SkillPopupWindow : ModalWindow
{
    public Text? skillNameText, skillInfoText, skillDescriptionText, takedFromText, officerNameText, skillLeveltext;
    public UiIcon? skillImage;
    public Image? officerImage;

    public void SetWindow(string skillName, string skillInfo, string skillDescription, string takedFrom, string skillLevel, Officer? officer)
    {
        Hide();
        Set(skillNameText, skillName);
        Set(skillInfoText, skillInfo);
        Set(skillDescriptionText, skillDescription);
        Set(takedFromText, takedFrom);
        Set(skillLeveltext, skillLevel);
        if (officerImage is not null)
        {
            officerImage.SceneObject.SetActive(officer is not null);
            if (officer is not null)
            {
                officerImage.sprite = officer.officerBigImage;
                // A small figure stands on the frame's floor; a tall one is lowered to keep its head inside.
                if (RectTransform.Of(officerImage.SceneObject) is { } rect) rect.anchoredPosition = officer.IsSmallOfficer ? Vector2.Zero : new Vector2(0f, -57f);
            }
        }
        Set(officerNameText, officer?.VisibleName ?? "");
    }

    /// <summary>The value's picture, as its button in the garage shows it.</summary>
    public void SetSkillImage(UiIconKind kind, Color colour)
    {
        if (skillImage is null) return;
        skillImage.kind = kind;
        skillImage.color = colour;
    }

    private static void Set(Text? label, string text)
    {
        if (label is not null) label.text = text;
    }
}
