using System.Numerics;
using Broadside.Engine;
using Broadside.Engine.UI;

namespace Broadside.Game.DevTools.ToolBox;

/// <summary>A set of animator states that a page's animator is given.</summary>
public class AnimatorController
{
    public List<AnimatorState> states = new();
}

/// <summary>Switches a developer menu between named pages, one at a time, with a history to go back through.</summary>
public class MenuManager : Component
{
    public const string ShowAnimation = "Anim_Show";

    public List<AnimatorController> animControllers = new();
    public List<UIState> customStates = new();

    [NotSerialized] public Dictionary<string, UIState> states = new(StringComparer.Ordinal);
    [NotSerialized] public UIState? currentState;
    [NotSerialized] public Stack<string> switchingHistory = new();

    /// <summary>Registers the given pages as they are, then connects and hides the custom ones.</summary>
    public void Initialize(IEnumerable<UIState>? standartStates)
    {
        states = new Dictionary<string, UIState>(StringComparer.Ordinal);
        switchingHistory = new Stack<string>();
        foreach (var state in standartStates ?? Enumerable.Empty<UIState>()) states[state.SceneObject.Name] = state;
        AddCustomStates();
    }

    public void AddCustomStates()
    {
        foreach (var state in customStates)
        {
            if (!IsAlive(state)) continue;
            states[state.SceneObject.Name] = state;
            state.SetState(this);
            state.Hide(null);
        }
    }

    /// <summary>A new connected, hidden page under the first canvas of the scene, below the screen.</summary>
    public UIState CreateState(string name, IReadOnlyList<ButtonStats>? defaultButtons)
    {
        var so = new SceneObject(name);
        if (FindFirstObjectByType<Canvas>() is { } canvas) so.Transform.SetParent(canvas.Transform, false);
        so.Transform.LocalScale = Vector3.One;
        so.Transform.LocalPosition = new Vector3(0f, -Screen.Height / 1.2f, 0f);
        var state = so.AddComponent<UIState>();
        state.SetState(this);
        state.Hide(null);
        return state;
    }

    /// <summary>Gives the page an animator of the first controller, on unscaled time, played as it shows.</summary>
    public void AddAnimations(UIState state)
    {
        var animator = state.GetComponent<Animator>() ?? state.SceneObject.AddComponent<Animator>();
        if (animControllers.Count > 0) animator.states = new List<AnimatorState>(animControllers[0].states);
        animator.unscaledTime = true;
        state.showingDelegate += PlayShowingAnimation;
        state.hidingDelegate += PlayHidingAnimation;
    }

    public void PlayShowingAnimation() => currentState?.GetComponent<Animator>()?.Play(ShowAnimation);

    public void PlayHidingAnimation() { }

    public void GoToPreviousState()
    {
        if (switchingHistory.Count > 0) GoToState(switchingHistory.Pop(), true, null);
    }

    public void GoToState(UIState state) => GoToState(state.SceneObject.Name, false, null);

    public void GoToState(string stateName, object[]? args) => GoToState(stateName, false, args);

    public virtual void GoToState(string stateName, bool backToPrevious, object[]? args)
    {
        try
        {
            if (!backToPrevious && currentState is not null) switchingHistory.Push(currentState.SceneObject.Name);
            currentState?.Hide(args);
            if (!states.TryGetValue(stateName, out var next)) throw new KeyNotFoundException($"no page \"{stateName}\"");
            currentState = next;
            currentState.Show(args);
        }
        catch (Exception ex) when (ex is KeyNotFoundException or InvalidOperationException)
        {
            Log.Error("Error with try open " + stateName + "\n" + ex.Message);
            currentState?.Show(args);
        }
    }
}
