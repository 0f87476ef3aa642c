/// <summary>
/// On a set piece that a floor kind places (a zombie pile, a window-washing cradle): a custom game brings only the
/// company's own waves, so in a building that runs one the set piece removes itself, riders and all, as it is made.
/// </summary>
public class CareerSetPiece : Behaviour
{
    protected override void Awake()
    {
        if (LevelGenerator.HasInstance && LevelGenerator.Instance.CustomGame != null) DestroyImmediate(gameObject);
    }
}
