namespace Lumtrax.Platform.Tasks;

/// <summary>The routine of one wait and then one call, the shape of every step, flash and light reset and
/// delayed call. The facility keeps these in a pool, so starting one allocates nothing.</summary>
internal sealed class WaitThenCall : IEnumerator<Wait>
{
    private Wait _wait;
    private Action? _then;
    private int _stage;

    public void Set(Wait wait, Action then)
    {
        _wait = wait;
        _then = then;
        _stage = 0;
    }

    public Wait Current => _wait;
    object System.Collections.IEnumerator.Current => _wait;

    public bool MoveNext()
    {
        switch (_stage)
        {
            case 0:
                _stage = 1;
                return true;
            case 1:
                _stage = 2;
                _then!();
                return false;
            default:
                return false;
        }
    }

    public void Clear()
    {
        _then = null;
        _wait = default;
        _stage = 2;
    }

    public void Reset() => throw new NotSupportedException();
    public void Dispose() { }
}
