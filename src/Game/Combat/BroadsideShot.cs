using Broadside.Engine;

namespace Broadside.Game.Combat;

/// <summary>
/// One cannon's shot of a volley: it waits a random time of up to 0.4 s, then hands the side and the cannon back to
/// fire. Written out as its own enumerator so that a finished shot is begun again on the same body and routine
/// instead of allocating new ones for every cannon of every volley.
/// </summary>
internal sealed class BroadsideShot : IEnumerator<Wait>
{
    private readonly Action<ShipSide, Transform> _fire;
    private ShipSide? _side;
    private Transform? _cannon;
    private Step _step;

    private enum Step { Delay, Fire, Done }

    public BroadsideShot(Action<ShipSide, Transform> fire) => _fire = fire;

    /// <summary>The routine this shot runs on; a shot whose routine is done may be begun again.</summary>
    public Routine? Routine;

    public bool IsIdle => Routine is not { IsDone: false };

    public void Begin(ShipSide side, Transform cannon)
    {
        (_side, _cannon) = (side, cannon);
        _step = Step.Delay;
    }

    public Wait Current { get; private set; }

    object System.Collections.IEnumerator.Current => Current;

    public bool MoveNext()
    {
        switch (_step)
        {
            case Step.Delay:
                _step = Step.Fire;
                Current = Wait.Seconds(GameRandom.Range(0f, 0.4f));
                return true;
            case Step.Fire:
                _step = Step.Done;
                var (side, cannon) = (_side!, _cannon!);
                (_side, _cannon) = (null, null);
                _fire(side, cannon);
                return false;
            default:
                return false;
        }
    }

    public void Reset() => _step = Step.Delay;

    public void Dispose() { }
}
