using System.Diagnostics;
using Broadside.Engine;
using Broadside.Game;
using Broadside.Game.Ships;
using Broadside.Game.UI.Mission;
using Broadside.Game.Tests.Missions;

namespace Broadside.MissionShots;

/// <summary>
/// The windows of a run for the pictures: the booster choice at the start, the level-up offer at the first won gate,
/// then the revival offer once the player's ship is sunk. Each is pictured when its opening has played.
/// </summary>
public static class RunWindowsStage
{
    // The opening reveals its lines over about two seconds of real time.
    private const double Settle = 2.5;

    private static readonly Stopwatch s_Clock = new();
    private static string s_Waiting = "";
    private static int s_AnswerAt = -1;
    private static bool s_Sunk;
    private static int s_OpenedAt;

    /// <summary>One frame of the run; <paramref name="moment"/> takes a picture; true when all three are taken.</summary>
    public static bool Step(ScriptedCaptain captain, SceneObject ship, int frame, Func<string, bool> moment)
    {
        var root = UI_Game_MainManager.Instance;
        if (root is null) return false;
        if (s_AnswerAt >= 0)
        {
            if (frame < s_AnswerAt) return false;
            s_AnswerAt = -1;
            if (s_Waiting == "revival") return true;
            s_Waiting = "";
            // A chosen booster still asks to go on: answered until the window is closed.
            for (int i = 0; i < 4 && captain.AnswerWindows(); i++) { }
            return false;
        }
        string open = root.boosterSelectWindow is { IsOpen: true } ? "booster"
            : root.newLevelWindow is { IsOpen: true } ? "levelup"
            : root.resurrectWindow is { IsOpend: true } ? "revival" : "";
        if (open.Length > 0)
        {
            if (s_Waiting != open)
            {
                s_Waiting = open;
                s_OpenedAt = frame;
                s_Clock.Restart();

            }
            // Real time or frames of 0.02 s, whichever the clock of the run's waits follows.
            if (s_Clock.Elapsed.TotalSeconds < Settle || (frame - s_OpenedAt) * 0.02 < Settle) return false;
            moment(open);
            // The picture is written with the next drawn frame; the window is answered after it.
            s_AnswerAt = frame + 30;
            return false;
        }
        if (captain.LevelUpChoices.Count > 0 && !s_Sunk && root.newLevelWindow is { IsOpen: false })
        {
            s_Sunk = true;
            ship.GetComponent<ShipController>()?.ChangeHealth(1e9f, 0f);
            return false;
        }
        captain.Step();
        return false;
    }
}
