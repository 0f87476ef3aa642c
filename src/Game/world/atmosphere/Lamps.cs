using System.Collections;

/// <summary>A lamp that switches on and off at random intervals.</summary>
public class LampController : Behaviour
{
    public float minTime = 0.1f;
    public float maxTime = 1f;
    public Light? lamp;
    public float timer;
    private bool _started;

    protected override void OnEnable()
    {
        if (_started) return;
        _started = true;
        lamp = GetComponent<Light>();
        timer = Random.Range(minTime, maxTime);
    }

    protected override void Update()
    {
        timer -= Time.deltaTime;
        if (timer > 0f) return;
        if (lamp) lamp!.enabled = !lamp.enabled;
        timer = Random.Range(minTime, maxTime);
    }
}

/// <summary>A light that cycles through colours, its bulb glowing in the same colour.</summary>
public class LightColorSwitcher : Behaviour
{
    private Light? _light;
    public Color[] _colours = Array.Empty<Color>();
    public float _switchDelay = 1f;
    private float _switchDelayLeft;
    private int _colorIndex;
    public int _colourOffset;
    public MeshRenderer? _bulb;
    private bool _started;

    public int ColorIndex => _colorIndex;

    protected override void OnEnable()
    {
        if (_started) return;
        _started = true;
        _light = GetComponent<Light>();
        _colorIndex += _colourOffset;
    }

    protected override void Update()
    {
        _switchDelayLeft -= Time.deltaTime;
        if (!(_switchDelayLeft < 0f) || _colours.Length == 0) return;
        _switchDelayLeft = _switchDelay;
        _colorIndex++;
        if (_colorIndex >= _colours.Length) _colorIndex = 0;
        var c = _colours[_colorIndex];
        if (_light) _light!.color = c;
        if (_bulb && _bulb!.material is { } m)
        {
            m.SetColor("_EmissionColor", c * 1.5f);
            m.color = c;
        }
    }
}

/// <summary>A lamp that flickers when something knocks it; knocked again soon after, it flickers weakly.</summary>
public class LightFlicker : Behaviour
{
    public Light? _light;
    public MeshRenderer? _lightCone;
    public MeshRenderer? _bulb;
    public float _flickerRate = 1f;
    private float _startIntensity;
    private Color _bulbEmissionColour;
    public float _minFlicker = 0.6f;
    private float _lastFlicker;
    public EffectSoundBank? _shortCircuitBank;
    private Coroutine? _flickerRoutine;
    // the wait between switches, one for every flicker (read at each yield)
    private readonly WaitForSeconds _wait = new(0f);
    private bool _started;

    public bool IsFlickering => _flickerRoutine != null;
    public float LastIntensity { get; private set; }

    protected override void OnEnable()
    {
        if (_started) return;
        _started = true;
        if (_light) _startIntensity = _light!.intensity;
        if (_bulb && _bulb!.material is { } m) _bulbEmissionColour = m.GetColor("_EmissionColor");
    }

    private void OnCollisionEnter(Collision collision) => OnKnock(collision.impulse.magnitude);

    /// <summary>A knock of the given impulse.</summary>
    public void OnKnock(float impulse)
    {
        float now = Time.time;
        if (!(impulse > 0.1f) || !(now > _lastFlicker + _minFlicker)) return;
        float cap = now > _lastFlicker + _minFlicker + 2f ? 1f : 0.3f;
        Flicker(Mathf.Clamp(impulse * 0.5f, 0.1f, cap));
        _lastFlicker = now;
    }

    /// <summary>Stops a running flicker and starts a new one of the given intensity (0.1 to 1).</summary>
    public void Flicker(float intensity)
    {
        if (_flickerRoutine != null) StopCoroutine(_flickerRoutine);
        LastIntensity = intensity;
        _flickerRoutine = null;
        _flickerRoutine = StartCoroutine(FlickerRoutine(intensity));
    }

    /// <summary>The flicker's steps: between 10 and 20 switches (times the intensity), each with its short-circuit
    /// sound, then a frame, then the lamp lit as it started. The lamp keeps one and starts it again for each flicker
    /// (the running one is stopped first), so a knock in play makes no new routine object.</summary>
    public IEnumerator FlickerRoutine(float intensity) => _steps.Restart(intensity);

    private readonly FlickerSteps _steps;

    public LightFlicker() => _steps = new FlickerSteps(this);

    private sealed class FlickerSteps(LightFlicker lamp) : IEnumerator
    {
        private float _intensity;
        private int _n, _i, _step; // 0: not begun; 1: waiting after a switch; 2: waiting the last frame; 3: done
        private bool _lit;

        public object? Current { get; private set; }

        public FlickerSteps Restart(float intensity)
        {
            _intensity = intensity;
            _step = 0;
            Current = null;
            return this;
        }

        public bool MoveNext()
        {
            switch (_step)
            {
                case 0:
                    _n = (int)(_intensity * Random.Range(10, 20));
                    _lit = true;
                    _i = 0;
                    break;
                case 1:
                    _i++;
                    break;
                case 2:
                    lamp.SetLit(true, lamp._startIntensity);
                    lamp._flickerRoutine = null;
                    _step = 3;
                    Current = null;
                    return false;
                default:
                    return false;
            }
            if (_i < _n)
            {
                lamp._shortCircuitBank.Play(lamp.transform.position);
                float r = Random.Range(-1f, 1f);
                float w = Random.Range(0.2f, 0.35f);
                lamp.SetLit(_lit, _lit ? r * _intensity + lamp._startIntensity : 0f);
                _lit = !_lit;
                lamp._wait.seconds = w * (1f - _intensity);
                Current = lamp._wait;
                _step = 1;
                return true;
            }
            Current = null;
            _step = 2;
            return true;
        }

        public void Reset() => throw new NotSupportedException();
    }

    private void SetLit(bool lit, float intensity)
    {
        if (_light) _light!.intensity = intensity;
        if (_lightCone) _lightCone!.enabled = lit;
        if (_bulb && _bulb!.material is { } m) m.SetColor("_EmissionColor", lit ? _bulbEmissionColour : new Color(0f, 0f, 0f, 1f));
    }
}

/// <summary>A hanging lamp that flickers at the gentlest touch; a new touch restarts its flicker.</summary>
public class HangingLamp : Behaviour
{
    public Light? light;
    public MeshRenderer? lightRenderer;
    private float _defaultIntensity;
    private Color _emissionColour;
    // the flicker: switches left, the wait between them, the state and when the next switch is due (a flicker is a
    // few switches a knock and lamps are knocked all the time, so it is stepped here rather than run as a routine)
    private int _flickersLeft;
    private float _flickerSpeed, _nextFlickerAt;
    private int _flickeredFrame;
    private bool _lit = true, _flickering;

    public bool IsFlickering => _flickering;

    protected override void Awake()
    {
        if (light) _defaultIntensity = light!.intensity;
        if (lightRenderer && lightRenderer!.material is { } m) _emissionColour = m.GetColor("_EmissionColor");
    }

    private void OnCollisionEnter(Collision collision) => Knock(collision.gameObject.name);

    /// <summary>A touch by the named object restarts the flicker: the lamp switches at once, then every
    /// flicker-speed seconds (from the next frame on), and comes back on after the last switch.</summary>
    public void Knock(string otherName)
    {
        _flickersLeft = 5 + Random.Range(-2, 3);
        _flickerSpeed = Random.Range(0.01f, 0.15f);
        _lit = true;
        _flickering = true;
        StepFlicker();
        Debug.Log($"Lamp Collision: {otherName}");
    }

    protected override void Update()
    {
        if (_flickering && Time.frameCount > _flickeredFrame && Time.time >= _nextFlickerAt) StepFlicker();
    }

    // a switched-off lamp stops flickering where it is
    protected override void OnDisable() => _flickering = false;

    private void StepFlicker()
    {
        if (_flickersLeft <= 0)
        {
            SetLit(true);
            _flickering = false;
            return;
        }
        _flickersLeft--;
        _lit = !_lit;
        SetLit(_lit);
        _flickeredFrame = Time.frameCount;
        _nextFlickerAt = Time.time + _flickerSpeed;
    }

    private void SetLit(bool lit)
    {
        if (light) light!.intensity = lit ? _defaultIntensity : 0f;
        if (lightRenderer && lightRenderer!.material is { } m) m.SetColor("_EmissionColor", lit ? _emissionColour : new Color(0f, 0f, 0f, 1f));
    }
}
