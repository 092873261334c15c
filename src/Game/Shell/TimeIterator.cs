using Broadside.Engine;

namespace Broadside.Game.Shell;

/// <summary>Makes the end of slow motion gradual: the time scale climbs in real-time steps instead of jumping to full speed.</summary>
public sealed class TimeIterator : Component
{
    private const float RampCeiling = 0.98f;
    private const double RampWait = 0.02;

    /// <summary>The first increment of the ramp; each later one grows by a tenth of it.</summary>
    public float undoSlowmoInterval = 0.01f;

    protected override void Awake()
    {
        DontDestroyOnLoad(SceneObject);
        var manager = TimeManager.Instance;
        if (manager is null)
        {
            Log.Error("TimeIterator: no TimeManager to register with");
            return;
        }
        manager.iterator = this;
    }

    public void IterateUndoSlowDown() => StartRoutine(Ramp());

    private IEnumerator<Wait> Ramp()
    {
        float increment = undoSlowmoInterval;
        while (Time.TimeScale <= RampCeiling && Time.TimeScale != 0f)
        {
            TimeManager.Apply(Time.TimeScale + increment);
            increment += undoSlowmoInterval / 10f;
            yield return Wait.RealSeconds(RampWait);
        }
        TimeManager.Instance?.EndRamp();
    }
}
