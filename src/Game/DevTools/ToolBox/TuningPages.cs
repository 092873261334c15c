/*
 * Connects the tuning controls to the live game objects they change. A page's Start finds its
 * target, copies the current values into the controls without raising their events, and prints
 * them in the labels. After that each control's change event calls a handler that writes the value
 * to the target and refreshes the label. The control fields must be filled before Start runs, or
 * the page opens without the current values; handlers do nothing when their control is missing.
 */
using System.Globalization;
using Broadside.Engine;
using Broadside.Engine.UI;
using Broadside.Game.Combat;
using Broadside.Game.Ships;

namespace Broadside.Game.DevTools.ToolBox;

/// <summary>The tuning canvas's start page; its buttons lead to the other pages.</summary>
public class SelectingPanel : UIState
{
}

/// <summary>Base of the tuning pages: each binds to what it tunes the first time it shows.</summary>
public abstract class TuningPage : UIState
{
    /// <summary>
    /// Invariant culture keeps the decimal point on every system, so 2.5 prints as "2.5" and not
    /// "2,5".
    /// </summary>
    protected static string Number(float v) => v.ToString(CultureInfo.InvariantCulture);

    protected static void Show(Text? label, string caption, float value)
    {
        if (label is not null) label.text = caption + Number(value);
    }

    /// <summary>
    /// Takes the menu that SetState connected, and searches the scene when there is none or it is
    /// another kind of MenuManager.
    /// </summary>
    protected TempUIController? Controller => menuManager as TempUIController ?? FindFirstObjectByType<TempUIController>();
}

/// <summary>The ship's speed, turn speed and roll, and a button that puts the ship back at the start.</summary>
public class NavigationPanel : TuningPage
{
    public Slider? speedSlider;
    public Text? speedText;
    public Slider? rotationSlider;
    public Text? rotationText;
    public Toggle? useRollToggle;
    [NotSerialized] public ShipMoveController? playerShip;

    protected override void Start()
    {
        // GetPlayerShip returns the ship set in the scene or falls back to the running stage's
        // player; with neither, the page stays unbound and its handlers do nothing.
        playerShip = Controller?.GetPlayerShip();
        if (playerShip is null) return;
        // Set without notifying, since the event would call OnSpeedChanged and write the slider's
        // value back to the ship.
        speedSlider?.SetValueWithoutNotify(playerShip.getSpeed());
        rotationSlider?.SetValueWithoutNotify(playerShip.getSpeedRotation());
        useRollToggle?.SetIsOnWithoutNotify(playerShip.useRoll);
        // Prints the ship's own speed, not the slider's, so a speed beyond the slider's range of 0
        // to 30 still reads true.
        Show(speedText, "Speed: ", playerShip.getSpeed());
        Show(rotationText, "Rotation: ", playerShip.getSpeedRotation());
    }

    public void OnSpeedChanged()
    {
        if (playerShip is null || speedSlider is null) return;
        playerShip.setSpeed(speedSlider.value);
        // Read back from the ship, so the label shows the speed it now reports and not merely what
        // was asked for.
        Show(speedText, "Speed: ", playerShip.getSpeed());
    }

    public void OnRotationChanged()
    {
        if (playerShip is null || rotationSlider is null) return;
        playerShip.setSpeedRotation(rotationSlider.value);
        Show(rotationText, "Rotation: ", playerShip.getSpeedRotation());
    }

    public void SetRollToggle()
    {
        if (playerShip is not null && useRollToggle is not null) playerShip.useRoll = useRollToggle.isOn;
    }

    public void ResetButton() => playerShip?.ResetPosition();
}

/// <summary>The accuracy of the ship's broadsides (the spread radius's base value).</summary>
public class ShootingPanel : TuningPage
{
    public const string NoStatsMessage = "Не подключен скрипт StatController! ";

    public Slider? accuracySlider;
    public Text? accuracyText;
    [NotSerialized] public ShootController? shootC;
    [NotSerialized] public StatController? statController;

    protected override void Start()
    {
        // A missing ship passes through as null and ends in the same logged error as a ship
        // without a StatController.
        var ship = Controller?.GetPlayerShip();
        shootC = ship?.GetComponent<ShootController>();
        statController = ship?.GetComponent<StatController>();
        if (statController is null)
        {
            Log.Error(NoStatsMessage + SceneObject);
            return;
        }
        accuracySlider?.SetValueWithoutNotify(statController.stat.spreadRadius.calc_v);
        Show(accuracyText, "accuracy: ", statController.stat.spreadRadius.calc_v);
    }

    public void SetAccuracy()
    {
        if (accuracySlider is null) return;
        if (statController is not null)
        {
            // The slider sets the base value, and recalc must follow so that the computed stats,
            // calc_v among them, take it up.
            statController.stat.spreadRadius.base_v = accuracySlider.value;
            statController.stat.recalc();
        }
        Show(accuracyText, "accuracy: ", accuracySlider.value);
    }
}

/// <summary>The battle camera's height range, glide speed and its two angles.</summary>
public class CameraPanel : TuningPage
{
    /// <summary>
    /// Each slider and label pair belongs to one camera value; Start fills the pair and the
    /// matching Set method keeps it current.
    /// </summary>
    public Slider? minYSlider;
    public Text? minYText;
    public Slider? maxYSlider;
    public Text? maxYText;
    public Slider? cameraSpeedSlider;
    public Text? cameraSpeedText;
    public Slider? angleA1Slider;
    public Text? angleA1Text;
    public Slider? angleA2Slider;
    public Text? angleA2Text;
    [NotSerialized] public CameraController? cameraC;

    protected override void Start()
    {
        cameraC = FindFirstObjectByType<CameraController>();
        // Without a camera the field stays null, and Set then ignores every slider on the page.
        if (cameraC is null) return;
        minYSlider?.SetValueWithoutNotify(cameraC.minYCam);
        maxYSlider?.SetValueWithoutNotify(cameraC.maxYCam);
        cameraSpeedSlider?.SetValueWithoutNotify(cameraC.speed);
        angleA1Slider?.SetValueWithoutNotify(cameraC.angle_A1);
        angleA2Slider?.SetValueWithoutNotify(cameraC.angle_A2);
        Show(minYText, "min Y: ", cameraC.minYCam);
        Show(maxYText, "max Y: ", cameraC.maxYCam);
        Show(cameraSpeedText, "camera spd: ", cameraC.speed);
        Show(angleA1Text, "angle_a1: ", cameraC.angle_A1);
        Show(angleA2Text, "angle_a2: ", cameraC.angle_A2);
    }

    /// <summary>
    /// The lambda may use cameraC without a check because Set runs it only after finding the camera
    /// present.
    /// </summary>
    public void SetMinY() => Set(minYSlider, minYText, "min Y: ", v => cameraC!.minYCam = v);

    public void SetMaxY() => Set(maxYSlider, maxYText, "max Y: ", v => cameraC!.maxYCam = v);

    public void SetCameraSpd() => Set(cameraSpeedSlider, cameraSpeedText, "camera spd: ", v => cameraC!.speed = v);

    public void SetAngleA1() => Set(angleA1Slider, angleA1Text, "angle_a1: ", v => cameraC!.angle_A1 = v);

    public void SetAngleA2() => Set(angleA2Slider, angleA2Text, "angle_a2: ", v => cameraC!.angle_A2 = v);

    /// <summary>
    /// Shared path of the camera handlers: with the min Y slider at 12.5, apply stores 12.5 in
    /// minYCam and the label reads "min Y: 12.5". A missing label is skipped by Show, but a missing
    /// slider or camera stops the change itself.
    /// </summary>
    private void Set(Slider? slider, Text? label, string caption, Action<float> apply)
    {
        if (slider is null || cameraC is null) return;
        apply(slider.value);
        Show(label, caption, slider.value);
    }
}
