using Engine.UI;

/// <summary>Keeps a graphic's transparency equal to another's, so a key cap's letter fades with the cap it sits on.</summary>
public class GraphicAlphaFollower : Behaviour
{
    public Graphic? source;
    public Graphic? target;

    protected override void LateUpdate()
    {
        if (source == null || target == null) return;
        var c = target.color;
        float a = source.color.a;
        if (c.a != a) target.color = new Color(c.r, c.g, c.b, a);
    }
}
