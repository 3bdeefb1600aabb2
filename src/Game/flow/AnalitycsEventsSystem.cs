using System.Globalization;
using Hookline.Engine.Analytics;
using Hookline.Engine.Core;

namespace Hookline.Game.Flow;

/// <summary>
/// Reports the launch, the sessions and the levels to the two analytics clients. The first instance
/// survives every later scene load and is the kept one; the fresh copy each reload brings destroys
/// itself on its first frame, and every destruction reports the time played so far. Sessions are
/// counted and the time away measured in the settings store.
/// </summary>
public sealed class AnalitycsEventsSystem : Component
{
    public const string KEY_SESSION = "session_number";
    public const string KEY_LAST_SESSION_DATE = "session_last_date";

    private const string LevelParameter = "LevelID";

    // The runtime whose clients the first instance initialised; the class-level operations send there.
    private static Runtime? clients;

    /// <summary>The kept instance, or null before the first one's first frame.</summary>
    public static AnalitycsEventsSystem? instance { get; private set; }

    /// <summary>Game seconds since the program started, copied every frame.</summary>
    public float playedTime;

    public static void GameLaunched()
    {
        if (clients is null)
        {
            return;
        }

        clients.DesignEvents?.SendDesignEvent("GameLaunched");
        clients.AppEvents?.SendAppEvent("GameLaunched");
    }

    public static void SessionStarted()
    {
        if (clients is null)
        {
            return;
        }

        int n = clients.Settings.GetInt(KEY_SESSION);
        int m = GetSessionOfflineTime();
        clients.DesignEvents?.SendDesignEvent(SessionPath(n, ":Started"), m);
        SendApp("SessionStarted", "SessionNumber", n);
    }

    public static void SessionPlayed()
    {
        if (clients is null)
        {
            return;
        }

        int n = clients.Settings.GetInt(KEY_SESSION);
        clients.DesignEvents?.SendDesignEvent(SessionPath(n, ":Played"), instance?.playedTime ?? 0f);
        clients.Settings.SetInt(KEY_SESSION, n + 1);
        clients.Settings.SetString(KEY_LAST_SESSION_DATE, clients.LocalClock.Now.DateTime.ToString("G", CultureInfo.CurrentCulture));
    }

    /// <summary>Whole minutes since the stored end of the last session; 0 when none is stored or it cannot be read.</summary>
    public static int GetSessionOfflineTime()
    {
        if (clients is null)
        {
            return 0;
        }

        string stored = clients.Settings.GetString(KEY_LAST_SESSION_DATE);
        if (stored.Length == 0)
        {
            return 0;
        }

        if (!DateTime.TryParse(stored, CultureInfo.CurrentCulture, DateTimeStyles.None, out DateTime last))
        {
            // Most likely the device's culture changed since the date was written.
            clients.Log.Write($"last session date '{stored}' cannot be read as a date; difference in minutes: 0");
            return 0;
        }

        DateTime now = clients.LocalClock.Now.DateTime;
        int minutes = (int)(now - last).TotalMinutes;
        CultureInfo culture = CultureInfo.CurrentCulture;
        clients.Log.Write(string.Format(
            culture,
            "last date: {0}, current date: {1}, difference in minutes: {2}",
            last.ToString("G", culture),
            now.ToString("G", culture),
            minutes));
        return minutes;
    }

    public static void LevelStarted(int levelID) => Level(LevelProgress.Started, "LevelStart", levelID);

    public static void LevelFailed(int levelID) => Level(LevelProgress.Failed, "LevelFail", levelID);

    public static void LevelCompleted(int levelID) => Level(LevelProgress.Completed, "LevelComplete", levelID);

    protected override void OnCreate()
    {
        if (instance is not null)
        {
            return;
        }

        clients = Runtime;
        Runtime.AppEvents?.Initialise();
        Runtime.DesignEvents?.Initialise();
    }

    protected override void OnFirstFrame()
    {
        if (instance is not null)
        {
            Scene!.Destroy(Object);
            return;
        }

        instance = this;
        Object.KeepAcrossLoads();
        StartTask(StartSession());
    }

    protected override void OnFrame()
    {
        playedTime = Clock.Time;
    }

    protected override void OnDestroyed()
    {
        SessionPlayed();
        if (ReferenceEquals(instance, this) || (instance is null && ReferenceEquals(clients, Runtime)))
        {
            // The program is ending (or this runtime is): the next one starts a run of its own.
            instance = null;
            clients = null;
        }
    }

    private static IEnumerator<FrameWait?> StartSession()
    {
        yield return FrameWait.EndOfFrame;
        GameLaunched();
        SessionStarted();
    }

    private static void Level(LevelProgress status, string appEvent, int levelID)
    {
        if (clients is null)
        {
            return;
        }

        clients.DesignEvents?.SendProgressionEvent(status, LevelText.Of(levelID));
        SendApp(appEvent, LevelParameter, levelID);
    }

    private static void SendApp(string eventName, string key, int value)
    {
        if (clients?.AppEvents is not { } app)
        {
            return;
        }

        // The one-entry dictionary, sent as its entry: the number is not boxed.
        app.SendAppEvent(eventName, key, value);
    }

    private static string SessionPath(int n, string suffix) =>
        "Session:" + n.ToString(CultureInfo.InvariantCulture) + suffix;
}
