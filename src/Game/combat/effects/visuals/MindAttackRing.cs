/// <summary>A ring that grows and fades; a mask keeps it inside one storey, and past its sprite's size it only widens.</summary>
public class MindAttackRing : Behaviour
{
    public const float SpriteSize = 10.24f;

    public Transform? _maskTransform;
    public Transform? _ringTransform;
    public SpriteRenderer? _ring;
    public float _ringSize = 0.5f;
    public float _growthSpeed = 4f;
    public float _fadeSpeed = 1f;
    public Color color;

    public void Setup(Vector3 pos, int floor)
    {
        // Storeys are 4 units apart: floor 0 puts the mask at y = 1.5 and floor 2 at 9.5.
        if (_maskTransform) _maskTransform!.position = new Vector3(0f, 4f * floor + 1.5f, 0f);
        if (_ringTransform)
        {
            _ringTransform!.position = pos;
            _ringTransform.localScale = Vector3.one * (_ringSize / SpriteSize);
        }
        if (_ring)
        {
            _ring!.size = new Vector2(SpriteSize, SpriteSize);
            // Update takes alpha off this copy, so the starting alpha sets the lifetime: 1 at a
            // _fadeSpeed of 1 lasts one second.
            color = _ring.color;
        }
    }

    protected override void Update()
    {
        float dt = Time.deltaTime;
        // Growth speeds up with size: at the default speed a ring of 0.5 grows by about 5.2 units
        // per second, one of 10 by 28.
        _ringSize += dt * _growthSpeed + _ringSize * dt * _growthSpeed * 0.6f;
        if (_ringSize < SpriteSize)
        {
            if (_ringTransform) _ringTransform!.localScale = Vector3.one * (_ringSize / SpriteSize);
        }
        else
        {
            if (_ringTransform) _ringTransform!.localScale = Vector3.one;
            // The scale stays at 1 from here on, so the extra size goes into the sprite's width
            // alone.
            if (_ring) _ring!.size = new Vector2(_ringSize, SpriteSize);
        }
        color.a -= _fadeSpeed * dt;
        if (color.a <= 0f) Destroy(gameObject);
        else if (_ring) _ring!.color = color;
    }
}
