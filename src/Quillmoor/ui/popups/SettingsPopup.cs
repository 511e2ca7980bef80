/*
 * Connects the settings controls to the services behind them. OnShowing reads the current sound
 * and usage-data states into the switches, and the listeners added in Awake carry the player's
 * changes back to SoundManager and UsageReporting. The buttons open outside pages or a support
 * mail through OutboundLinks. Each service is looked up when needed and may be absent.
 */
using Fernhollow;
using Platform.Device;
using Platform.UI;

namespace Quillmoor;

/// <summary>
/// The sound-effects switch, the ways out to the store page, the privacy policy and a mail to
/// support, and the switch that stops the game sending usage data.
/// </summary>
public sealed class SettingsPopup : Popup
{
    internal Toggle? sound;
    internal Element? soundOnIcon;
    internal Element? soundOffIcon;
    internal OutboundLinks? links;
    internal Toggle? usageData;
    internal Element? usageOnIcon;
    internal Element? usageOffIcon;

    public void OnRateUsClick() => OutboundLinks.Open(links?.StorePageUrl ?? string.Empty, "store page");

    /// <summary>The connected game server's page, or the policy shipped with the game when no server is used.</summary>
    public void OnViewPrivacyPolicyClick() => OutboundLinks.Open(World.FindComponent<OnlineServices>(includeInactive: true)?.PrivacyPolicyUrl ?? links?.PrivacyPolicyUrl ?? string.Empty, "privacy policy");

    public void OnContactClick()
    {
        // Missing links and an empty address end the same way: a warning in the log, and no mail
        // is opened.
        var mailbox = links?.SupportMailAddress ?? string.Empty;
        if (mailbox.Length == 0)
        {
            Log.Warning("[OutboundLinks] There is no support mail address to write to");
            return;
        }

        var user = PlayFabManager.In(World)?.User ?? string.Empty;
        var version = GameController.In(World)?.AppVersion ?? string.Empty;
        Log.Info("Contact support as player " + user);
        OutboundLinks.Open(SupportMail.Address(mailbox, user, version), "support mail", mailbox);
    }

    protected override void Awake()
    {
        sound?.OnValueChanged.AddListener(OnSoundChanged);
        usageData?.OnValueChanged.AddListener(OnUsageDataChanged);
    }

    protected override void OnShowing(object[] inData)
    {
        base.OnShowing(inData);
        // Without a game controller the sound switch shows on, whereas the usage switch below
        // shows off when nothing reports usage.
        var on = GameController.In(World)?.EnableSoundFX ?? true;
        ShowSoundIcons(on);
        // Set without notifying, so that opening the popup does not run OnSoundChanged and write
        // the state back as if the player had changed it. The icons therefore need their own call.
        sound?.SetIsOnWithoutNotify(on);
        var sending = World.FindComponent<UsageReporting>(includeInactive: true)?.SendsUsageData ?? false;
        ShowUsageIcons(sending);
        usageData?.SetIsOnWithoutNotify(sending);
    }

    private void OnUsageDataChanged(bool isOn)
    {
        // The icons follow the switch even when there is no UsageReporting to store the choice;
        // the next opening then shows it off again.
        ShowUsageIcons(isOn);
        World.FindComponent<UsageReporting>(includeInactive: true)?.SetSendUsageData(isOn);
    }

    private void ShowUsageIcons(bool isOn)
    {
        usageOnIcon?.SetActive(isOn);
        usageOffIcon?.SetActive(!isOn);
    }

    private void OnSoundChanged(bool isOn)
    {
        ShowSoundIcons(isOn);
        SoundManager.In(World)?.SetSoundTypeOnOff(SoundType.SoundEffect, isOn);
    }

    /// <summary>
    /// The two faces lie on the same spot, so exactly one is active at a time.
    /// </summary>
    private void ShowSoundIcons(bool isOn)
    {
        soundOnIcon?.SetActive(isOn);
        soundOffIcon?.SetActive(!isOn);
    }
}
