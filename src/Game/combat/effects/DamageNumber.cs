/// <summary>
/// A floating number over a hit: rises slowly and goes away when its life runs out. A number made by the effects
/// controller goes back to the controller's pool instead of being destroyed, and is set up afresh when reused.
/// </summary>
public class DamageNumber : Behaviour
{
    public const float RISE_SPEED = 0.4f;

    [SerializeField] private float _life = 1f;
    public TextLabel? text;
    private float _baseLife = -1f;
    private bool _ended;
    private EffectsController? _pool;

    public float Life => _life;

    /// <summary>True once its life has run out (a pooled number waits in its pool from the next frame on).</summary>
    public bool HasEnded => _ended;

    /// <summary>A damage shows its digits and stays 1.66 s; a heal (or 0) shows "+" and the amount and stays 1 s.</summary>
    public void Setup(int number, Color color)
    {
        // the life a fresh number starts with, kept so that a reused number lives as long as a new one
        if (_baseLife < 0f) _baseLife = _life;
        _life = _baseLife;
        _ended = false;
        var s = NumberText(number);
        if (text != null)
        {
            text.text = s;
            text.color = color;
        }
        if (number >= 1) _life *= 1.66f;
    }

    internal void SetPool(EffectsController? pool) => _pool = pool;

    protected override void Update()
    {
        if (_ended)
        {
            // it was drawn in the frame its life ran out, as a destroyed number is; now it leaves
            if (_pool != null) _pool.ReleaseDamageNumber(this);
            else Destroy(gameObject);
            return;
        }
        _life -= Time.deltaTime;
        transform.position += Vector3.up * (RISE_SPEED * Time.deltaTime);
        if (_life > 0f) return;
        if (_pool != null) _ended = true;
        else Destroy(gameObject);
    }

    // the numbers a fight shows most are small: their texts are made once
    private static readonly string?[] s_damageTexts = new string?[1000];
    private static readonly string?[] s_healTexts = new string?[1000];

    private static string NumberText(int number)
    {
        var invariant = System.Globalization.CultureInfo.InvariantCulture;
        if (number > 0)
        {
            if (number >= s_damageTexts.Length) return number.ToString(invariant);
            return s_damageTexts[number] ??= number.ToString(invariant);
        }
        long amount = -(long)number;
        if (amount >= s_healTexts.Length) return "+" + amount.ToString(invariant);
        return s_healTexts[amount] ??= "+" + amount.ToString(invariant);
    }
}
