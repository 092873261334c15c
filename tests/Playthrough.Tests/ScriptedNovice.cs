using System.Numerics;
using Broadside.Engine;
using Broadside.Engine.UI;
using Broadside.Game.Combat;
using Broadside.Game.Missions;
using Broadside.Game.UI.Mission;

namespace Broadside.Game.Tests.Missions;

/// <summary>
/// A first-time player, driven only through the input layer: the keys (or, for one who never touches them, clicks
/// on the water) steer the ship towards the nearest enemy it can see (with none left, through the open gate), every
/// lit perk button is clicked, and each window that holds the game is answered by a click on its first choice. It
/// never picks a target by hand.
/// </summary>
public sealed class ScriptedNovice
{
    private static readonly Key[] s_steering = { Key.W, Key.A, Key.S, Key.D };

    private readonly HeadlessHost m_Host;
    private readonly HashSet<Key> m_Held = new();
    private readonly Dictionary<UI_PerksSlotGame, double> m_Pressed = new();
    private int m_ClickCooldown;
    private int m_RevivalAsked;

    public ScriptedNovice(HeadlessHost host) => m_Host = host;

    private ScriptedInput Input => m_Host.Platform.Input;

    /// <summary>Perk buttons clicked.</summary>
    public int PerksPressed { get; private set; }

    /// <summary>Revivals bought.</summary>
    public int Revivals { get; private set; }

    /// <summary>When set, the end-of-mission window is closed by a click on its close button.</summary>
    public bool CloseEndWindow { get; init; } = true;

    /// <summary>When set, the ship is steered by clicks on the water, never by the keys.</summary>
    public bool SteerByClicks { get; init; }

    /// <summary>Clicks on the water made to steer.</summary>
    public int WaterClicks { get; private set; }

    /// <summary>Called once per frame, before the frame runs.</summary>
    public void Step()
    {
        if (m_ClickCooldown > 0) m_ClickCooldown--;
        else if (AnswerWindows() || PressReadyPerk() || (SteerByClicks && ClickTowardsGoal())) m_ClickCooldown = 3;
        if (!SteerByClicks) Steer();
    }

    /// <summary>A press and release of the left button over a control, as a player's click.</summary>
    public void ClickOn(SceneObject control) => Input.Click(UiTestDriver.CenterOf(control));

    private bool TryClick(string path)
    {
        if (SceneObject.Find(path) is not { ActiveInHierarchy: true } so) return false;
        ClickOn(so);
        return true;
    }

    private bool AnswerWindows()
    {
        var root = UI_Game_MainManager.Instance;
        if (root is null) return false;
        if (CloseEndWindow && EngineObject.FindFirstObjectByType<UI_EndMissionWindowController>() is { IsOpen: true, CloseButton: { } close }
            && close.SceneObject.ActiveInHierarchy)
        {
            ClickOn(close.SceneObject);
            return true;
        }
        if (root.newLevelWindow is { IsOpen: true } up)
        {
            int slot = up.listSlots.FindIndex(s => s.ActiveSelf);
            return slot >= 0 && TryClick($"Canvas/UpWindow/Panel/Slot{slot + 1}/ChoiceButton");
        }
        if (root.boosterSelectWindow is { IsOpen: true } boosters)
        {
            if (boosters.continueButtonGo is { ActiveSelf: true }) return TryClick("Canvas/BoosterWindow/Panel/ContinueButton");
            int slot = boosters.listSlots.FindIndex(s => s.ActiveSelf);
            return slot >= 0 && TryClick($"Canvas/BoosterWindow/Panel/Slot{slot + 1}/ChoiceButton");
        }
        if (root.resurrectWindow is { IsOpend: true })
        {
            // Revive when it can be paid; a second look at a window still open means it cannot: decline.
            if (m_RevivalAsked++ == 0) return TryClick("Canvas/ResurrectWindow/Panel/BuyButton");
            return TryClick("Canvas/ResurrectWindow/Panel/CancelButton");
        }
        if (m_RevivalAsked > 0)
        {
            // Closed after one click: the revival was paid.
            if (m_RevivalAsked == 1) Revivals++;
            m_RevivalAsked = 0;
        }
        return false;
    }

    private bool PressReadyPerk()
    {
        if (LevelController.Player is null || !CameraController.InGlobalView) return false;
        double now = Time.GameTimeExact;
        foreach (var slot in EngineObject.FindObjectsByType<UI_PerksSlotGame>())
        {
            if (slot.perk is not { } perk || slot.btnPerk is not { } button || !button.SceneObject.ActiveInHierarchy || !button.Interactable) continue;
            if (!perk.canActivate || perk.inCooldown || perk.isActive) continue;
            // The side view's shot is aimed by hand, which the newcomer never does.
            if (perk is FirstPersonShootingPerk) continue;
            // A lit button is pressed once; a press that opened nothing is not repeated at once.
            if (m_Pressed.TryGetValue(slot, out var at) && now - at < 6.0) continue;
            m_Pressed[slot] = now;
            ClickOn(button.SceneObject);
            PerksPressed++;
            return true;
        }
        return false;
    }

    private Vector3 m_Mark;
    private double m_MarkTime, m_BackUntil, m_NextWaterClick;

    /// <summary>Where the ship should head now, from where it is.</summary>
    private (Vector3 here, Vector3 goal)? Heading()
    {
        if (LevelController.Player is not { } ship || !EngineObject.IsAlive(ship) || Goal(ship) is not { } goal) return null;
        // Stuck against something for three seconds: back off for a moment, as anyone would.
        double now = Time.GameTimeExact;
        var here = ship.Transform.Position;
        if (Vector3.Distance(here, m_Mark) > 1.5f || now < m_BackUntil) (m_Mark, m_MarkTime) = (here, now);
        else if (now - m_MarkTime > 3.0) m_BackUntil = now + 1.5;
        if (now < m_BackUntil) goal = here - (goal - here);
        return (here, goal);
    }

    /// <summary>
    /// A click on the water the ship should head for, once a second at most: the goal itself when it is in view and
    /// far enough to be worth sailing to, else a point on the way to it inside the view, never on the interface.
    /// </summary>
    private bool ClickTowardsGoal()
    {
        if (Time.GameTimeExact < m_NextWaterClick || !CameraController.InGlobalView || Camera.Main is not { } camera) return false;
        if (Heading() is not (var here, var goal)) return false;
        var d = goal - here;
        d.Y = 0f;
        if (d.LengthSquared() < 144f) d = d.LengthSquared() > 0.01f ? Vector3.Normalize(d) * 12f : Vector3.UnitZ * 12f;
        foreach (float along in new[] { d.Length(), 40f, 25f, 15f })
        {
            if (along > d.Length()) continue;
            var point = here + Vector3.Normalize(d) * along;
            var screen = camera.WorldToScreenPoint(new Vector3(point.X, 0f, point.Z));
            var at = new Vector2(screen.X, screen.Y);
            if (screen.Z <= 0f || at.X < 40f || at.Y < 40f || at.X > Screen.Width - 40f || at.Y > Screen.Height - 40f) continue;
            if (EventSystem.IsPointerOverUI(at)) continue;
            Input.Click(at);
            WaterClicks++;
            m_NextWaterClick = Time.GameTimeExact + 1.0;
            return true;
        }
        return false;
    }

    private void Steer()
    {
        var wanted = new HashSet<Key>();
        if (Heading() is (var here, var goal))
        {
            var d = goal - here;
            d.Y = 0f;
            if (d.LengthSquared() > 4f)
            {
                d = Vector3.Normalize(d);
                // Keys speak of the screen: W is up the screen, which the mission's camera keeps to the north.
                if (d.Z > 0.38f) wanted.Add(Key.W);
                if (d.Z < -0.38f) wanted.Add(Key.S);
                if (d.X > 0.38f) wanted.Add(Key.D);
                if (d.X < -0.38f) wanted.Add(Key.A);
            }
        }
        foreach (var k in s_steering)
        {
            bool want = wanted.Contains(k);
            if (want && m_Held.Add(k)) Input.Press(k);
            if (!want && m_Held.Remove(k)) Input.Release(k);
        }
    }

    /// <summary>The nearest enemy of the played stage, else the way out through the open gate.</summary>
    private static Vector3? Goal(SceneObject ship)
    {
        if (MissionController.ActiveLevel is not { } stage || !EngineObject.IsAlive(stage)) return null;
        var here = ship.Transform.Position;
        float z0 = stage.Transform.Position.Z;
        if (stage.LevelState != LevelState.Finished)
        {
            var enemy = TargetController.FindTargetsWithTeamId(TargetController.Team.Enemy)
                .Where(t => EngineObject.IsAlive(t) && t.IsAlive && t.SceneObject.ActiveInHierarchy)
                .OrderBy(t => Vector3.DistanceSquared(t.Transform.Position, here))
                .FirstOrDefault();
            if (enemy is not null)
            {
                // As the lessons say: close in, then come alongside, so that a broadside bears.
                var to = enemy.Transform.Position - here;
                to.Y = 0f;
                float dist = to.Length();
                if (dist > 26f) return enemy.Transform.Position;
                var dir = dist > 0.01f ? to / dist : Vector3.UnitZ;
                var beam = new Vector3(dir.Z, 0f, -dir.X);
                float inward = dist > 18f ? 0.5f : dist < 12f ? -0.5f : 0f;
                return here + (beam + dir * inward) * 20f;
            }
        }
        // Through the gate's middle: first line up before it, then on beyond the exit.
        float gate = z0 + 240f;
        return here.Z < gate - 12f && MathF.Abs(here.X) > 4f ? new Vector3(0f, 0f, gate - 10f) : new Vector3(0f, 0f, z0 + 300f);
    }

    /// <summary>Lets go of every key.</summary>
    public void ReleaseAll()
    {
        foreach (var k in m_Held) Input.Release(k);
        m_Held.Clear();
    }
}
