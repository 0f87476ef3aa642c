/*
 * Opens a level's exit when the enemies are gone and loads the next scene when the door is used.
 * Update polls the unit manager's enemy count, and at a confirmed zero it marks the door as the
 * exit, swaps the glow materials and calls Activate. Collect, called for a character, and Use both
 * lead to BeginTransition, which lets only the first call through. That call starts
 * LevelTransition, which saves progress, waits briefly and then loads the scene Experience names.
 */
using System.Collections;

/// <summary>The door that ends a level: it lights up once no enemy is left, and a hero who touches it moves on.</summary>
public class TriggerDoor : Behaviour, ICollectible
{
    public static readonly Color GlowTextColour = new(1f, 0.7f, 0.4f, 1f);

    public GameObject? _activeDoor;
    [SerializeField] private bool _isLevelExit;
    public bool _becomeExitWhenAllEnemiesDead = true;
    public Material? _materialStrongGlow;
    public Renderer?[] _rendererStrongGlow = Array.Empty<Renderer?>();
    public Material? _materialMildGlow;
    public Renderer?[] _rendererMildGlow = Array.Empty<Renderer?>();
    public Material? _materialTextGlow;
    public TextLabel? text;
    private bool _woken;
    private bool _leaving;

    public bool IsLevelExit => _isLevelExit;

    protected override void OnEnable()
    {
        if (_woken) return;
        _woken = true;
        // The lit door stays hidden until Activate shows it; _woken keeps a later re-enable from
        // hiding it again.
        if (_activeDoor != null) _activeDoor.SetActive(false);
    }

    public void Activate()
    {
        if (_activeDoor != null) _activeDoor.SetActive(true);
    }

    protected override void Update()
    {
        // Zero enemies during the first second after the load does not open the door. Once
        // _isLevelExit is set, the work below is not repeated.
        if (!_becomeExitWhenAllEnemiesDead || _isLevelExit || Time.timeSinceLevelLoad <= 1f || !UnitManager.HasInstance) return;
        var units = UnitManager.Instance;
        if (units.noOfEnemies > 0) return;
        // The stored count is tested first, and only a zero is checked again after a recount, so
        // the recount is not run while enemies are known to remain.
        units.CalculateNumberOfEnemies();
        if (units.noOfEnemies > 0) return;
        _isLevelExit = true;
        if (_materialStrongGlow != null) foreach (var r in _rendererStrongGlow) if (r != null) r.sharedMaterial = _materialStrongGlow;
        if (_materialMildGlow != null) foreach (var r in _rendererMildGlow) if (r != null) r.sharedMaterial = _materialMildGlow;
        if (text != null)
        {
            text.color = GlowTextColour;
            if (_materialTextGlow != null) text.sharedMaterial = _materialTextGlow;
        }
        Activate();
    }

    /// <summary>Starts the level transition (for a button or an event).</summary>
    public void Use() => BeginTransition();

    public float CollectRange() => 1.2f;
    public bool ImmediatelyCollect() => true;
    public bool ReadyForCollection() => true;
    public void Collect(CharacterMovement character) => BeginTransition();
    public void AddToListOfCollectingCharacters(CharacterMovement character) => throw new NotImplementedException();
    public void RemoveFromListOfCollectingCharacters(CharacterMovement character) => throw new NotImplementedException();

    private void BeginTransition()
    {
        // a hero standing in the doorway touches it every frame: the level moves on once
        if (_leaving) return;
        _leaving = true;
        StartCoroutine(LevelTransition(0.5f));
    }

    /// <summary>
    /// Progress is saved before the wait, so the save does not depend on the load that follows. The
    /// next scene is read after the wait, so a change made during that half second still counts.
    /// </summary>
    private IEnumerator LevelTransition(float delay)
    {
        if (GameProgressManager.HasInstance) GameProgressManager.Instance.SaveProgress();
        yield return new WaitForSeconds(delay);
        var next = Experience.HasInstance ? Experience.Instance.NextScene : null;
        if (next != null && next.IsValid) next.Load();
        else Debug.LogError("TriggerDoor: no next scene to load");
    }
}
