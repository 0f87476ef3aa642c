namespace Engine.Tweening;

/// <summary>
/// Runs tweens. A plain object driven by <see cref="Update"/> with the frame's scaled and unscaled times; the
/// engine's own scheduler is <see cref="Tweens.scheduler"/>, ticked in the animation phase of every frame.
/// Tweens added while the scheduler runs start on its next update.
/// </summary>
public sealed class TweenScheduler
{
    // with room for a screen's worth of tweens at once (the list grew as a card screen opened)
    readonly List<Tween> _tweens = new(32);
    bool _updating;
    // the lists a target's tweens are gathered in before they are told (killed, completed...), kept for the next time;
    // a stack, as a tween told may tell others from its callbacks
    readonly Stack<List<Tween>> _spareLists = new(4);

    public TweenScheduler() => _spareLists.Push(new List<Tween>(8));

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
            // what ended or went into a sequence leaves (the rest keep their order); an ended tween given back is kept
            int kept = 0;
            for (int i = 0; i < _tweens.Count; i++)
            {
                var t = _tweens[i];
                if (t.isActive && t.parent == null) { _tweens[kept++] = t; continue; }
                t.LeftScheduler();
            }
            _tweens.RemoveRange(kept, _tweens.Count - kept);
        }
    }

    /// <summary>Kills every tween whose target is the given object (completing them first when asked). Returns how many.</summary>
    public int Kill(object target, bool complete = false) => Tell(target, complete ? TargetCall.KillCompleting : TargetCall.Kill);

    /// <summary>Completes every tween of the target. Returns how many.</summary>
    public int Complete(object target) => Tell(target, TargetCall.Complete);

    public int Pause(object target) => Tell(target, TargetCall.Pause);

    public int Play(object target) => Tell(target, TargetCall.Play);

    enum TargetCall { Kill, KillCompleting, Complete, Pause, Play }

    // the target's tweens as they are now, each told in turn
    int Tell(object target, TargetCall call)
    {
        var list = _spareLists.Count > 0 ? _spareLists.Pop() : new List<Tween>(8);
        try
        {
            Gather(target, list);
            foreach (var t in list)
            {
                switch (call)
                {
                    case TargetCall.Kill: t.Kill(false); break;
                    case TargetCall.KillCompleting: t.Kill(true); break;
                    case TargetCall.Complete: t.Complete(); break;
                    case TargetCall.Pause: t.Pause(); break;
                    default: t.Play(); break;
                }
            }
            return list.Count;
        }
        finally
        {
            list.Clear();
            _spareLists.Push(list);
        }
    }

    /// <summary>Kills every tween with the given id. Returns how many.</summary>
    public int KillById(string id, bool complete = false)
    {
        var list = _tweens.FindAll(t => t.isActive && t.parent == null && t.id == id);
        foreach (var t in list) t.Kill(complete);
        return list.Count;
    }

    /// <summary>True when a live tween (not finished) acts on the target.</summary>
    public bool IsTweening(object target)
    {
        foreach (var t in _tweens)
            if (t.isActive && t.parent == null && ReferenceEquals(t.target, target) && !t.isComplete) return true;
        return false;
    }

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
        Gather(target, list);
        return list;
    }

    void Gather(object target, List<Tween> list)
    {
        foreach (var t in _tweens)
            if (t.isActive && t.parent == null && ReferenceEquals(t.target, target)) list.Add(t);
    }
}
