using Fernhollow;
using Platform.Audio;
using Platform.UI;
using Quillmoor.Tests.Game;

namespace Quillmoor.Tests.Popups;

/// <summary>
/// The game flow's headless game with the real popups in place of its stand-ins: every popup is
/// built by <see cref="PopupLayouts.BuildAll"/> under the popup manager and registered by id,
/// then the game starts. The sound catalogue also holds the popups' own sounds and a music loop.
/// </summary>
internal sealed class PopupGame : IDisposable
{
    public const string MusicId = "music";

    public PopupGame(Action<PlayerProfile.Data>? prepare = null)
    {
        Fixture = new GameFixture(prepare, start: false);
        var layer = Fixture.Popups.Element;
        foreach (var standIn in layer.Children.ToArray())
        {
            standIn.Destroy();
        }

        Fixture.Popups.popupInfos.Clear();
        PopupLayouts.BuildAll(Fixture.Popups, layer);
        Fixture.Sounds.soundInfos.AddRange(
        [
            Sound(AdBreakPopup.Sound, SoundType.SoundEffect),
            Sound(PopupWidgets.ClickSound, SoundType.SoundEffect),
            Sound(MusicId, SoundType.Music),
        ]);
        var newProfile = Fixture.Profile.Current.BoardData is not null;
        Fixture.Start();

        // a new profile's first run opens with the starting-block choice; the tests of other popups start without it
        if (newProfile && Top == PopupIds.StartGame)
        {
            Popups.CloseAllActivePopup();
        }
    }

    public GameFixture Fixture { get; }
    public Platform.Hosting.HeadlessHost Host => Fixture.Host;
    public GameController Game => Fixture.Game;
    public PopupManager Popups => Fixture.Popups;
    public ScriptedAdProvider Ads => Fixture.AdProvider;
    public int Diamonds => Fixture.Diamonds;

    /// <summary>The id of the popup on top of the stack, or null when none is open.</summary>
    public string? Top => Fixture.Popups.popupInfos.FirstOrDefault(i => i.popup is { } p && p.Element.ActiveSelf)?.popupId;

    public T Popup<T>(string id)
        where T : Popup => (T)(Popups.GetPopupById(id) ?? throw new InvalidOperationException("no popup " + id));

    /// <summary>Opens a popup through the game flow and lets its opening zoom or fade play out.</summary>
    public void Open(string id, params object[] data)
    {
        Game.ShowPopup(id, data);
        Fixture.Wait(0.5f);
    }

    public void Click(string name) => Host.Click(name);

    /// <summary>How many of the sound's instances are playing now.</summary>
    public int Playing(string soundId) => Fixture.Sounds.Element.Children.Count(c => c.Name == "sound_" + soundId);

    public bool IsShown(string elementName) => Host.Find(elementName) is not null;

    public string TextIn(Popup popup, string elementName) =>
        popup.Element.FindInDepth(elementName)?.GetComponent<Label>()?.Text ?? throw new InvalidOperationException("no label " + elementName);

    public void Dispose() => Fixture.Dispose();

    private static SoundInfo Sound(string id, SoundType type) =>
        new() { id = id, audioClip = new AudioClip(id, 0.5f), type = type, clipVolume = 1f, playAndLoopOnStart = false };
}
