/// <summary>Marks the renderers of a three-dimensional button; it does nothing itself.</summary>
public class Button3DRenderer : Behaviour
{
}
