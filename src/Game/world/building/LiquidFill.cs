/// <summary>Liquid in a container: scales its object upward from the container's bottom to the fill level (0 to 1).</summary>
public class LiquidFill : Behaviour
{
    /// <summary>Full height of the liquid in local units of the parent.</summary>
    public float fullHeight = 1f;
    public float bottomY;
    [SerializeField] private float _fillLevel = 1f;

    public float FillLevel => _fillLevel;

    public void SetFillLevel(float level)
    {
        _fillLevel = Mathf.Clamp01(level);
        var s = transform.localScale;
        s.y = Mathf.Max(0.0001f, fullHeight * _fillLevel);
        transform.localScale = s;
        var p = transform.localPosition;
        p.y = bottomY + s.y * 0.5f;
        transform.localPosition = p;
    }
}
