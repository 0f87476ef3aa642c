using System.Globalization;

/// <summary>
/// Where the game's analytics, attribution and platform-service calls end up on this build: one line per event,
/// appended to "analytics.log" in the data folder (time in UTC, the service, the event). Keys are never written.
/// </summary>
public static class AnalyticsLog
{
    public const string FileName = "analytics.log";

    private static readonly object Gate = new();

    /// <summary>Raised with each line written (tests listen here).</summary>
    public static event Action<string>? LineWritten;

    static AnalyticsLog()
    {
        EngineLoop.ResetState += () => LineWritten = null;
    }

    public static string FilePath => Path.Combine(Application.persistentDataPath, FileName);

    public static void Write(string service, string text)
    {
        string line = DateTime.UtcNow.ToString("yyyy-MM-dd'T'HH:mm:ss.fff'Z'", CultureInfo.InvariantCulture) + " " + service + " " +
            text.Replace('\n', ' ').Replace('\r', ' ');
        lock (Gate)
        {
            try
            {
                File.AppendAllText(FilePath, line + "\n");
            }
            catch (IOException e)
            {
                Debug.LogWarning("Could not write the analytics log: " + e.Message);
            }
            catch (UnauthorizedAccessException e)
            {
                Debug.LogWarning("Could not write the analytics log: " + e.Message);
            }
        }
        LineWritten?.Invoke(service + " " + text);
    }
}

/// <summary>The progression states an analytics event reports.</summary>
public enum ProgressionStatus
{
    Start,
    Complete,
    Fail,
}

/// <summary>The game's analytics service: progression and design events into the analytics log.</summary>
public static class Analytics
{
    public enum TrackingAuthorisation { NotDetermined, Restricted, Denied, Authorised }

    public static bool IsInitialised { get; private set; }

    static Analytics()
    {
        EngineLoop.ResetState += () => IsInitialised = false;
    }

    public static void Initialise()
    {
        IsInitialised = true;
        AnalyticsLog.Write("analytics", "initialise");
    }

    /// <summary>Asks for the tracking permission; this build has no prompt and answers "not determined".</summary>
    public static void RequestTrackingAuthorisation(Action<TrackingAuthorisation> answer) => answer(TrackingAuthorisation.NotDetermined);

    public static void NewProgressionEvent(ProgressionStatus status, string levelId) =>
        AnalyticsLog.Write("analytics", "progression " + status.ToString().ToLowerInvariant() + " " + levelId);

    public static void NewDesignEvent(string eventId) => AnalyticsLog.Write("analytics", "design " + eventId);
}

/// <summary>The game's attribution service: one connection per run, recording every advert impression.</summary>
public sealed class AttributionClient
{
    public string StoreType { get; private set; } = "";
    public bool IsConnected { get; private set; }

    internal AttributionClient() { }

    public void SetStoreType(string storeType) => StoreType = storeType;

    public void Connect()
    {
        IsConnected = true;
        AnalyticsLog.Write("attribution", "connect store=" + StoreType);
    }

    /// <summary>Records each advert shown by the advert network.</summary>
    public void SubscribeToAdImpressions() => AdNetwork.ImpressionData += OnImpression;

    private void OnImpression(AdNetwork.AdKind kind, string adUnitId) =>
        AnalyticsLog.Write("attribution", "ad impression " + kind.ToString().ToLowerInvariant());

    /// <summary>A client for the key; a malformed key gives none.</summary>
    public static AttributionClient? GetInstance(string apiKey)
    {
        if (MobileSdkSettings.IsAttributionKey(apiKey)) return new AttributionClient();
        Debug.LogWarning("Attribution: the API key is missing or malformed");
        return null;
    }
}

/// <summary>The platform's game services on this build: nobody is ever signed in.</summary>
public static class GameServices
{
    public static bool IsSignedIn => false;
    public static string UserName => "";

    /// <summary>Tries to sign the local player in; answers false ("not signed in").</summary>
    public static void SignIn(Action<bool> done)
    {
        AnalyticsLog.Write("game-services", "sign-in: not signed in");
        done(false);
    }
}

/// <summary>The social network's service on this build: never available.</summary>
public static class SocialService
{
    public static bool IsInitialised => false;

    /// <summary>Starts the service; answers false (not available). <paramref name="onHide"/> would hear the game hidden (false) or shown (true).</summary>
    public static void Initialise(Action<bool> done, Action<bool> onHide)
    {
        AnalyticsLog.Write("social", "initialise: not available");
        done(false);
    }

    public static void ActivateApp() => AnalyticsLog.Write("social", "activate app");
}
