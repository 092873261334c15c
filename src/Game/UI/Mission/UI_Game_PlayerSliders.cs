/*
 * Keeps the bars of the player's ship current: hull, sail and crew values are pushed in through
 * the setters, and the level bar follows the experience held in PlayerData. SetPlayerShip comes
 * first; it finds the bars, sets their ranges and hands this panel to the ship and crew
 * controllers. AddLevelSlowly then spreads a gain over frames through AddLevel, which rolls the
 * bar over and posts Player_LevelUP. These steps change only what is shown; Actualize copies the
 * profile's numbers again, and IsActual tells whether the two agree.
 */
using Broadside.Engine;
using Broadside.Engine.UI;
using Broadside.Game.Missions;
using Broadside.Game.Profile;
using Broadside.Game.Shell;
using Broadside.Game.Ships;

namespace Broadside.Game.UI.Mission;

/// <summary>The heads-up experience, crew, hull and sail bars of the player's ship.</summary>
public class UI_Game_PlayerSliders : UI_GameManagerBase
{
    public const string NoTableMessage = "В миссии не указана таблица опыта!";
    public const string EmptyTableMessage = "Таблица опыта пуста !";
    public const string BadLevelMessage = "Некорректный номер уровня или достигнут максимум прокачек !!!";
    public const string NoCaptionMessage = "Не найден Text в LevelSlider !";

    public Slider? levelSlider;
    public Slider? crewSlider;
    public Slider? shipSlider;
    public Slider? sailSlider;
    public Text? labelLevel;
    public float iter_count = 0.05f;

    [NotSerialized] public StatController? stats;
    [NotSerialized] public ShipController? ship;
    [NotSerialized] public CrewController? crew;
    [NotSerialized] public int numberLevel;
    [NotSerialized] public float shipHP;
    [NotSerialized] public float crewHP;
    [NotSerialized] public float sailHP;

    public virtual void SetShipHP(float value)
    {
        shipHP = value;
        if (shipSlider is not null) shipSlider.Value = value;
    }

    public virtual void SetSailHP(float value)
    {
        sailHP = value;
        if (sailSlider is not null) sailSlider.Value = value;
    }

    public virtual void SetCrewHP(float value)
    {
        crewHP = value;
        if (crewSlider is not null) crewSlider.Value = value;
    }

    /// <summary>
    /// A missing or dead ship changes nothing, so the bars keep what they last showed.
    /// </summary>
    public override void SetPlayerShip(SceneObject? playerShip)
    {
        if (playerShip is null || !IsAlive(playerShip)) return;
        // A direct child of the right name wins over the reference already set, which stays when
        // there is no such child or it has no Slider.
        levelSlider = Child("LevelSlider") ?? levelSlider;
        crewSlider = Child("CrewHPSlider") ?? crewSlider;
        shipSlider = Child("ShipHPSlider") ?? shipSlider;
        sailSlider = Child("SailHPSlider") ?? sailSlider;
        stats = playerShip.GetComponentInParent<StatController>();
        crew = playerShip.GetComponentInParent<CrewController>();
        ship = playerShip.GetComponentInParent<ShipController>();
        if (crew is not null && crewSlider is not null) crewSlider.MaxValue = crew.TotalMaxHP();
        if (ship is not null && shipSlider is not null) shipSlider.MaxValue = ship.MaxHealth.BaseHealth;
        if (ship is not null && sailSlider is not null) sailSlider.MaxValue = ship.MaxHealth.SailHealth;
        crew?.ConnectPlayerCanvas(this);
        if (ship is not null)
        {
            ship.ConnectPlayerCanvas(this);
            // Written after the maxima above, because a slider clamps its value and would cut a
            // health above its old maximum.
            SetShipHP(ship.CurrentBaseHealth);
            SetSailHP(ship.CurrentSailHealth);
        }
        if (levelSlider is null) return;
        levelSlider.MaxValue = MaxFor(PlayerData.stageLevelExperience, levelSlider.MaxValue);
        levelSlider.Value = _raw = PlayerData.stageUIexp;
        numberLevel = PlayerData.stageLevelExperience;
        labelLevel ??= levelSlider.GetComponentInChildren<Text>(includeInactive: true);
        WriteCaption();
    }

    private Slider? Child(string name)
    {
        foreach (var c in Transform.Children)
            if (c.Name == name) return c.SceneObject.GetComponent<Slider>();
        return null;
    }

    /// <summary>The experience the level needs, from the mission's table; the fallback where the table says nothing.</summary>
    private static float MaxFor(int level, float current)
    {
        var table = MissionController.table_experience;
        if (table is null)
        {
            Log.Error(NoTableMessage);
            return 1000f;
        }
        if (table.countExperience.Count == 0)
        {
            Log.Error(EmptyTableMessage);
            return 1000f;
        }
        // MaxLevel itself is a valid index; a level past it keeps the maximum already on the bar.
        if (level >= 0 && level <= table.MaxLevel) return table.countExperience[level];
        Log.Error(BadLevelMessage);
        return current;
    }

    private void WriteCaption()
    {
        if (labelLevel is null)
        {
            Log.Error(NoCaptionMessage);
            return;
        }
        labelLevel.text = "levelCaption".LocalizedName() + numberLevel;
    }

    public void Actualize()
    {
        if (levelSlider is not null)
        {
            levelSlider.MaxValue = PlayerData.CurrentMaxExperience();
            levelSlider.Value = _raw = PlayerData.stageUIexp;
        }
        numberLevel = PlayerData.stageLevelExperience;
        if (labelLevel is not null) WriteCaption();
    }

    /// <summary>
    /// Compares the slider's own value exactly, not _raw; without a level slider the answer is
    /// false.
    /// </summary>
    public bool IsActual() => levelSlider is not null && levelSlider.Value == PlayerData.stageUIexp
        && levelSlider.MaxValue == PlayerData.CurrentMaxExperience() && numberLevel == PlayerData.stageLevelExperience;

    /// <summary>
    /// On an inactive object the gain is not animated and _count is ignored: the bar jumps to the
    /// profile's values.
    /// </summary>
    public virtual void AddLevelSlowly(float _count, float speed)
    {
        if (SceneObject.ActiveInHierarchy) StartRoutine(Animate(_count, speed));
        else Actualize();
    }

    /// <summary>
    /// Adds one step per frame and cuts the last one to what is left: count 0.12 with step 0.05
    /// adds 0.05, 0.05 and about 0.02. A count of zero or less adds nothing.
    /// </summary>
    private IEnumerator<Wait> Animate(float count, float speed)
    {
        float step = MathF.Round(speed > 0f ? speed : iter_count, 5);
        float done = 0f;
        while (done < count)
        {
            if (done + step > count)
            {
                AddLevel(MathF.Max(count - done, 0.0001f));
                done = count;
            }
            else
            {
                AddLevel(step);
                done += step;
            }
            yield return Wait.EndOfFrame;
        }
    }

    /// <summary>
    /// Carries at most one level per call: with a maximum of 100, a shown 95 plus 10 makes 105, so
    /// the level rises and 5 is left. If the rest still reaches the new maximum, the next call
    /// carries it. Once numberLevel has passed the table's MaxLevel, further calls do nothing.
    /// </summary>
    public void AddLevel(float value)
    {
        var table = MissionController.table_experience;
        if (levelSlider is null || (table is not null && numberLevel > table.MaxLevel)) return;
        // The value may pass the maximum for a moment: the bar's own clamp would lose what carries into the next level.
        float v = _raw + value;
        if (v >= levelSlider.MaxValue)
        {
            numberLevel++;
            v -= levelSlider.MaxValue;
            levelSlider.MaxValue = MaxFor(numberLevel, levelSlider.MaxValue);
            WriteCaption();
            _raw = v;
            levelSlider.Value = v;
            // Posted last, so that listeners reading the panel find the new level, maximum and
            // remainder in place.
            EventManager.Instance?.PostNotification(EventType.Player_LevelUP, this);
            return;
        }
        _raw = v;
        levelSlider.Value = v;
    }

    /// <summary>
    /// Experience without the slider's clamp. AddLevel counts from it, so code that writes
    /// levelSlider.Value must write this too.
    /// </summary>
    private float _raw;

    /// <summary>The experience shown within the level (may stand at or above the maximum until the next step).</summary>
    public float LevelValue => _raw;
}
