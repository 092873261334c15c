using Broadside.Engine;
using Broadside.Engine.UI;

namespace Broadside.Game;

/// <summary>
/// The loader of the logo scene: opens the lobby (or starts the tutorial) and shows a bar driven by time and a label
/// with the real load progress.
/// </summary>
public class LogoSceneLoadProgress : Component
{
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
        var op = SceneManager.LoadSceneAsync(GameManager.LobbyScene);
        double t0 = Time.GameTimeExact;
        double t = t0;
        while (!op.IsDone)
        {
            Log.Info("Load progress: " + op.Progress.ToString(System.Globalization.CultureInfo.InvariantCulture));
            if (_bar is not null) _bar.Value = (float)(t / (t0 + 5.0));
            if (Text is not null) Text.text = (op.Progress * 100f).ToString("0", System.Globalization.CultureInfo.InvariantCulture) + " %";
            t += Time.DeltaTime;
            yield return Wait.NextFrame;
        }
    }
}
