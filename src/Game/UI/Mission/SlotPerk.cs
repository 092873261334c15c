using Broadside.Engine;
using Broadside.Engine.UI;
using Broadside.Game.Missions;
using Broadside.Game.Perks;
using Broadside.Game.Shell;
using Broadside.Game.UI.Framework;

namespace Broadside.Game.UI.Mission;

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

    /// <summary>Each slot's button (its click actions removed) and caption, in slot order.</summary>
    public static void Gather(List<SceneObject> slots, List<Button> buttons, List<Text> labels)
    {
        buttons.Clear();
        labels.Clear();
        foreach (var slot in slots)
        {
            if (slot.GetComponentInChildren<Button>(includeInactive: true) is { } button)
            {
                button.onClick.RemoveAllListeners();
                buttons.Add(button);
            }
            if (Child(slot, "Label")?.GetComponentInChildren<Text>(includeInactive: true) is { } label) labels.Add(label);
        }
    }

    /// <summary>Writes the choice's one-line effect under its name (the slot's text "Effect").</summary>
    public static void SetEffect(SceneObject slot, string effect)
    {
        if (Child(slot, "Effect")?.GetComponentInChildren<Text>(includeInactive: true) is { } text) text.text = effect;
    }

    /// <summary>Replaces the button's click actions by one.</summary>
    public static void Bind(Button button, Action action)
    {
        button.onClick.RemoveAllListeners();
        button.onClick.AddListener(action);
    }
}

/// <summary>
/// The opening of a choice window, in real time while the game is frozen: its lines shown again after one frame, then
/// one after another, each name fading in. An opening cut short gives back the lines it had hidden.
/// </summary>
public sealed class ChoiceReveal
{
    private readonly Component m_Owner;
    private readonly List<Transform> m_Hidden = new();
    private Routine? m_Routine;

    public ChoiceReveal(Component owner) => m_Owner = owner;

    public Component Owner => m_Owner;

    public void Start(IEnumerator<Wait> routine)
    {
        Stop();
        m_Routine = m_Owner.StartRoutine(routine);
    }

    public void Stop()
    {
        if (m_Routine is not null) m_Owner.StopRoutine(m_Routine);
        m_Routine = null;
        foreach (var line in m_Hidden) if (EngineObject.IsAlive(line)) line.SceneObject.SetActive(true);
        m_Hidden.Clear();
    }

    public IEnumerator<Wait> Routine(Transform?[] lines, Text?[] names)
    {
        Log.Info("Starting animationCoroutine");
        var shown = lines.Select(l => l is not null && l.SceneObject.ActiveSelf).ToArray();
        for (int i = 0; i < lines.Length; i++)
            if (shown[i])
            {
                lines[i]!.SceneObject.SetActive(false);
                m_Hidden.Add(lines[i]!);
            }
        yield return Wait.EndOfFrame;
        for (int i = 0; i < lines.Length; i++) if (shown[i]) lines[i]!.SceneObject.SetActive(true);
        m_Hidden.Clear();
        foreach (var l in lines) l?.SceneObject.GetComponent<Animator>()?.SetBool("nextSlot", false);
        foreach (var n in names) n?.CrossFadeAlpha(0f, 0f, true);
        for (int i = 0; i < lines.Length; i++)
        {
            lines[i]?.SceneObject.GetComponent<Animator>()?.SetBool("nextSlot", true);
            yield return Wait.RealSeconds(0.5);
            names[i]?.CrossFadeAlpha(1f, 0.4f, true);
        }
    }
}

/// <summary>The reports of a rewarded video watched to its end for a reward.</summary>
public static class RewardedVideoReports
{
    public static void PostFinished(string placement)
    {
        MetricKeys.PostAnalyticsEvent(placement);
        MetricKeys.PostAttributionEvent(MetricKeys.attributionRvFinish, new Dictionary<string, string> { ["Placement"] = placement });
    }
}
