using Broadside.Engine;

namespace Broadside.Game.Shell;

/// <summary>Shows and hides the four celebration effects (normally inactive objects).</summary>
public sealed class VisualEffectsController : Component
{
    private const float TimedDisplaySeconds = 2f;

    public SceneObject? konfetti;
    public SceneObject? victoryFirework;
    public SceneObject? levelupStars;
    public SceneObject? purchasingCoins;

    public void PlayConfetti(bool show) => SetShown(konfetti, show);

    public void PlayVictoryFireWork(bool show) => SetShown(victoryFirework, show);

    /// <summary>Shows the level-up stars for 2 s of scaled time.</summary>
    public void PlayLevelUpStars() => ShowForAWhile(levelupStars);

    /// <summary>Shows the purchase coins for 2 s of scaled time.</summary>
    public void PlayCoins() => ShowForAWhile(purchasingCoins);

    private static void SetShown(SceneObject? effect, bool show)
    {
        if (effect.IsAlive()) effect!.SetActive(show);
    }

    private void ShowForAWhile(SceneObject? effect)
    {
        if (!effect.IsAlive()) return;
        StartRoutine(ShowThenHide(effect!));
    }

    // A second call within the 2 s starts a second routine; the first one's hiding ends the display early.
    private static IEnumerator<Wait> ShowThenHide(SceneObject effect)
    {
        effect.SetActive(true);
        yield return Wait.Seconds(TimedDisplaySeconds);
        if (effect.IsAlive()) effect.SetActive(false);
    }
}
