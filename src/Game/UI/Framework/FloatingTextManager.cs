using Broadside.Engine;
using Broadside.Game.Shell;
using Broadside.Game.UI.Mission;

namespace Broadside.Game.UI.Framework;

/// <summary>
/// Shows queued floating messages one at a time, at most one new message per period of scaled game time, so that a
/// burst of news does not pile texts on top of each other. A disabled manager takes no new messages.
/// </summary>
public abstract class FloatingTextManager : Component
{
    public FloatingText? floatingTextTemplate;
    public Transform? floatingTextParent;
    public float floatigTextFrequency = 1f;

    [NotSerialized] public Dictionary<EventType, EventManager.OnEvent>? subscriptions;
    [NotSerialized] public readonly Queue<FloatingText> floatingTextQueue = new();
    [NotSerialized] public Transform? currentFloatingText;

    private readonly Subscriptions _subs = new();

    protected override void Awake()
    {
        subscriptions = CreateSubscribtions();
        if (subscriptions is not null) _subs.Listen(EventManager.Instance, subscriptions);
    }

    protected override void Start() => StartRoutine(Display());

    protected override void OnDestroy() => _subs.Dispose();

    /// <summary>The event subscriptions of the concrete manager (none for a manager called only directly).</summary>
    protected abstract Dictionary<EventType, EventManager.OnEvent>? CreateSubscribtions();

    public void ShowText(string message, TextAnimationType animationType, float animDuration, string colorHex)
    {
        if (!Enabled || floatingTextTemplate is null) return;
        var parent = floatingTextParent ?? Transform;
        var copy = Instantiate(floatingTextTemplate.SceneObject, parent);
        copy.SetActive(false);
        var text = copy.GetComponent<FloatingText>()!;
        floatingTextQueue.Enqueue(text);
        text.SetColor(colorHex);
        text.Text = message;
        text.SetAnimation(animationType, animDuration);
    }

    private IEnumerator<Wait> Display()
    {
        while (true)
        {
            if (floatingTextQueue.Count > 0)
            {
                if (currentFloatingText is not null && IsAlive(currentFloatingText)) Destroy(currentFloatingText.SceneObject);
                var next = floatingTextQueue.Dequeue();
                if (IsAlive(next))
                {
                    next.SceneObject.SetActive(true);
                    next.PlayAnimation();
                    currentFloatingText = next.Transform;
                }
            }
            yield return Wait.Seconds(floatigTextFrequency);
        }
    }
}

/// <summary>The lobby's popups after an upgrade or a purchase, at most one every 0.2 s; it listens to no events.</summary>
public class MenuFloatingTextManager : FloatingTextManager
{
    public const float PopupSeconds = 3f;

    protected override Dictionary<EventType, EventManager.OnEvent>? CreateSubscribtions()
    {
        floatigTextFrequency = 0.2f;
        return new Dictionary<EventType, EventManager.OnEvent>();
    }

    public void SkillUpgradePopupText(string message) => ShowText(message, TextAnimationType.movingFromLeftToCenter, PopupSeconds, "");

    public void PerkUpgradedPopupText(string message) => ShowText(message, TextAnimationType.movingFromLeftToCenter, PopupSeconds, "");

    public void PerkBuyedPopupText(string message) => ShowText(message, TextAnimationType.movingFromLeftToCenter, PopupSeconds, "");
}
