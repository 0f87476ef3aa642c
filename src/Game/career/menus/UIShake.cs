/*
 * Offsets its own RectTransform around the position it had at Start. The shake calls raise the
 * remaining times and strengths, LateUpdate advances the phases and runs the times down, and
 * Offset turns that state into a displacement that ApplyOffset writes. The element is repositioned
 * each frame, so a move made elsewhere is overwritten.
 */
using Engine.UI;

/// <summary>
/// Shakes a canvas element: a decaying vertical bounce and a noise rumble, each fading out through its own remaining
/// time. Strengths only ever rise during a scene.
/// </summary>
public class UIShake : SingletonBehaviour<UIShake>
{
    public float yDistance = 0.5f;
    public float perlinDistance = 0.36f;
    public float defaultYShakeSpeed = 30f;
    public float defaultPerlinShakeSpeed = 22f;
    /// <summary>
    /// The non-zero starting duration keeps the divisions valid before the first shake.
    /// </summary>
    public float yShakeTime, yShakeDuration = 20f;
    public float yStengthM;
    public float yShakeCounter, yShakeSpeed = 30f;
    public float rumbleShakeTime, rumbleShakeDuration = 20f;
    public float rumbleShakeCurrentIntensity;
    public float rumbleStengthM;
    public float rumbleShakeCounter, rumbleShakeSpeed = 30f;
    public RectTransform? _rect;
    public Vector2 _startOffset;

    protected override void Start()
    {
        rumbleShakeCounter = Random.Range(0f, 130f);
        _rect = GetComponent<RectTransform>();
        if (_rect != null) _startOffset = _rect.anchoredPosition;
    }

    public void ShakeY(float duration, float strengthM)
    {
        if (duration <= 0f) return;
        // A finished bounce restarts at phase 0, where the sine is 0; a running one keeps its
        // phase, so it does not jump.
        if (yShakeTime <= 0f) yShakeCounter = 0f;
        duration = Mathf.Max(duration, 0.3f);
        // The longer time wins and becomes the new full length: with 0.5 s left, a 0.4 s request
        // gives 0.5 of 0.5, so the fade starts again from full weight.
        yShakeTime = yShakeDuration = Mathf.Max(yShakeTime, duration);
        yStengthM = Mathf.Max(yStengthM, strengthM);
        yShakeSpeed = defaultYShakeSpeed;
    }

    public void ShakeY(Vector3 position, float duration, float strengthM)
    {
        float m = CalculateDistanceM(position, transform.position.WithZ(0f));
        if (duration <= 0f || m <= 0f) return;
        ShakeY(Mathf.Max(m * duration, 0.3f), m * strengthM);
    }

    public void ShakeRumble(float duration, float strengthM, float speedM, float distanceM)
    {
        if (duration <= 0f || distanceM <= 0f) return;
        float d = Mathf.Max(duration * distanceM, 0.06f);
        rumbleShakeTime = rumbleShakeDuration = Mathf.Max(rumbleShakeTime, d);
        rumbleStengthM = Mathf.Max(rumbleStengthM, strengthM * distanceM);
        rumbleShakeSpeed = defaultPerlinShakeSpeed * speedM;
        ApplyOffset();
    }

    public void ShakeRumble(float duration, float strengthM, float speedM, Vector3 position) =>
        ShakeRumble(duration, strengthM, speedM, CalculateDistanceM(position, transform.position.WithZ(0f)));

    /// <summary>Full weight up to 13 units from the centre, none from 27 on (height counts 0.3).</summary>
    public static float CalculateDistanceM(Vector3 position, Vector3 cameraCenter)
    {
        float dy = (cameraCenter.y - position.y) * 0.3f;
        float dist = new Vector3(cameraCenter.x - position.x, dy, cameraCenter.z - position.z).magnitude;
        // At 20 units sideways the result is 1 - 7/14 = 0.5; a height gap of 10 adds only 3 to the
        // measure.
        return 1f - Mathf.Clamp01((dist - 13f) / 14f);
    }

    protected override void LateUpdate()
    {
        float t = Time.deltaTime;
        yShakeCounter += t * yShakeSpeed;
        // For a 0.4 s shake 2/0.4 = 5 is clamped to 2, so the speed falls from 30 to about 13.5 by
        // the end.
        yShakeSpeed *= 1f - t * Mathf.Clamp(2f / yShakeDuration, 0.2f, 2f);
        yShakeTime -= t;
        rumbleShakeCounter += t * rumbleShakeSpeed;
        rumbleShakeSpeed *= 1f - t * Mathf.Clamp(6f / rumbleShakeDuration, 0.2f, 4f);
        rumbleShakeTime -= t;
        float target = rumbleStengthM * Mathf.Clamp01(rumbleShakeTime / rumbleShakeDuration);
        // Eases toward the target, a quarter of the gap per frame at 60 frames a second, so a
        // rumble swells instead of snapping in.
        rumbleShakeCurrentIntensity = Mathf.Lerp(rumbleShakeCurrentIntensity, target, Mathf.Clamp01(15f * t));
        ApplyOffset();
    }

    public Vector2 Offset
    {
        get
        {
            // Squared below: with half the time left the bounce has a quarter of its height.
            float f = Mathf.Clamp01(yShakeTime / yShakeDuration);
            float x = Noise.GetPerlin(rumbleShakeCounter) * perlinDistance * rumbleShakeCurrentIntensity;
            float y = Noise.GetPerlin(rumbleShakeCounter + 500f) * perlinDistance * rumbleShakeCurrentIntensity
                + Mathf.Sin(yShakeCounter) * yDistance * yStengthM * f * f;
            return new Vector2(x, y);
        }
    }

    private void ApplyOffset()
    {
        if (_rect == null) return;
        // Built from the stored start, not the current position, so offsets cannot add up to a
        // drift.
        _rect.anchoredPosition = _startOffset + Offset;
    }
}
