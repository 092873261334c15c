using Broadside.Engine;
using Broadside.Engine.UI;

namespace Broadside.Game.UI.Lobby;

/// <summary>
/// Keeps one tab of a row highlighted: each tab button has a "SelectImage" child whose image is on only for the
/// highlighted tab. The highlight follows the event system's selected object, which a click sets before its listeners.
/// </summary>
public sealed class TabsController : Component
{
    public const string SelectImageName = "SelectImage";

    public List<Button> tabs = new();
    public Button? currentTab;

    private bool _started;

    protected override void Start()
    {
        _started = true;
        foreach (var tab in tabs) tab.onClick.AddListener(ClickTab);
        var events = EventSystem.Current;
        if (currentTab is not null)
        {
            events?.SetSelectedGameObject(currentTab.SceneObject);
            // Highlighted below, once the selected object names it; forgotten here so that no earlier tab is switched off.
            var first = currentTab;
            currentTab = null;
            if (events is null) Highlight(first);
        }
        else if (tabs.Count > 0)
        {
            events?.SetSelectedGameObject(tabs[0].SceneObject);
            if (events is null) Highlight(tabs[0]);
        }
        else return;
        ClickTab();
    }

    public void ClickTab()
    {
        var selected = EventSystem.Current?.CurrentSelectedGameObject;
        if (selected is null || !IsTab(selected)) return;
        Highlight(selected.GetComponent<Button>()!);
    }

    /// <summary>Highlights a tab as a click on it does; before the row's first frame, as the tab highlighted first.</summary>
    public void Select(Button tab)
    {
        if (!_started)
        {
            currentTab = tab;
            return;
        }
        if (EventSystem.Current is { } events)
        {
            events.SetSelectedGameObject(tab.SceneObject);
            ClickTab();
        }
        else if (tabs.Contains(tab)) Highlight(tab);
    }

    public bool IsTab(SceneObject so) => so.GetComponent<Button>() is { } b && tabs.Contains(b);

    private void Highlight(Button tab)
    {
        if (currentTab is not null) SetMark(currentTab, false);
        currentTab = tab;
        SetMark(tab, true);
    }

    private static void SetMark(Button tab, bool on)
    {
        if (tab.Transform.Find(SelectImageName)?.SceneObject.GetComponent<Graphic>() is { } image) image.Enabled = on;
    }
}
