using System.Globalization;
using Broadside.Engine;
using Broadside.Engine.UI;
using Broadside.Game.Profile;

namespace Broadside.Game.Shell;

/// <summary>
/// The loader of the logo scene: opens the lobby (or starts the tutorial) and shows a bar driven by time, full after
/// <see cref="BarSeconds"/>, with its share as a label; the real load's progress goes to the log.
/// </summary>
public class LogoSceneLoadProgress : Component
{
    /// <summary>Seconds of game time from the logo scene's opening until the bar is full.</summary>
    public const double BarSeconds = 5.0;

    public Text? Text;
    private Slider? _bar;

    protected override void Awake()
    {
        _bar = GetComponent<Slider>();
        var root = GameManager.Instance;
        if (GameManager.LaunchDecided || root is null) return;
        GameManager.MarkLaunchDecided();
        if (PlayerData.IsTutorialMissionFinished) StartRoutine(LoadLobby());
        else if (root.TutorialMission is not null) root.LaunchTutorial();
    }

    private IEnumerator<Wait> LoadLobby()
    {
        double t0 = Time.GameTimeExact;
        double end = t0 + BarSeconds;
        double t = t0;
        AsyncOperation? op = null;
        while (op is null || !op.IsDone)
        {
            // The lobby is ready within a few frames, and it replaces this scene when it is: its load begins once the
            // bar is full, so that the logo stays readable for the bar's whole run.
            if (op is null && t >= end) op = SceneManager.LoadSceneAsync(GameManager.LobbyScene);
            float progress = op?.Progress ?? 0f;
            if (op is not null) Log.Info("Load progress: " + progress.ToString(CultureInfo.InvariantCulture));
            // The bar runs from empty at the opening to full five seconds later, and its label says what it shows.
            float shown = (float)Math.Clamp((t - t0) / BarSeconds, 0.0, 1.0);
            if (_bar is not null) _bar.Value = shown;
            if (Text is not null) Text.text = (shown * 100f).ToString("0", CultureInfo.InvariantCulture) + " %";
            t += Time.DeltaTime;
            yield return Wait.NextFrame;
        }
    }
}
