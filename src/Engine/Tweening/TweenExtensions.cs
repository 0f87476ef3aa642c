namespace Engine.Tweening;

/// <summary>
/// Tweens of a transform: moves, turns, scales and punches. Each tween has the transform as its target (so
/// <see cref="Tweens.Kill(object, bool)"/> on the transform stops them) and stops quietly when the transform is destroyed.
/// Rotations: "To" forms take the shortest way to the end rotation; "By" forms turn by the given Euler angles
/// (added to the start's Euler angles, so turns past 180 degrees keep their way round).
/// </summary>
public static class TweenExtensions
{
    static Tweener<T> On<T>(Tweener<T> t, Transform target)
    {
        t.SetTarget(target);
        return t;
    }

    // ----- moves -----

    public static Tweener<Vector3> MoveTo(this Transform t, Vector3 end, float duration) =>
        On(Tweens.To(t, static o => ((Transform)o).position, static (o, v) => ((Transform)o).position = v, end, duration), t);

    public static Tweener<float> MoveXTo(this Transform t, float end, float duration) =>
        On(Tweens.To(t, static o => ((Transform)o).position.x, static (o, x) => { var tr = (Transform)o; var p = tr.position; p.x = x; tr.position = p; }, end, duration), t);

    public static Tweener<float> MoveYTo(this Transform t, float end, float duration) =>
        On(Tweens.To(t, static o => ((Transform)o).position.y, static (o, y) => { var tr = (Transform)o; var p = tr.position; p.y = y; tr.position = p; }, end, duration), t);

    /// <summary>Moves by an offset in world space from wherever it is when the tween starts.</summary>
    public static Tweener<Vector3> MoveBy(this Transform t, Vector3 offset, float duration) =>
        MoveTo(t, offset, duration).SetRelative();

    public static Tweener<float> MoveXBy(this Transform t, float offset, float duration) => MoveXTo(t, offset, duration).SetRelative();
    public static Tweener<float> MoveYBy(this Transform t, float offset, float duration) => MoveYTo(t, offset, duration).SetRelative();

    public static Tweener<Vector3> LocalMoveTo(this Transform t, Vector3 end, float duration) =>
        On(Tweens.To(t, static o => ((Transform)o).localPosition, static (o, v) => ((Transform)o).localPosition = v, end, duration), t);

    public static Tweener<float> LocalMoveXTo(this Transform t, float end, float duration) =>
        On(Tweens.To(t, static o => ((Transform)o).localPosition.x, static (o, x) => { var tr = (Transform)o; var p = tr.localPosition; p.x = x; tr.localPosition = p; }, end, duration), t);

    public static Tweener<float> LocalMoveYTo(this Transform t, float end, float duration) =>
        On(Tweens.To(t, static o => ((Transform)o).localPosition.y, static (o, y) => { var tr = (Transform)o; var p = tr.localPosition; p.y = y; tr.localPosition = p; }, end, duration), t);

    /// <summary>Moves by an offset in the parent's space from wherever it is when the tween starts.</summary>
    public static Tweener<Vector3> LocalMoveBy(this Transform t, Vector3 offset, float duration) =>
        LocalMoveTo(t, offset, duration).SetRelative();

    public static Tweener<float> LocalMoveXBy(this Transform t, float offset, float duration) => LocalMoveXTo(t, offset, duration).SetRelative();
    public static Tweener<float> LocalMoveYBy(this Transform t, float offset, float duration) => LocalMoveYTo(t, offset, duration).SetRelative();

    // ----- turns -----

    public static Tweener<Quaternion> RotateTo(this Transform t, Vector3 endEuler, float duration) =>
        On(Tweens.To(t, static o => ((Transform)o).rotation, static (o, v) => ((Transform)o).rotation = v, Quaternion.Euler(endEuler), duration), t);

    public static Tweener<Quaternion> LocalRotateTo(this Transform t, Vector3 endEuler, float duration) =>
        On(Tweens.To(t, static o => ((Transform)o).localRotation, static (o, v) => ((Transform)o).localRotation = v, Quaternion.Euler(endEuler), duration), t);

    public static Tweener<Quaternion> LocalRotateTo(this Transform t, Quaternion end, float duration) =>
        On(Tweens.To(t, static o => ((Transform)o).localRotation, static (o, v) => ((Transform)o).localRotation = v, end, duration), t);

    /// <summary>Turns the local rotation by Euler angles (degrees) from wherever it is when the tween starts.</summary>
    public static Tweener<Vector3> LocalRotateBy(this Transform t, Vector3 eulerOffset, float duration)
    {
        Quaternion start = Quaternion.identity;
        var tw = Tweens.To(() => Vector3.zero, e => t.localRotation = start * Quaternion.Euler(e), eulerOffset, duration)
            .OnStart(() => start = t.localRotation);
        tw.OnStart(() => start = t.localRotation);
        return On(tw, t);
    }

    /// <summary>Turns the world rotation by Euler angles (degrees, about the world axes) from where it is when the tween starts.</summary>
    public static Tweener<Vector3> RotateBy(this Transform t, Vector3 eulerOffset, float duration)
    {
        Quaternion start = Quaternion.identity;
        var tw = Tweens.To(() => Vector3.zero, e => t.rotation = Quaternion.Euler(e) * start, eulerOffset, duration)
            .OnStart(() => start = t.rotation);
        tw.OnStart(() => start = t.rotation);
        return On(tw, t);
    }

    // ----- scales -----

    public static Tweener<Vector3> ScaleTo(this Transform t, Vector3 end, float duration) =>
        On(Tweens.To(t, static o => ((Transform)o).localScale, static (o, v) => ((Transform)o).localScale = v, end, duration), t);

    /// <summary>Scales every axis to the same value.</summary>
    public static Tweener<Vector3> ScaleTo(this Transform t, float end, float duration) =>
        ScaleTo(t, new Vector3(end, end, end), duration);

    public static Tweener<float> ScaleXTo(this Transform t, float end, float duration) =>
        On(Tweens.To(t, static o => ((Transform)o).localScale.x, static (o, x) => { var tr = (Transform)o; var p = tr.localScale; p.x = x; tr.localScale = p; }, end, duration), t);

    public static Tweener<float> ScaleYTo(this Transform t, float end, float duration) =>
        On(Tweens.To(t, static o => ((Transform)o).localScale.y, static (o, y) => { var tr = (Transform)o; var p = tr.localScale; p.y = y; tr.localScale = p; }, end, duration), t);

    /// <summary>Punches the local scale out by an offset and back (see <see cref="Tweens.Punch"/>).</summary>
    public static Tweener<Vector3> PunchScale(this Transform t, Vector3 punch, float duration, int vibrato = 10, float elasticity = 1f) =>
        On(Tweens.Punch(() => t.localScale, v => t.localScale = v, punch, duration, vibrato, elasticity), t);

    public static Tweener<Vector3> PunchPosition(this Transform t, Vector3 punch, float duration, int vibrato = 10, float elasticity = 1f) =>
        On(Tweens.Punch(() => t.localPosition, v => t.localPosition = v, punch, duration, vibrato, elasticity), t);

    // ----- control -----

    /// <summary>Kills the tweens of this transform (completing them first when asked). Returns how many.</summary>
    public static int KillTweens(this Transform t, bool complete = false) => Tweens.Kill(t, complete);

    /// <summary>Completes the running tweens of this transform. Returns how many.</summary>
    public static int CompleteTweens(this Transform t) => Tweens.Complete(t);
}
