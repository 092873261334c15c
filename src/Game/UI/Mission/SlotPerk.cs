using Broadside.Engine;
using Broadside.Engine.UI;

namespace Broadside.Game;

/// <summary>A window that applies the perk one of its choice buttons offers.</summary>
public interface IPerkSlotable
{
    void UpgradePerk(Perk? perk);
}

/// <summary>One offered perk bound to the window that offered it: the click action of that choice's button.</summary>
public class SlotPerk
{
    public Perk? perk;
    public IPerkSlotable ui;

    public SlotPerk(Perk? perk, IPerkSlotable ui)
    {
        this.perk = perk;
        this.ui = ui;
    }

    public void OnClick() => ui.UpgradePerk(perk);
}

/// <summary>What the run's choice windows share: whether this run is the tutorial, and the look of one choice slot.</summary>
public static class ChoiceSlots
{
    /// <summary>The running mission is the tutorial mission.</summary>
    public static bool IsTutorialRun =>
        GameManager.Instance?.TutorialMission is { } tutorial && MissionController.MissionName == tutorial.MissionName;

    /// <summary>The first child of that name, or none.</summary>
    public static SceneObject? Child(SceneObject parent, string name)
    {
        foreach (var c in parent.Transform.Children) if (c.Name == name) return c.SceneObject;
        return null;
    }

    /// <summary>
    /// The choice's picture: the sprite when its file exists, else the drawn icon of the kind (a choice button carries
    /// both, the image "Picture" and the drawn icon "Shape").
    /// </summary>
    public static void SetPicture(Button button, string sprite, UiIconKind fallback)
    {
        bool file = sprite.Length > 0 && SpriteFiles.TryGetSize(sprite, out _);
        if (button.Transform.FindDeep("Picture")?.SceneObject.GetComponent<Image>() is { } image)
        {
            image.sprite = file ? sprite : "";
            image.Enabled = file;
        }
        if (button.Transform.FindDeep("Shape")?.SceneObject.GetComponent<UiIcon>() is { } icon)
        {
            icon.kind = fallback;
            icon.color = fallback switch
            {
                UiIconKind.Coin => UiTheme.Gold,
                UiIconKind.Gem => UiTheme.Gem,
                UiIconKind.Ship => UiTheme.Hull,
                UiIconKind.Officer => UiTheme.Crew,
                _ => UiTheme.Parchment,
            };
            icon.Enabled = !file;
        }
    }

    /// <summary>Replaces the button's click actions by one.</summary>
    public static void Bind(Button button, Action action)
    {
        button.onClick.RemoveAllListeners();
        button.onClick.AddListener(action);
    }
}
