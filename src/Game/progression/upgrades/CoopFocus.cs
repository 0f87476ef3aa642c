using Engine.UI;

/// <summary>
/// Focus of the upgrade and perk cards: in single play the event system's selection, in co-op each player's own
/// cursor (the per-player interface controllers of the move rows).
/// </summary>
public static class CoopFocus
{
    private static IEnumerable<IndividualPlayerUIController> Controllers()
    {
        if (!MoveUIManager.HasInstance) yield break;
        foreach (var b in MoveUIManager.Instance.individualPlayerUIControllers)
            if (b is IndividualPlayerUIController c && c) yield return c;
    }

    /// <summary>The move rows' upgrade cursor, else the menus' player cursor.</summary>
    private static PlayerCursor? CursorTemplate()
    {
        var template = MoveUIManager.HasInstance ? MoveUIManager.Instance.upgradePlayerCursorPrefab : null;
        if (template == null) template = Resources.Load<GameObject>(FrontEndScenes.CursorTemplate);
        return template != null ? template.GetComponent<PlayerCursor>() : null;
    }

    /// <summary>Puts every player's cursor on the card (and selects it for the event system too).</summary>
    public static void FocusEveryone(GameObject card)
    {
        SelectForEventSystem(card);
        var selectable = card.GetComponent<Selectable>();
        var template = CursorTemplate();
        int players = PlayerManager.HasInstance ? PlayerManager.Instance.totalPlayers : 1;
        foreach (var c in Controllers())
        {
            if (c.PlayerNumber >= players) continue;
            if (template != null) c.SetFocus(template, selectable, null);
            else if (selectable != null) c.Select(selectable);
        }
    }

    /// <summary>
    /// After a pick on <paramref name="card"/>: the picker's cursor there is removed, every other player's cursor
    /// on it moves to <paramref name="next"/> (nothing is focused when there is none).
    /// </summary>
    public static void MoveCursorsOff(GameObject card, int picker, GameObject? next)
    {
        foreach (var cursor in card.GetComponentsInChildren<PlayerCursor>(true))
        {
            var controller = cursor.PlayerUIController;
            if (controller == null || controller.PlayerNumber == picker)
            {
                if (controller != null && ReferenceEquals(controller.Cursor, cursor)) controller.DeselectCurrentSelection();
                EngineObject.Destroy(cursor.gameObject);
                continue;
            }
            var selectable = next != null ? next.GetComponent<Selectable>() : null;
            if (selectable != null) controller.SetFocus(selectable, null);
        }
        var es = EventSystem.current;
        if (es != null && es.currentSelectedGameObject == card && next != null) es.SetSelectedGameObject(next);
    }

    public static void SelectForEventSystem(GameObject? target)
    {
        var es = EventSystem.current;
        if (es == null || target == null) return;
        es.firstSelectedGameObject = target;
        es.SetSelectedGameObject(target);
    }
}
