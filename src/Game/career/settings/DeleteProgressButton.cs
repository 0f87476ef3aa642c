/*
 * One toggle opens and closes the confirmation pop-up, and deleting ends with that same toggle.
 * Deletion therefore expects the pop-up to be open, since the toggle would otherwise open it.
 */
using Engine.UI;

/// <summary>Asks for confirmation, then erases every stored preference of the game.</summary>
public class DeleteProgressButton : Behaviour
{
    [SerializeField] private GameObject? _youSurePopUp;
    private bool _areYouSure;

    public GameObject? YouSurePopUp { get => _youSurePopUp; set => _youSurePopUp = value; }
    public bool AreYouSure => _areYouSure;

    public void ToggleYouSureScreen()
    {
        _areYouSure = !_areYouSure;
        if (_areYouSure)
        {
            if (_youSurePopUp != null) _youSurePopUp.SetActive(true);
        }
        else
        {
            // Drops the selection first, so it does not stay on a button of the hidden pop-up.
            if (EventSystem.current != null) EventSystem.current.SetSelectedGameObject(null);
            if (_youSurePopUp != null) _youSurePopUp.SetActive(false);
        }
    }

    public void DeleteProgress()
    {
        Debug.Log("********************* Deleting all stored preferences");
        PlayerPrefs.DeleteAll();
        ToggleYouSureScreen();
    }
}
