namespace Engine;

/// <summary>Something that plays over time (an animator, a sound source) and can say whether it still is.</summary>
public interface IPlayingQuery
{
    bool isPlaying { get; }
}
