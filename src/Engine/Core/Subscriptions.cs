namespace Broadside.Engine;

/// <summary>
/// What an owner has subscribed to, each entry with the step that takes it back. The owner disposes the bag at the
/// moment it wrote its removes before (on disable, on destroy): every entry still held is removed, in the order it
/// was added, and the bag may be filled again. A component thus never writes the matching remove, nor a flag saying
/// whether it is subscribed.
/// </summary>
public sealed class Subscriptions : IDisposable
{
    private readonly List<Token> _held = new();

    /// <summary>Whether anything is subscribed through the bag now.</summary>
    public bool Any => _held.Count > 0;

    /// <summary>Runs <paramref name="subscribe"/> now and keeps <paramref name="unsubscribe"/> for the bag's disposal.</summary>
    /// <returns>A token that takes back this one entry early; disposing it twice, or after the bag, does nothing.</returns>
    public IDisposable Add(Action subscribe, Action unsubscribe)
    {
        ArgumentNullException.ThrowIfNull(subscribe);
        ArgumentNullException.ThrowIfNull(unsubscribe);
        subscribe();
        var token = new Token(this, unsubscribe);
        _held.Add(token);
        return token;
    }

    /// <summary>Removes every entry still held, oldest first.</summary>
    public void Dispose()
    {
        if (_held.Count == 0) return;
        var held = _held.ToArray();
        _held.Clear();
        foreach (var token in held) token.Undo();
    }

    private sealed class Token(Subscriptions owner, Action unsubscribe) : IDisposable
    {
        private Action? _unsubscribe = unsubscribe;

        public void Dispose()
        {
            if (_unsubscribe is null) return;
            owner._held.Remove(this);
            Undo();
        }

        internal void Undo()
        {
            var undo = _unsubscribe;
            _unsubscribe = null;
            undo?.Invoke();
        }
    }
}
