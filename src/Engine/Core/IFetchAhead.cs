namespace Broadside.Engine;

/// <summary>
/// A component whose per-frame call reads more than itself and its transform (arrays or objects of its own): some
/// entries before its turn, the frame's walk lets it ask for those (see <see cref="MemoryHint"/>), with the first
/// lines of the component itself asked for further ahead. It reads only its own fields, which are in by then.
/// </summary>
public interface IFetchAhead
{
    void FetchAhead();
}
