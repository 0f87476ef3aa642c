using Engine.Audio;

/// <summary>
/// A sound made of child sounds (ambience, blend, sequence). Control goes to every child registered at that moment;
/// children registered later do not receive settings made before.
/// </summary>
public abstract class MultiSoundInstance : SoundInstance
{
    protected readonly List<SoundInstance> _childSounds = new(8); // room from the start for the sounds it plays at once
    private SoundInstance[] _stopping = new SoundInstance[8];

    public IReadOnlyList<SoundInstance> ChildSounds => _childSounds;

    public void RegisterChildSound(SoundInstance sound)
    {
        _childSounds.Add(sound);
        sound._parentSound = this;
    }

    public void DeregisterChildSound(SoundInstance sound)
    {
        _childSounds.Remove(sound);
        if (ReferenceEquals(sound._parentSound, this)) sound._parentSound = null;
    }

    /// <summary>A child went back to the pool without its parent; the parent lets go of it.</summary>
    internal virtual void OnChildReturnedToPool(SoundInstance child) => DeregisterChildSound(child);

    public override void Reset()
    {
        base.Reset();
        _childSounds.Clear();
    }

    public override void Pause()
    {
        foreach (var c in _childSounds) c.Pause();
        _state = State.Paused;
    }

    public override void Resume()
    {
        foreach (var c in _childSounds) c.Resume();
        _state = State.Playing;
    }

    public override void Rewind()
    {
        base.Rewind();
        foreach (var c in _childSounds) c.Rewind();
    }

    public override SoundInstance SetPersistant(bool persistant)
    {
        base.SetPersistant(persistant);
        foreach (var c in _childSounds) c.SetPersistant(persistant);
        return this;
    }

    public override SoundInstance SetMixerGroup(AudioMixerGroup? group)
    {
        base.SetMixerGroup(group);
        foreach (var c in _childSounds) c.SetMixerGroup(group);
        return this;
    }

    public override SoundInstance SetDelay(float seconds)
    {
        float delay = Math.Max(seconds, 0f);
        base.SetDelay(delay);
        foreach (var c in _childSounds) c.SetDelay(delay);
        return this;
    }

    public override void AddFilter(SoundBankFilter filter)
    {
        base.AddFilter(filter);
        if (!filter.IsEnabled) return;
        foreach (var c in _childSounds) c.AddFilter(filter);
    }

    public override SoundInstance? StopAndDestroy()
    {
        if (_soundPool == null) return null;
        // the children as they are now, into a kept buffer (a new array per stop was made in play)
        int n = _childSounds.Count;
        if (_stopping.Length < n) _stopping = new SoundInstance[Math.Max(n, 2 * _stopping.Length)];
        _childSounds.CopyTo(_stopping);
        for (int i = 0; i < n; i++)
        {
            var c = _stopping[i];
            _stopping[i] = null!;
            c._parentSound = null; // stopped by us: nothing to tell us back
            c.StopAndDestroy();
        }
        return base.StopAndDestroy();
    }
}
