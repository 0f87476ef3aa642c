/// <summary>Opens and closes the promotion upgrade screen.</summary>
public class PauseMenuContoller : SingletonBehaviour<PauseMenuContoller>
{
    public bool isMenuOpen;
    /// <summary>Choices made on the open screen.</summary>
    public int numberOfClicks;
}
