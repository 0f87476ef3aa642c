/// <summary>The survival mode's wave counter.</summary>
public class Chewing_Controler : SingletonBehaviour<Chewing_Controler>
{
    public int waveNumber;
    public TextLabel? waveText;

    /// <summary>Adds one to the survival wave number and shows it.</summary>
    public void Wave_Next()
    {
        waveNumber++;
        if (waveText != null) waveText.text = "Wave " + waveNumber;
    }
}
