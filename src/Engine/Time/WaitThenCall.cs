namespace Broadside.Engine;

/// <summary>
/// A routine body that waits some seconds of game time and then calls its action: made once by its owner and begun
/// again for each run, so that a wait started over and over makes nothing new.
/// </summary>
public sealed class WaitThenCall : IEnumerator<Wait>
{
    private readonly Action _action;
    private double _seconds;
    private int _step;

    public WaitThenCall(Action action) => _action = action;

    /// <summary>Sets the body back to its start with the given wait; hand it to a routine next.</summary>
    public WaitThenCall Begin(double seconds)
    {
        _seconds = seconds;
        _step = 0;
        return this;
    }

    public Wait Current { get; private set; }

    object System.Collections.IEnumerator.Current => Current;

    public bool MoveNext()
    {
        if (_step == 0)
        {
            _step = 1;
            Current = Wait.Seconds(_seconds);
            return true;
        }
        if (_step == 1)
        {
            _step = 2;
            _action();
        }
        return false;
    }

    public void Reset() => _step = 0;

    public void Dispose() { }
}
