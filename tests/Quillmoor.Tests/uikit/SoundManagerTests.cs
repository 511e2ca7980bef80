/*
 * Drives SoundManager through SoundFixture and observes it by the names of its child elements: a
 * playing sound has a child called "sound_" plus its id, and the child goes when the sound ends or
 * is stopped. Time moves only through the host, so the advances are chosen around the clip lengths
 * of 0.5 s for "pop", 0.1 s for "tick" and 4 s for "music". Tests that need a list without the
 * loop pass musicOn: false. The switches live in a separate component that counts its stores, and
 * the last test leaves it out.
 */
using Fernhollow;
using Platform.Audio;
using Platform.Device;
using Platform.Hosting;
using Platform.UI;

namespace Quillmoor.Tests.UIKit;

public class SoundManagerTests
{
    [Fact]
    public void TheLoopingSoundsStartWithTheManagerAndStayPlaying()
    {
        using var host = new HeadlessHost();
        var f = new SoundFixture(host);

        host.Step();
        Assert.Equal(["sound_music"], f.Sources);
        // Ten seconds is more than two lengths of the 4 s clip, so a source that did not loop
        // would have ended and been removed by now.
        host.Advance(10f);
        Assert.Equal(["sound_music"], f.Sources);
        Assert.True(f.Manager.Element.Children[0].GetComponent<AudioSource>()!.IsPlaying);
    }

    [Fact]
    public void TwoPlaysOfOneIdOverlapAndStoppingTheIdStopsBoth()
    {
        using var host = new HeadlessHost();
        var f = new SoundFixture(host, musicOn: false);
        host.Step();

        f.Manager.Play("pop");
        // The first "pop" is 0.2 s into its 0.5 s when the second starts, so both have to be alive
        // together.
        host.Advance(0.2f);
        f.Manager.Play("pop");
        Assert.Equal(["sound_pop", "sound_pop"], f.Sources);

        f.Manager.Stop("pop");
        // No frame runs between Stop and this check: stopping removes the sources at once, unlike
        // a natural end, which is noticed as frames pass.
        Assert.Empty(f.Sources);
    }

    [Fact]
    public void AFinishedOneShotIsRemovedInTheFrameAfterItEnds()
    {
        using var host = new HeadlessHost();
        var f = new SoundFixture(host, musicOn: false);
        host.Step();

        f.Manager.Play("pop");
        var source = f.Manager.Element.Children[0].GetComponent<AudioSource>()!;
        Assert.Equal(0.5f, source.Volume);
        // 0.45 s is just short of the 0.5 s clip and the next advance brings the total to 0.55 s,
        // so the two checks stand on either side of the end.
        host.Advance(0.45f);
        Assert.Equal(["sound_pop"], f.Sources);
        host.Advance(0.1f);
        Assert.Empty(f.Sources);
    }

    [Fact]
    public void ADelayedSoundIsKeptUntilItHasStartedAndFinished()
    {
        using var host = new HeadlessHost();
        var f = new SoundFixture(host, musicOn: false);
        host.Step();

        // The sound starts at 0.4 s and ends at 0.5 s. At 0.45 s it must still be there, although
        // more time than its own 0.1 s length has gone by since Play; at 0.55 s it must be gone. A
        // removal that ignored the delay would drop it too early.
        f.Manager.Play("tick", false, 0.4f);
        host.Advance(0.45f);
        Assert.Equal(["sound_tick"], f.Sources);
        host.Advance(0.1f);
        Assert.Empty(f.Sources);
    }

    public static TheoryData<bool, bool, string, bool> SwitchCases => new()
    {
        // music on, effects on, id, whether a source is made
        { true, false, "pop", false },
        { true, false, "music", true },
        { false, true, "music", false },
        { false, true, "pop", true },
    };

    [Theory]
    [MemberData(nameof(SwitchCases))]
    public void ASoundOfASwitchedOffTypeIsSkippedSilently(bool musicOn, bool soundFXOn, string id, bool plays)
    {
        using var host = new HeadlessHost();
        var f = new SoundFixture(host, musicOn, soundFXOn);
        host.Step();
        // Where music is on, the loop has already made a "sound_music" source. Stopping it first
        // means that a source found later can only come from the Play call under test, and
        // clearing the log does the same for the messages.
        f.Manager.Stop(SoundType.Music);
        host.LogLines.Clear();

        f.Manager.Play(id);

        Assert.Equal(plays, f.Sources.Contains("sound_" + id));
        Assert.Empty(host.LogLines.Lines);
    }

    [Fact]
    public void StoppingATypeStopsOnlyThatTypeInBothLists()
    {
        using var host = new HeadlessHost();
        var f = new SoundFixture(host);
        host.Step();
        f.Manager.Play("pop");
        // "pop" plays once and "tick" is looped, so the stop has to reach both kinds of playing
        // sound while leaving the music alone.
        f.Manager.Play("tick", true, 0f);

        f.Manager.Stop(SoundType.SoundEffect);

        Assert.Equal(["sound_music"], f.Sources);
    }

    [Fact]
    public void SwitchingATypeToTheValueItHasChangesNothingAndStoresNothing()
    {
        using var host = new HeadlessHost();
        var f = new SoundFixture(host);
        host.Step();
        f.Manager.Play("pop");

        f.Manager.SetSoundTypeOnOff(SoundType.SoundEffect, true);
        f.Manager.SetSoundTypeOnOff(SoundType.Music, true);

        // The count of stores shows that an unchanged value is not written again, and the source
        // list shows that running sounds are neither cut nor restarted.
        Assert.Equal(0, f.Switches.Stores);
        Assert.Equal(["sound_music", "sound_pop"], f.Sources);
    }

    [Fact]
    public void SwitchingMusicOffStopsItAndOnAgainRestartsOnlyTheLoop()
    {
        using var host = new HeadlessHost();
        var f = new SoundFixture(host);
        host.Step();

        f.Manager.SetSoundTypeOnOff(SoundType.Music, false);
        Assert.False(f.Switches.EnableMusic);
        Assert.Empty(f.Sources);

        // Switching on starts the sounds marked playAndLoopOnStart without a new call to Play, and
        // does so before another frame runs.
        f.Manager.SetSoundTypeOnOff(SoundType.Music, true);
        Assert.True(f.Switches.EnableMusic);
        // One store for the change to off and one for the change back to on.
        Assert.Equal(2, f.Switches.Stores);
        Assert.Equal(["sound_music"], f.Sources);
    }

    [Fact]
    public void SwitchingEffectsOffCutsThemAndOnAgainDoesNotBringThemBack()
    {
        using var host = new HeadlessHost();
        var f = new SoundFixture(host, musicOn: false);
        host.Step();
        f.Manager.Play("pop");

        f.Manager.SetSoundTypeOnOff(SoundType.SoundEffect, false);
        Assert.Empty(f.Sources);
        // Effects come back only as permission to play: "pop" is not marked to loop on start, so
        // nothing restarts until the next Play.
        f.Manager.SetSoundTypeOnOff(SoundType.SoundEffect, true);

        Assert.Empty(f.Sources);
        f.Manager.Play("pop");
        Assert.Equal(["sound_pop"], f.Sources);
    }

    [Fact]
    public void AnUnknownIdIsLoggedAndPlaysNothing()
    {
        using var host = new HeadlessHost();
        var f = new SoundFixture(host, musicOn: false);
        host.Step();

        f.Manager.Play("nowhere");

        Assert.True(host.LogLines.Contains("[SoundManager] There is no Sound Info with the given id: nowhere", LogLevel.Error));
        Assert.Empty(f.Sources);
    }

    /// <summary>
    /// The expected list is the single "tick" source when effects are on and empty when they are
    /// off, since the click goes through the same switch check as a direct Play.
    /// </summary>
    [Theory]
    [InlineData(true, new[] { "sound_tick" })]
    [InlineData(false, new string[0])]
    public void AButtonSoundPlaysItsSoundOnEveryClickWhileEffectsAreOn(bool soundFXOn, string[] sources)
    {
        using var host = new HeadlessHost();
        var f = new SoundFixture(host, musicOn: false, soundFXOn: soundFXOn);
        var buttonElement = new Element("ok");
        buttonElement.Size = new(200, 100);
        buttonElement.AddComponent<Image>();
        buttonElement.AddComponent<Button>();
        buttonElement.AddComponent<ButtonSound>().soundId = "tick";
        buttonElement.SetParent(host.Root);

        host.Click("ok");

        // The clip lasts only 0.1 s, so this must be read straight after the click; advancing the
        // host first would let the source end.
        Assert.Equal(sources, f.Sources);
    }

    [Fact]
    public void AButtonSoundWithoutASoundManagerDoesNothing()
    {
        using var host = new HeadlessHost();
        var buttonElement = new Element("ok");
        buttonElement.AddComponent<Button>();
        var sound = buttonElement.AddComponent<ButtonSound>();
        sound.soundId = "tick";
        buttonElement.SetParent(host.Root);

        // Called directly and not through a click, with no SoundManager in this world for it to
        // find.
        sound.PlaySound();

        // Info lines are tolerated; a warning or an error would mean that the missing manager was
        // treated as a fault.
        Assert.DoesNotContain(host.LogLines.Lines, l => l.Level != LogLevel.Info);
    }

    /// <summary>
    /// No switches component exists in this world. The request to turn effects off has nowhere to
    /// be kept, so it is refused with a warning and the "pop" played after it still sounds.
    /// </summary>
    [Fact]
    public void WithoutTheGameFlowsSwitchesEverySoundPlaysAndASwitchIsRefusedWithAWarning()
    {
        using var host = new HeadlessHost();
        var manager = new Element("SoundManager").AddComponent<SoundManager>();
        // The sound list is filled before the element joins the root, the same order SoundFixture
        // uses, so the manager has its sounds when it enters the world.
        manager.soundInfos = [SoundFixture.Info("pop", 0.5f, SoundType.SoundEffect)];
        manager.Element.SetParent(host.Root);

        manager.SetSoundTypeOnOff(SoundType.SoundEffect, false);
        manager.Play("pop");

        Assert.True(host.LogLines.Contains("[SoundManager] There are no sound settings to keep the SoundEffect switch in", LogLevel.Warning));
        Assert.Equal(["sound_pop"], manager.Element.Children.Select(c => c.Name));
    }
}
