/// <summary>Makes the glyphs of a text (its child objects) bob up and down in a travelling sine wave.</summary>
public class AnimGlyphs : Behaviour
{
    public float Amplitude = 0.02f;
    public float Speed = 1f;

    public void SetAmplitude(float amp) => Amplitude = amp;

    protected override void Update()
    {
        float t = Time.time;
        for (int i = 0; i < transform.childCount; i++)
        {
            var glyph = transform.GetChild(i);
            var p = glyph.localPosition;
            glyph.localPosition = new Vector3(p.x, Amplitude * Mathf.Sin(p.x + t * Speed * Mathf.PI), p.z);
        }
    }
}
