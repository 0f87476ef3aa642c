/// <summary>
/// Shakes the camera: a noise rumble and a vertical sine shake, weaker the further their cause is from the view
/// centre. Sits on the camera under the rig; after all per-frame work, on real time (so shakes run on through
/// hit-stop, slow motion and pause), it places the camera at the rig's position plus the shake offset.
/// </summary>
[ExecutionOrder(900)]
public class CameraShake : SingletonBehaviour<CameraShake>
{
    public float yDistance = 0.5f;
    public float perlinDistance = 0.36f;
    public float defaultYShakeSpeed = 30f;
    public float defaultPerlinShakeSpeed = 22f;

    public float yShakeTime;
    public float yShakeDuration = 20f;
    public float yStengthM;
    public float yShakeCounter;
    public float yShakeSpeed = 30f;

    public float rumbleShakeTime;
    public float rumbleShakeCurrentIntensity;
    public float rumbleShakeDuration = 20f;
    public float rumbleStengthM;
    public float rumbleShakeCounter;
    public float rumbleShakeSpeed = 30f;

    /// <summary>The offset last applied to the camera.</summary>
    public Vector3 Offset { get; private set; }

    /// <summary>Time left of the rumble (kept under its old name for the combat code).</summary>
    public float RumbleTimeLeft => rumbleShakeTime;
    public float RumbleStrength => rumbleStengthM;

    protected override void Awake()
    {
        base.Awake();
        rumbleShakeCounter = Random.Range(0f, 130f);
    }

    /// <summary>A rumble whose strength is scaled by the given distance factor (0 or less: ignored).</summary>
    public void ShakeRumble(float duration, float strengthM, float speedM, float distanceM)
    {
        if (!(duration > 0f) || !(distanceM > 0f)) return;
        float d = Mathf.Max(duration * distanceM, 0.06f);
        rumbleShakeTime = rumbleShakeDuration = Mathf.Max(rumbleShakeTime, d);
        rumbleStengthM = Mathf.Max(rumbleStengthM, strengthM * distanceM);
        rumbleShakeSpeed = defaultPerlinShakeSpeed * speedM;
        ApplyOffset();
    }

    /// <summary>A rumble weaker the further <paramref name="position"/> is from the shaker.</summary>
    public void ShakeRumble(float duration, float strengthM, float speedM, Vector3 position) =>
        ShakeRumble(duration, strengthM, speedM, CalculateDistanceM(position, ShakerCentre));

    /// <summary>A vertical shake; <paramref name="reversed"/> starts it downwards.</summary>
    public void ShakeY(float duration, float strengthM, float speedM, bool reversed)
    {
        if (!(duration > 0f)) return;
        if (yShakeTime <= 0f) yShakeCounter = reversed ? Mathf.PI : 0f;
        float d = Mathf.Max(duration, 0.3f);
        yShakeTime = yShakeDuration = Mathf.Max(yShakeTime, d);
        yStengthM = Mathf.Max(yStengthM, strengthM);
        yShakeSpeed = defaultYShakeSpeed * speedM;
    }

    /// <summary>A vertical shake weaker the further <paramref name="position"/> is from the shaker.</summary>
    public void ShakeY(Vector3 position, float duration, float strengthM)
    {
        float a = CalculateDistanceM(position, ShakerCentre);
        if (!(duration > 0f) || !(a > 0f)) return;
        yShakeCounter = 0f;
        float d = Mathf.Max(a * duration, 0.3f);
        yShakeTime = yShakeDuration = Mathf.Max(yShakeTime, d);
        yStengthM = Mathf.Max(yStengthM, a * strengthM);
        yShakeSpeed = defaultYShakeSpeed;
    }

    /// <summary>
    /// 1 within 13 units of the centre (height counting 0.3), falling linearly to 0 at 27 units.
    /// </summary>
    public static float CalculateDistanceM(Vector3 position, Vector3 cameraCenter)
    {
        var delta = position - cameraCenter;
        float d = new Vector3(delta.x, 0.3f * delta.y, delta.z).magnitude;
        float v = (d - 13f) / 14f;
        return v < 0f ? 1f : 1f - Mathf.Min(v, 1f);
    }

    private Vector3 ShakerCentre => transform.position.WithZ(0f);

    protected override void LateUpdate()
    {
        float dt = Time.unscaledDeltaTime;
        yShakeTime -= dt;
        rumbleShakeTime -= dt;
        yShakeCounter += dt * yShakeSpeed;
        rumbleShakeCounter += dt * rumbleShakeSpeed;
        yShakeSpeed *= 1f - dt * Mathf.Clamp(2f / yShakeDuration, 0.2f, 2f);
        rumbleShakeSpeed *= 1f - dt * Mathf.Clamp(6f / rumbleShakeDuration, 0.2f, 4f);
        float target = rumbleStengthM * Mathf.Clamp01(rumbleShakeTime / rumbleShakeDuration);
        rumbleShakeCurrentIntensity += (target - rumbleShakeCurrentIntensity) * Mathf.Clamp01(15f * dt);
        ApplyOffset();
    }

    /// <summary>The shake offset as it stands now.</summary>
    public Vector3 CalculateOffset()
    {
        float t = Mathf.Clamp01(yShakeTime / yShakeDuration);
        float intensity = rumbleShakeCurrentIntensity;
        float x = Noise.GetPerlin(rumbleShakeCounter) * perlinDistance * intensity;
        float y = Mathf.Sin(yShakeCounter) * yDistance * yStengthM * t * t
                  + Noise.GetPerlin(rumbleShakeCounter + 500f) * perlinDistance * intensity;
        return new Vector3(x, y, 0f);
    }

    private void ApplyOffset()
    {
        var previous = Offset;
        Offset = CalculateOffset();
        var parent = transform.parent;
        // a camera without a rig shakes about the place it was left at
        transform.position = parent != null ? parent.position + Offset : transform.position - previous + Offset;
    }
}
