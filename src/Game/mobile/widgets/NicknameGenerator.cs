using Engine.UI;
using System.Collections;

/// <summary>
/// Shows a loader, then the player panel with a random nickname of 4 to 7 letters and digits. Without a network
/// the loader stays.
/// </summary>
public class NicknameGenerator : Behaviour
{
    public const string AllowedCharacters = "abcdefghijklmnopqrstuvwxyzABCDEFGHIJKLMNOPQRSTUVWXYZ0123456789";

    public int nicknameLength = 8;
    public string allowedChars = AllowedCharacters;
    public Text? _Text;
    public GameObject? _Player;
    public GameObject? _Button;
    public GameObject? _Loader;
    public float loaderSeconds = 5f;

    /// <summary>Whether the device can reach a network; the desktop build answers from the machine's interfaces.</summary>
    public static Func<bool> isNetworkReachable = () => System.Net.NetworkInformation.NetworkInterface.GetIsNetworkAvailable();

    protected override void Start()
    {
        if (!isNetworkReachable())
        {
            Debug.Log("Error. Check internet connection!");
            return;
        }
        nicknameLength = Random.Range(4, 8);
        StartCoroutine(Reveal());
    }

    private IEnumerator Reveal()
    {
        yield return new WaitForSeconds(loaderSeconds);
        if (_Loader != null) _Loader.SetActive(false);
        if (_Player != null) _Player.SetActive(true);
        if (_Text != null) _Text.enabled = true;
        if (_Button != null) _Button.SetActive(true);
        if (_Text != null) _Text.text = Generate(nicknameLength, allowedChars);
    }

    /// <summary>A name of <paramref name="length"/> characters drawn uniformly from <paramref name="characters"/>.</summary>
    public static string Generate(int length, string characters)
    {
        var chars = new char[Math.Max(0, length)];
        for (int i = 0; i < chars.Length; i++) chars[i] = characters[Random.Range(0, characters.Length)];
        return new string(chars);
    }
}
