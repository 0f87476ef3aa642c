/*
 * Counts down in Update, turns the holder on and disables itself, so the reveal happens once;
 * moving the selection is an optional last step.
 */
using Engine.UI;

/// <summary>Reveals an object after a delay of game time, and can give it the selection.</summary>
public class AppearAfterTime : Behaviour
{
    public float time = 2f;
    public GameObject? holder;
    [SerializeField] private bool _makeSelected;

    public bool MakeSelected { get => _makeSelected; set => _makeSelected = value; }

    protected override void Update()
    {
        time -= Time.deltaTime;
        if (time > 0f) return;
        if (holder != null) holder.SetActive(true);
        enabled = false;
        if (!_makeSelected || holder == null) return;
        if (PlayerCursors.TryFocusBothPlayers(holder)) return;
        var es = EventSystem.current;
        if (es == null) return;
        // Clearing first makes the next call a real change, even if the holder was already
        // selected.
        es.SetSelectedGameObject(null);
        es.firstSelectedGameObject = holder;
        es.SetSelectedGameObject(holder);
    }
}
