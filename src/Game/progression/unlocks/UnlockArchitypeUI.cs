/*
 * Fills one unlock card in a single pass when it starts: the archetype's picture, name and
 * description go in, then a hidden template is cloned for each starting move. The archetype must
 * be assigned before Start runs, because later changes are not picked up.
 */
using Engine.UI;

/// <summary>The card of one newly unlocked archetype: its icon, name, description and starting moves.</summary>
public class UnlockArchitypeUI : Behaviour
{
    public OfficeArchitype? archetype;
    public Transform? _movesParent;
    public GameObject? _emptyMoveCard;
    public Image? _archetypeIcon;
    public Text? _archetypeName;
    public Text? _archetypeDescription;

    protected override void Start()
    {
        if (archetype == null) return;
        CardPictures.Show(_archetypeIcon, CardPictures.For(archetype));
        if (_archetypeName != null) _archetypeName.text = archetype.name;
        if (_archetypeDescription != null) _archetypeDescription.text = archetype.description;
        if (_emptyMoveCard == null || _movesParent == null) return;
        foreach (var move in archetype.startingMoves)
        {
            var card = Instantiate(_emptyMoveCard, transform.position, transform.rotation);
            card.transform.SetParent(_movesParent, true);
            card.SetActive(true);
            // Index 0 is the move card's own panel and index 1 its icon child, so a template with
            // one image shows no picture.
            var images = card.GetComponentsInChildren<Image>(true);
            if (images.Length > 1 && move != null) CardPictures.Show(images[1], CardPictures.For(move));
            var label = card.GetComponentInChildren<Text>(true);
            if (label != null && move != null) label.text = string.IsNullOrEmpty(move.moveName) ? move.name : move.moveName;
            // SetParent kept the world scale, which under a scaled canvas can leave a different
            // local scale.
            card.transform.localScale = Vector3.one;
        }
    }
}
