/// <summary>The root of the in-game HUD; once hidden it slides down out of sight.</summary>
public class HUDHolder : SingletonBehaviour<HUDHolder>
{
    public const float HideSpeed = 90f;

    [SerializeField] private bool _hiding;

    public bool IsHiding => _hiding;

    /// <summary>From now on the HUD slides down, on scaled game time.</summary>
    public void Hide() => _hiding = true;

    /// <summary>Moves the HUD 1000 units down at once.</summary>
    public void QuickHide() => transform.position = transform.position - new Vector3(0f, 1000f, 0f);

    protected override void Update()
    {
        if (_hiding) transform.position = transform.position - Vector3.up * (HideSpeed * Time.deltaTime);
    }
}
