/// <summary>A floating number over a hit: rises slowly and removes itself when its life runs out.</summary>
public class DamageNumber : Behaviour
{
    public const float RISE_SPEED = 0.4f;

    [SerializeField] private float _life = 1f;
    public TextLabel? text;

    public float Life => _life;

    /// <summary>A damage shows its digits and stays 1.66 s; a heal (or 0) shows "+" and the amount and stays 1 s.</summary>
    public void Setup(int number, Color color)
    {
        var s = number > 0 ? number.ToString(System.Globalization.CultureInfo.InvariantCulture)
            : "+" + (-(long)number).ToString(System.Globalization.CultureInfo.InvariantCulture);
        if (text != null)
        {
            text.text = s;
            text.color = color;
        }
        if (number >= 1) _life *= 1.66f;
    }

    protected override void Update()
    {
        _life -= Time.deltaTime;
        transform.position += Vector3.up * (RISE_SPEED * Time.deltaTime);
        if (_life <= 0f) Destroy(gameObject);
    }
}
