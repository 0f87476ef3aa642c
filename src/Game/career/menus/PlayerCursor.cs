using Engine.UI;

/// <summary>
/// A co-op player's cursor frame: two halves in the player's colour. Two cursors on one element split it: player 1's
/// left half and player 2's right half show.
/// </summary>
public class PlayerCursor : Behaviour
{
    /// <summary>One material per player number.</summary>
    public List<Material?> _cursorMaterials = new();
    public GameObject? _leftHalf, _rightHalf;
    public IndividualPlayerUIController? _playerUIController;
    /// <summary>Tint per player number, used when a player has no material.</summary>
    public List<Color> _cursorColours = new() { new Color(0.2f, 0.55f, 1f, 1f), new Color(1f, 0.35f, 0.3f, 1f) };

    public IndividualPlayerUIController? PlayerUIController => _playerUIController;

    public void Setup(IndividualPlayerUIController controller)
    {
        _playerUIController = controller;
        int p = controller.PlayerNumber;
        var material = p >= 0 && p < _cursorMaterials.Count ? _cursorMaterials[p] : null;
        foreach (var image in GetComponentsInChildren<Image>(true))
        {
            if (material != null) image.material = material;
            if (p >= 0 && p < _cursorColours.Count) image.color = _cursorColours[p];
        }
        gameObject.SetActive(false);
    }

    public void ResetBorder()
    {
        if (_leftHalf != null) _leftHalf.SetActive(true);
        if (_rightHalf != null) _rightHalf.SetActive(true);
    }

    /// <summary>Moves the cursor onto an element; a second cursor there shows only its own half.</summary>
    public void MoveToParent(Transform parent)
    {
        var old = transform.parent;
        if (old != null)
            foreach (var other in CursorsUnder(old))
                if (other != this) other.ResetBorder();

        transform.SetParent(parent, false);
        transform.Reset();
        if (gameObject.GetComponent<RectTransform>() is { } rt)
        {
            rt.anchorMin = Vector2.zero;
            rt.anchorMax = Vector2.one;
            rt.sizeDelta = new Vector2(24f, 24f);
            rt.anchoredPosition = Vector2.zero;
        }

        int visible = 0;
        foreach (var c in CursorsUnder(parent))
            if (c.gameObject.activeSelf) visible++;
        if (visible > 1)
        {
            bool first = _playerUIController == null || _playerUIController.PlayerNumber == 0;
            if (_leftHalf != null) _leftHalf.SetActive(first);
            if (_rightHalf != null) _rightHalf.SetActive(!first);
        }
        else ResetBorder();
        gameObject.SetActive(true);
    }

    private static List<PlayerCursor> CursorsUnder(Transform parent)
    {
        var list = new List<PlayerCursor>();
        foreach (Transform child in parent)
            if (child.GetComponent<PlayerCursor>() is { } c && c) list.Add(c);
        return list;
    }
}
