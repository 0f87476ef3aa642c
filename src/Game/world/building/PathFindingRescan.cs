using Engine.Navigation;

/// <summary>
/// Keeps the navigation graph around the highest hero as he climbs. The rule's depth is 100 plus a quarter of the
/// graph's height in world units, so the graph moves up once the hero is a quarter of its height above its centre.
/// </summary>
public class PathFindingRescan : Behaviour
{
    private bool _woken;

    protected override void OnEnable()
    {
        if (_woken) return;
        _woken = true;
        Debug.Log(Depth(Pathfinding.graph));
    }

    public static float Depth(GridGraph graph) => 100f + graph.depth * graph.nodeSize * 0.25f;

    protected override void Update()
    {
        if (!UnitManager.HasInstance) return;
        var hero = UnitManager.Instance.GetHighestHero();
        if (hero == null) return;
        float y = hero.Position.y;
        var graph = Pathfinding.graph;
        if (graph.probe == null) return;
        if (y > graph.center.y + Depth(graph) - 100f)
        {
            var c = graph.center;
            c.y = y;
            Pathfinding.Scan(c);
        }
    }
}
