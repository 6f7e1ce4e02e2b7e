using System.Globalization;
using System.Text;
using Bulwark.Engine.DI;
using Bulwark.Engine.IO;
using Bulwark.Engine.Platform;
using Bulwark.Game.LifetimeScopes;
using Bulwark.Game.Save;
using Bulwark.Game.Time;
using Bulwark.Game.Utilities;

namespace Bulwark.Game.Controllers.Analytics;

/// <summary>
/// Sends the game's events with the common parameters every event carries, and counts sessions and time in focus.
/// Nothing is recorded until the player has given consent at the first start.
/// </summary>
public sealed class AnalyticsController : IInitializable, ISaveUser, IAnalytics, IApplicationFocus
{
    public const string SAVE_KEY = "AnalyticsSnapshot";
    public const string USER_PID_KEY = "userPID";
    public const string CONSENT_KEY = MainSceneLoadController.CONSENT_KEY;
    public const string NOT_READY_MESSAGE = "YOU CANT CALL SENDEVENT BEFORE ANALYTICS CONTROLLER WILL BE INITIALIZED";

    private const string LOG_TAG = "[ATTRIBUTION EVENT] ";
    private static readonly HashSet<string> PRIVATE_KEYS = ["user_pseudo_id", "device_id", "uid"];

    private readonly Preferences _preferences;
    private readonly IPlatformClock _clock;
    private readonly IAppInfo _appInfo;
    private readonly IAnalyticsSink _sink;

    [LateInject] private ILevelSettingsActions? _levelSettingsActions = null;

    private Save<AnalyticsSnapshot>? _save;
    private AnalyticsSnapshot _snapshot = new();
    private string _deviceID = "";
    private string _userPseudoID = "";
    // In-focus periods are measured on the monotonic clock, so a network-time rebase never adds screen time.
    private long _focusStartMs = -1;
    private bool _isInitialized;

    public AnalyticsController(Preferences preferences, IPlatformClock clock, IAppInfo appInfo, IAnalyticsSink sink)
    {
        _preferences = preferences;
        _clock = clock;
        _appInfo = appInfo;
        _sink = sink;
        Events = new AllAnalyticEvents(SendEvent);
    }

    public AllAnalyticEvents Events { get; }

    /// <summary>The analytics and attribution services' answers; absent on the desktop.</summary>
    internal AnalyticsIdentity Identity { get; set; } = AnalyticsIdentity.None;

    internal AnalyticsSnapshot Snapshot => _snapshot;

    /// <summary>True once the player accepted the consent popup.</summary>
    public bool HasConsent => _preferences.GetInt(CONSENT_KEY) == 1;

    public void AcquireDatabase()
    {
        _save ??= new Save<AnalyticsSnapshot>(SAVE_KEY, new AnalyticsSnapshot());
        _snapshot = _save.Data;
    }

    public void Initialize()
    {
        _snapshot.SessionsCount++;
        _deviceID = _appInfo.DeviceId;
        _focusStartMs = _clock.MillisecondsSinceBoot;
        _userPseudoID = _preferences.GetString(USER_PID_KEY);
        if (_userPseudoID.Length == 0 && !string.IsNullOrEmpty(Identity.UserPseudoId))
        {
            _userPseudoID = Identity.UserPseudoId;
            _preferences.SetString(USER_PID_KEY, _userPseudoID);
        }
        if (_snapshot.AccountCreatedUtcTicks == 0) _snapshot.AccountCreatedUtcTicks = GameTime.Now.UtcTicks;
        _isInitialized = true;
        Events.MainEvents.SessionStart();
    }

    public void ChangeApplicationFocus(bool focus)
    {
        if (focus)
        {
            _focusStartMs = _clock.MillisecondsSinceBoot;
            return;
        }
        if (_focusStartMs < 0) return;
        _snapshot.InGameScreenTime += SecondsInFocus();
        _focusStartMs = -1;
    }

    private float SecondsInFocus() => _focusStartMs < 0 ? 0f : Math.Max(0L, _clock.MillisecondsSinceBoot - _focusStartMs) / 1000f;

    private void SendEvent(string name, Dictionary<string, string>? parameters)
    {
        try
        {
            if (!_isInitialized)
            {
                Log.W(NOT_READY_MESSAGE, true);
                return;
            }
            if (!HasConsent) return;
            parameters ??= new Dictionary<string, string>();
            AddCommonParameters(parameters);
            _sink.Record(name, parameters);
            Log.L(Describe(name, parameters), true);
        }
        catch (Exception e)
        {
            // An event must never break the game that sends it.
            Log.E(e);
        }
    }

    private void AddCommonParameters(Dictionary<string, string> parameters)
    {
        float sessionSeconds = SecondsInFocus();
        int mission = _levelSettingsActions?.LastOpenedMissionIndex ?? 0;
        parameters["time"] = Whole(_snapshot.InGameScreenTime + sessionSeconds);
        parameters["session_id"] = Identity.SessionId?.ToString(CultureInfo.InvariantCulture) ?? "";
        parameters["user_pseudo_id"] = _userPseudoID;
        parameters["device_id"] = _deviceID;
        parameters["uid"] = _userPseudoID;
        parameters["session_number"] = _snapshot.SessionsCount.ToString(CultureInfo.InvariantCulture);
        parameters["account_created"] = new GameTimestamp(_snapshot.AccountCreatedUtcTicks).ToString();
        parameters["session_time"] = Whole(sessionSeconds);
        parameters["campaign"] = string.IsNullOrEmpty(Identity.Campaign) ? "organic" : Identity.Campaign;
        parameters["client_version"] = _appInfo.Version;
        parameters["user_country"] = string.IsNullOrEmpty(Identity.Country) ? "NA" : Identity.Country;
        parameters["level_number"] = mission.ToString(CultureInfo.InvariantCulture);
        parameters["level_name"] = mission.ToString(CultureInfo.InvariantCulture);
    }

    private static string Whole(float seconds) => ((long)Math.Max(0f, seconds)).ToString(CultureInfo.InvariantCulture);

    private static string Describe(string name, Dictionary<string, string> parameters)
    {
        var text = new StringBuilder(LOG_TAG).Append(name).Append('\n');
        foreach (var (key, value) in parameters)
        {
#if DEBUG
            text.Append("    ").Append(key).Append(": ").Append(value).Append('\n');
#else
            // Player identifiers stay out of release logs.
            text.Append("    ").Append(key).Append(": ").Append(PRIVATE_KEYS.Contains(key) ? "(hidden)" : value).Append('\n');
#endif
        }
        return text.ToString();
    }
}
