using Engine.UI;

/// <summary>
/// The title over the HUD's enemy bar: the shown enemy's kind ("MANAGER", "JANITOR"), found by the template it was
/// made from; an enemy of no known kind keeps the bar's own title.
/// </summary>
public class EnemyHealthBarName : Behaviour
{
    public EnemyHealthBar? bar;
    public Text? label;
    public string fallback = "SUPERVISOR";
    private Health? _shown;

    protected override void LateUpdate()
    {
        if (bar == null || label == null || bar.enemyHealth == _shown) return;
        _shown = bar.enemyHealth;
        var kind = _shown != null ? KindOf(_shown.gameObject) : null;
        label.text = kind != null && !string.IsNullOrEmpty(kind.enemyName) ? kind.enemyName.ToUpperInvariant() : fallback;
    }

    /// <summary>The enemy kind whose template the character was copied from, or none.</summary>
    public static EnemyType? KindOf(GameObject character)
    {
        var name = character.name;
        if (name.EndsWith("(Clone)", StringComparison.Ordinal)) name = name.Substring(0, name.Length - "(Clone)".Length);
        foreach (var kind in EnemyType.AllEnemyTypes)
            if (kind.prefab != null && kind.prefab.gameObject.name == name) return kind;
        return null;
    }
}
