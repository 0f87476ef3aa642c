/// <summary>Shakes the camera: a rumble that fades over its duration on real time.</summary>
public class CameraShake : SingletonBehaviour<CameraShake>
{
    private float _duration;
    private float _timeLeft;
    private float _strength;
    private float _speed = 1f;
    private Vector3 _offset;

    public float RumbleTimeLeft => _timeLeft;
    public float RumbleStrength => _strength;
    public Vector3 Offset => _offset;

    public void ShakeRumble(float duration, float strength, float speed, float distance)
    {
        // a weaker rumble never cuts a stronger one short
        if (_timeLeft > 0f && strength < _strength * (_timeLeft / Mathf.Max(_duration, 0.0001f))) return;
        _duration = duration;
        _timeLeft = duration;
        _strength = strength * Mathf.Clamp01(distance);
        _speed = speed;
    }

    protected override void LateUpdate()
    {
        transform.localPosition -= _offset;
        _offset = Vector3.zero;
        if (_timeLeft <= 0f) return;
        _timeLeft -= Time.unscaledDeltaTime;
        float f = Mathf.Clamp01(_timeLeft / Mathf.Max(_duration, 0.0001f)) * _strength * 0.1f;
        float t = Time.realtimeSinceStartup * 40f * _speed;
        _offset = new Vector3(Mathf.PerlinNoise(t, 0f) - 0.5f, Mathf.PerlinNoise(0f, t) - 0.5f, 0f) * 2f * f;
        transform.localPosition += _offset;
    }
}
