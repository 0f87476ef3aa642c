
/// <summary>Runs the engine's generator from a saved state until disposed, then puts back the state it had before.</summary>
public sealed class TemporaryRandomState : IDisposable
{
    private readonly Random.State _orignialState;

    public TemporaryRandomState(Random.State state)
    {
        _orignialState = Random.state;
        Random.state = state;
    }

    public void Dispose() => Random.state = _orignialState;
}
