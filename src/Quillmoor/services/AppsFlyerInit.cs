/*
 * Data moves in two directions here: game events go out as text-only dictionaries, and conversion
 * JSON comes back through the listener callbacks to become typed ad filters. Init must run first,
 * because it passes this component to the SDK as listener and captures the ad provider that the
 * success callback later fills. That callback sets filters only from a fixed list of keys, while
 * the other three callbacks only pass their text to the provider's log.
 */
using System.Globalization;
using System.Text.Json;
using Platform.Device;
using Platform.Sdk;
using Platform.Sdk.Ads;
using Platform.Sdk.Attribution;
using Platform.UI;

namespace Quillmoor;

/// <summary>
/// Starts the attribution SDK (once consent is known), sends it the game's events with the
/// platform entry, and turns the install's conversion data into the ad SDK's targeting
/// filters. Conversion callbacks may come from the SDK's thread; they only log and set filters.
/// </summary>
public sealed class AppsFlyerInit : Component, IConversionDataListener
{
    private static readonly string[] ConversionKeys =
    [
        "af_status", "media_source", "af_siteid", "af_keywords", "agency", "is_first_launch", "campaign_id",
        "adset_id", "ad_id", "orig_cost", "retargeting_conversion_type", "af_message", "campaign", "adset",
    ];

    private string APPSFLYER_DEV_KEY = string.Empty;
    private string APPLE_APP_ID = string.Empty;
    private IAttributionProvider? provider;
    /// <summary>
    /// Volatile because Init writes it and a conversion callback may read it on another thread.
    /// </summary>
    private volatile IAdProvider? adFilters;

    public delegate void InitializationEventHandler();

    /// <summary>Raised when the attribution SDK has been started.</summary>
    public event InitializationEventHandler? InitEvent;

    /// <summary>The attribution SDK; the local one, sending through the game's usage reporting, unless another is set before <see cref="Init"/>.</summary>
    public IAttributionProvider Provider
    {
        // The first read creates the local provider and keeps it, so an event logged before Init
        // already settles which provider Init starts, unless the property is set again.
        get => provider ??= new LocalAttributionProvider(World.Files, World.FindComponent<UsageReporting>(includeInactive: true), EventJournal.IsWanted(World.Services.Options));
        set => provider = value;
    }

    public void Init()
    {
        var settings = ServiceSettings.Load();
        APPSFLYER_DEV_KEY = settings.AttributionDevKey;
        APPLE_APP_ID = settings.AppleAppId;
        // Captured before the SDK starts, so that an early conversion callback already finds it;
        // it stays null when the world has no AdManager, and conversion data is then dropped with
        // a warning.
        adFilters = World.FindComponent<AdManager>()?.Provider;
        Provider.InitSdk(APPSFLYER_DEV_KEY, APPLE_APP_ID, this);
        Provider.StartSdk();
        InitEvent?.Invoke();
    }

    /// <summary>Sends an event with every parameter as text, plus the platform entry.</summary>
    public void LogEvent(string event_name, IReadOnlyDictionary<string, object>? param = null)
    {
        var values = new Dictionary<string, string>();
        foreach (var (key, value) in param ?? new Dictionary<string, object>())
        {
            // Invariant formatting keeps 1.5 as "1.5" on every device language; a null value is
            // sent as empty text.
            values[key] = Convert.ToString(value, CultureInfo.InvariantCulture) ?? string.Empty;
        }

        if (World.Device.PlatformName is "iOS" or "macOS")
        {
            // macOS is reported as iOS too, and the assignment replaces any "Platform" entry the
            // caller passed.
            values["Platform"] = "iOS";
        }
        else
        {
            values["Paltform"] = "Android";
        }

        Provider.SendEvent(event_name, values);
    }

    public void onConversionDataSuccess(string conversionData)
    {
        Provider.Log(nameof(onConversionDataSuccess), conversionData);
        JsonElement data;
        try
        {
            data = JsonValues.Parse(conversionData);
        }
        catch (JsonException e)
        {
            Log.Warning("[AppsFlyerInit] conversion data is not a JSON object: " + JsonValues.Problem(e));
            return;
        }

        if (data.ValueKind != JsonValueKind.Object)
        {
            Log.Warning("[AppsFlyerInit] conversion data is not a JSON object: it holds a " + JsonValues.Kind(data));
            return;
        }

        var filters = adFilters;
        if (filters is null)
        {
            Log.Warning("[AppsFlyerInit] no ad SDK to give the conversion data to");
            return;
        }

        // The order of the keys matters because a null ends the loop: with "agency" null, filters
        // for the four keys before it stay set and later keys are not reached. A missing key is
        // merely skipped.
        foreach (var key in ConversionKeys)
        {
            if (!data.TryGetProperty(key, out var token))
            {
                continue;
            }

            if (token.ValueKind == JsonValueKind.Null)
            {
                Log.Error($"[AppsFlyerInit] conversion value '{key}' is null; no further filters are set");
                return;
            }

            var text = token.ValueKind switch
            {
                JsonValueKind.String => JsonValues.String(token) ?? string.Empty,
                JsonValueKind.True => bool.TrueString,
                JsonValueKind.False => bool.FalseString,
                _ => JsonValues.Describe(token),
            };
            // Number is tried first, then boolean, then text, whatever the JSON type was: the
            // string "4.50" becomes 4.5, "007" becomes 7, and JSON true passes as "True" to the
            // boolean branch. Thousands separators are not accepted, so "1,200" stays text.
            if (double.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out var number))
            {
                filters.setCustomFilter(key, number);
            }
            else if (bool.TryParse(text, out var flag))
            {
                filters.setCustomFilter(key, flag);
            }
            else
            {
                filters.setCustomFilter(key, text);
            }
        }
    }

    public void onConversionDataFail(string error) => Provider.Log(nameof(onConversionDataFail), error);

    public void onAppOpenAttribution(string attributionData) => Provider.Log(nameof(onAppOpenAttribution), attributionData);

    public void onAppOpenAttributionFailure(string error) => Provider.Log(nameof(onAppOpenAttributionFailure), error);
}
