/// <summary>The root of the in-game HUD; once hidden it slides down out of sight, and the move-card rows and the
/// experience bar (each on a canvas of its own) slide away with it.</summary>
public class HUDHolder : SingletonBehaviour<HUDHolder>
{
    public const float HideSpeed = 90f;

    [SerializeField] private bool _hiding;
    private readonly List<Transform> _followers = new();

    public bool IsHiding => _hiding;

    /// <summary>From now on the HUD slides down, on scaled game time.</summary>
    public void Hide()
    {
        _hiding = true;
        GatherFollowers();
    }

    /// <summary>Moves the HUD 1000 units down at once.</summary>
    public void QuickHide()
    {
        GatherFollowers();
        var down = new Vector3(0f, 1000f, 0f);
        transform.position = transform.position - down;
        foreach (var f in _followers)
            if (f != null) f.position = f.position - down;
    }

    protected override void Update()
    {
        if (!_hiding) return;
        var step = Vector3.up * (HideSpeed * Time.deltaTime);
        transform.position = transform.position - step;
        foreach (var f in _followers)
            if (f != null) f.position = f.position - step;
    }

    // the HUD's other parts live on canvases of their own: the move-card rows and the experience bar
    private void GatherFollowers()
    {
        _followers.Clear();
        if (MoveUIManager.HasInstance)
        {
            var cards = MoveUIManager.Instance.transform;
            for (int i = 0; i < cards.childCount; i++) _followers.Add(cards.GetChild(i));
        }
        if (Experience.HasInstance && Experience.Instance.xpBar != null && Experience.Instance.xpBar.parent != null)
            _followers.Add(Experience.Instance.xpBar.parent);
    }
}
