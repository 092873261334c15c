using Broadside.Engine;

namespace Broadside.Game.DevTools.ToolBox;

/// <summary>A page of a developer menu: shown and hidden through its two delegates, which the menu connects.</summary>
public class UIState : Component
{
    [NotSerialized] public Action? showingDelegate;
    [NotSerialized] public Action? hidingDelegate;
    [NotSerialized] public MenuManager? menuManager;

    public virtual void SetState(MenuManager manager)
    {
        showingDelegate += () => SceneObject.SetActive(true);
        hidingDelegate += () => SceneObject.SetActive(false);
        menuManager = manager;
    }

    public virtual void Show(object[]? args) => showingDelegate?.Invoke();

    public virtual void Hide(object[]? args) => hidingDelegate?.Invoke();
}

/// <summary>A button's name and what it does; the menus here bind their buttons themselves.</summary>
public class ButtonStats
{
    public ButtonStats(string name, Action onClickMethod)
    {
        buttonName = name;
        this.onClickMethod = onClickMethod;
    }

    public string buttonName { get; set; }

    public Action onClickMethod { get; set; }
}
