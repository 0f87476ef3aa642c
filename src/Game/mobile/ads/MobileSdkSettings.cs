/// <summary>
/// The keys of the advert, analytics and attribution services: configuration of the build, read from the asset
/// "Mobile/Mobile SDK Settings" once and never written to a log. A build without the asset runs with empty keys:
/// the advert network then refuses to start and every load fails.
/// </summary>
public class MobileSdkSettings : DataAsset
{
    public const string ResourcePath = "Mobile/Mobile SDK Settings";

    /// <summary>The advert network's key (86 letters, digits and underscores).</summary>
    public string adNetworkSdkKey = "";
    /// <summary>The attribution service's key (32 upper-case letters and digits).</summary>
    public string attributionApiKey = "";
    /// <summary>The interstitial advert unit (16 lower-case hexadecimal digits).</summary>
    public string interstitialAdUnitId = "";
    /// <summary>The rewarded advert unit (16 lower-case hexadecimal digits).</summary>
    public string rewardedAdUnitId = "";
    /// <summary>Whether the building scenes carry the advert hooks (the mobile menu, survival and picker scenes always do).</summary>
    public bool advertsInBuildings = true;
    /// <summary>Seconds of real time an advert takes to load.</summary>
    public float loadSeconds = 0.5f;
    /// <summary>Seconds before an interstitial's close button appears.</summary>
    public float interstitialCloseSeconds = 3f;
    /// <summary>Seconds a rewarded advert must play before it pays.</summary>
    public float rewardedSeconds = 5f;

    private static MobileSdkSettings? _current;

    static MobileSdkSettings()
    {
        EngineLoop.ResetState += () => _current = null;
    }

    /// <summary>The build's settings (an empty set when the asset is missing).</summary>
    public static MobileSdkSettings Current
    {
        get
        {
            if (_current == null)
            {
                _current = Resources.Load<MobileSdkSettings>(ResourcePath);
                if (_current == null)
                {
                    Debug.LogWarning("No mobile SDK settings found; adverts stay unloaded");
                    _current = CreateInstance<MobileSdkSettings>();
                }
            }
            return _current;
        }
        set => _current = value;
    }

    public static bool IsSdkKey(string? key) => key is { Length: 86 } && key.All(c => char.IsAsciiLetterOrDigit(c) || c == '_');

    public static bool IsAttributionKey(string? key) => key is { Length: 32 } && key.All(c => char.IsAsciiDigit(c) || char.IsAsciiLetterUpper(c));

    public static bool IsAdUnitId(string? id) => id is { Length: 16 } && id.All(c => char.IsAsciiDigit(c) || c is >= 'a' and <= 'f');
}
