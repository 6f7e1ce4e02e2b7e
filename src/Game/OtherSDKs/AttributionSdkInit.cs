using Bulwark.Engine.Scene;

namespace Bulwark.Game.OtherSDKs;

/// <summary>
/// Start-up of the attribution service. The desktop has none: starting only records that it happened, and the
/// install's campaign and country fall back to "organic" and "NA".
/// </summary>
public sealed class AttributionSdkInit : Component
{
    public const string CONVERSION_DATA_CAMPAIGN_ID = "campaign_id";
    public const string CONVERSION_DATA_COUNTRY_CODE = "country_code";

    private static readonly Dictionary<string, string> _conversionData = new(StringComparer.Ordinal);

    public static bool HasConversionData { get; private set; }

    /// <summary>True once the service was started in this run (only ever after consent).</summary>
    public static bool IsStarted { get; private set; }

    public void Init()
    {
        if (SceneObject is { } obj && obj.Parent == null) World?.Scenes.MakePersistent(obj);
        IsStarted = true;
    }

    public static string GetConversionDataCampaignId() => GetConversionDataInternal(CONVERSION_DATA_CAMPAIGN_ID, "organic");

    public static string GetUserCountryCode() => GetConversionDataInternal(CONVERSION_DATA_COUNTRY_CODE, "NA");

    private static string GetConversionDataInternal(string key, string fallback) =>
        HasConversionData && _conversionData.TryGetValue(key, out var value) ? value : fallback;

    internal static void ResetForTests()
    {
        _conversionData.Clear();
        HasConversionData = false;
        IsStarted = false;
    }
}
