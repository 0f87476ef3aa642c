namespace Engine.Tweening;

/// <summary>
/// Runs tweens. A plain object driven by <see cref="Update"/> with the frame's scaled and unscaled times; the
/// engine's own scheduler is <see cref="Tweens.scheduler"/>, ticked in the animation phase of every frame.
/// Tweens added while the scheduler runs start on its next update.
/// </summary>
public sealed class TweenScheduler
{
    readonly List<Tween> _tweens = new();
    bool _updating;

    /// <summary>Tweens that are alive and not inside a sequence (playing, paused or finished and kept).</summary>
    public int count
    {
        get
        {
            int n = 0;
            foreach (var t in _tweens) if (t.isActive && t.parent == null) n++;
            return n;
        }
    }

    public T Add<T>(T tween) where T : Tween
    {
        ArgumentNullException.ThrowIfNull(tween);
        if (tween.scheduler == this) return tween;
        if (tween.scheduler != null) throw new ArgumentException("the tween already runs in another scheduler");
        tween.scheduler = this;
        _tweens.Add(tween);
        return tween;
    }

    public void Update(float scaledDeltaTime, float unscaledDeltaTime)
    {
        if (_updating) return;
        _updating = true;
        try
        {
            int n = _tweens.Count;
            for (int i = 0; i < n; i++)
            {
                var t = _tweens[i];
                if (t.isActive && t.parent == null) t.Advance(t.realTime ? unscaledDeltaTime : scaledDeltaTime);
            }
        }
        finally
        {
            _updating = false;
            _tweens.RemoveAll(t => !t.isActive || t.parent != null);
        }
    }

    /// <summary>Kills every tween whose target is the given object (completing them first when asked). Returns how many.</summary>
    public int Kill(object target, bool complete = false)
    {
        int n = 0;
        foreach (var t in Matching(target)) { t.Kill(complete); n++; }
        return n;
    }

    /// <summary>Completes every tween of the target. Returns how many.</summary>
    public int Complete(object target)
    {
        int n = 0;
        foreach (var t in Matching(target)) { t.Complete(); n++; }
        return n;
    }

    public int Pause(object target)
    {
        int n = 0;
        foreach (var t in Matching(target)) { t.Pause(); n++; }
        return n;
    }

    public int Play(object target)
    {
        int n = 0;
        foreach (var t in Matching(target)) { t.Play(); n++; }
        return n;
    }

    /// <summary>Kills every tween with the given id. Returns how many.</summary>
    public int KillById(string id, bool complete = false)
    {
        var list = _tweens.FindAll(t => t.isActive && t.parent == null && t.id == id);
        foreach (var t in list) t.Kill(complete);
        return list.Count;
    }

    /// <summary>True when a live tween (not finished) acts on the target.</summary>
    public bool IsTweening(object target) => Matching(target).Exists(t => !t.isComplete);

    public List<Tween> TweensOf(object target) => Matching(target);

    public void KillAll(bool complete = false)
    {
        foreach (var t in _tweens.ToArray()) t.Kill(complete);
        if (!_updating) _tweens.Clear();
    }

    // Tweens run directly by the scheduler with that target (parts of sequences are left to their sequence).
    List<Tween> Matching(object target)
    {
        var list = new List<Tween>();
        foreach (var t in _tweens)
            if (t.isActive && t.parent == null && ReferenceEquals(t.target, target)) list.Add(t);
        return list;
    }
}
