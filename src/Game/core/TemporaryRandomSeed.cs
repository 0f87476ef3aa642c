
/// <summary>
/// Runs the engine's generator from a given seed until disposed, then puts back the state it had before, so the
/// interrupted sequence carries on as if nothing had been drawn. Scopes nest when disposed in reverse order.
/// </summary>
public sealed class TemporaryRandomSeed : IDisposable
{
    private readonly Random.State _orignialState;

    public TemporaryRandomSeed(int seed)
    {
        _orignialState = Random.state;
        Random.InitState(seed);
    }

    /// <summary>A scope seeded from the clock.</summary>
    public TemporaryRandomSeed() : this(RandomUtils.NewClockSeededGenerator().Next())
    {
    }

    public void Dispose() => Random.state = _orignialState;
}
