/*
 * Shows one officer perk as a small tile and makes such tiles for the officer panels. Build
 * assembles the scene nodes and stores them in the component's fields; Make clones a prepared
 * template, or calls Build when there is none, and then fills the result through Set. Set can run
 * again on the same tile, since it rewrites the picture, caption and lock.
 */
using System.Globalization;
using System.Numerics;
using Broadside.Engine;
using Broadside.Engine.UI;
using Broadside.Game.Perks;
using Broadside.Game.UI.Framework;

namespace Broadside.Game.UI.Lobby;

/// <summary>
/// A perk tile of the officer panels: the perk's icon and name when it is open, dimmed with the level that opens it
/// when it is not.
/// </summary>
public sealed class CrewPerkTile : Component
{
    public Image? icon;
    public Text? caption;
    public SceneObject? lockMark;

    [NotSerialized] public Perk? perk;
    [NotSerialized] public int opensAtLevel;

    /// <summary><paramref name="level"/> 0: open; above 0: closed until that level.</summary>
    public void Set(Perk value, int level)
    {
        perk = value;
        opensAtLevel = level;
        if (icon is not null)
        {
            icon.sprite = value.perkIcon;
            // The image is enabled only when a size can be found for the sprite; the lock is a
            // separate object, so it and the caption still show without a picture.
            icon.Enabled = SpriteFiles.TryGetSize(value.perkIcon, out _);
            icon.color = level == 0 ? Color.White : new Color(0.45f, 0.45f, 0.45f, 1f);
        }
        if (caption is not null) caption.text = level == 0 ? value.VisibleName : level.ToString(CultureInfo.InvariantCulture);
        lockMark?.SetActive(level != 0);
    }

    public static CrewPerkTile Make(SceneObject? template, SceneObject parent, Perk perk, int level)
    {
        var so = template is not null ? EngineObject.Instantiate(template, parent.Transform) : Build(parent);
        so.SetActive(true);
        so.Name = perk.Name;
        so.Transform.LocalScale = Vector3.One;
        // A template must carry a CrewPerkTile on its root, otherwise the Set call below fails on
        // null.
        var tile = so.GetComponent<CrewPerkTile>()!;
        tile.Set(perk, level);
        return tile;
    }

    /// <summary>The tile's own look: a square icon over a one-line caption.</summary>
    public static SceneObject Build(SceneObject parent, string name = "PerkTile")
    {
        var so = UiKit.Node(name, parent, new Vector2(0f, 1f), new Vector2(130f, 170f), Vector2.Zero);
        var tile = so.AddComponent<CrewPerkTile>();
        var back = UiKit.Node("Icon", so, new Vector2(0.5f, 1f), new Vector2(110f, 110f), new Vector2(0f, -4f));
        tile.icon = back.AddComponent<Image>();
        tile.icon.raycastTarget = false;
        // The lock is a child of the icon, anchored to its bottom right corner, so it follows when
        // a layout resizes the icon.
        var lockNode = UiKit.Node("Lock", back, new Vector2(1f, 0f), new Vector2(44f, 44f), new Vector2(6f, -6f));
        UiKit.Panel(lockNode, UiTheme.PanelFill, 22f, border: true, shadow: false).raycastTarget = false;
        tile.lockMark = lockNode;
        var label = UiKit.Node("Caption", so, new Vector2(0.5f, 0f), new Vector2(130f, 50f), Vector2.Zero);
        tile.caption = UiKit.Label(label, "", UiTheme.SmallSize - 4, UiTheme.Text);
        label.AddComponent<FitText>();
        return so;
    }
}
