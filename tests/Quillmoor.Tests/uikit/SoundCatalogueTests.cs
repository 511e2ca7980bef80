/*
 * Checks the sound catalogue from two sides. The first two tests load the game's own sounds,
 * through SoundCatalogue.Load() and SoundManagerLayout.Build(); the others write a sounds.json
 * into a ContentFixture and hand its folder to Load. Bad data shows up as error lines in the log
 * and not as exceptions, so a HeadlessHost is opened before loading and its LogLines are read
 * afterwards. A broken entry costs only itself, while a broken file costs the whole catalogue.
 */
using Fernhollow;
using Platform.Device;
using Platform.Hosting;

namespace Quillmoor.Tests.UIKit;

public class SoundCatalogueTests
{
    private static readonly string[] GameSoundIds =
    [
        "block_fall_down", "blocks_merge", "swap", "hammer_hit", "hammer_click", "open_popup", "close_popup",
        "game_over", "game_start", "tutor_start", "diamonds_spawn", "diamond_tick", "ad_break",
    ];

    [Fact]
    public void TheGamesCatalogueHasAClipWithARealLengthForEverySound()
    {
        using var host = new HeadlessHost();
        var catalogue = SoundCatalogue.Load();

        foreach (var id in GameSoundIds.Append("button_click"))
        {
            // Single with a predicate fails on a missing id and on a repeated one alike, so this
            // also proves that the id is unique.
            var info = Assert.Single(catalogue, s => s.Id == id);
            Assert.Equal(SoundType.SoundEffect, info.Type);
            Assert.False(info.PlayAndLoopOnStart);
            Assert.InRange(info.AudioClip!.Length, 0.05f, 2f);
        }

        // Exactly one Music entry is allowed: adding a second track to the catalogue breaks this
        // line.
        var music = Assert.Single(catalogue, s => s.Type == SoundType.Music);
        Assert.True(music.PlayAndLoopOnStart);
        Assert.InRange(music.AudioClip!.Length, 8f, 20.5f);
        Assert.All(catalogue, s => Assert.InRange(s.ClipVolume, 0.05f, 1f));
        // A log line of any level fails here, so the shipped catalogue has to load without a
        // single complaint.
        Assert.Empty(host.LogLines.Lines);
    }

    [Fact]
    public void TheBuiltManagerStartsTheMusicAndPlaysTheGamesSounds()
    {
        using var host = new HeadlessHost();
        var manager = SoundManagerLayout.Build();
        manager.Element.SetParent(host.Root);
        // By the end of this frame the music is playing, so its source stands before the effect's
        // in the child list expected below.
        host.Step();

        manager.Play("blocks_merge");

        Assert.Equal(["sound_music", "sound_blocks_merge"], manager.Element.Children.Select(c => c.Name));
    }

    /// <summary>
    /// Pairs one JSON entry with text its error must contain. The type "1" is refused although .NET
    /// enum parsing accepts numeric strings, and 1.5 is refused as a volume. The last row is sound
    /// in itself and fails only because the test puts it after another entry with the id "ok".
    /// </summary>
    public static TheoryData<string, string> BrokenEntries => new()
    {
        { """{ "file": "sounds/ok.wav", "type": "SoundEffect" }""", "has no \"id\"" },
        { """{ "id": "x", "type": "SoundEffect" }""", "has no \"file\"" },
        { """{ "id": "x", "file": "sounds/ok.wav" }""", "needs a \"type\"" },
        { """{ "id": "x", "file": "sounds/ok.wav", "type": "Noise" }""", "needs a \"type\"" },
        { """{ "id": "x", "file": "sounds/ok.wav", "type": "1" }""", "needs a \"type\"" },
        { """{ "id": "x", "file": "sounds/ok.wav", "type": "Music", "volume": 1.5 }""", "needs a \"volume\"" },
        { """{ "id": "x", "file": "sounds/ok.wav", "type": "Music", "volume": "loud" }""", "needs a \"volume\"" },
        { """{ "id": "x", "file": "sounds/ok.wav", "type": "Music", "playAndLoopOnStart": "yes" }""", "playAndLoopOnStart" },
        { """{ "id": "x", "file": "sounds/missing.wav", "type": "SoundEffect" }""", "could not be read" },
        { """{ "id": "x", "file": "sounds/broken.wav", "type": "SoundEffect" }""", "could not be read" },
        { """{ "id": "x", "file": "sounds/empty.wav", "type": "SoundEffect" }""", "is empty" },
        { """{ "id": "x", "file": "../outside.wav", "type": "SoundEffect" }""", "is not a file name inside the content folder" },
        { """{ "id": "ok", "file": "sounds/ok.wav", "type": "SoundEffect" }""", "repeats the id \"ok\"" },
    };

    [Theory]
    [MemberData(nameof(BrokenEntries))]
    public void ABrokenEntryIsLoggedAndLeftOutWhileTheRestLoads(string entry, string message)
    {
        using var host = new HeadlessHost();
        using var folder = new ContentFixture();
        // With two dollar signs only doubled braces are filled in, so the single JSON braces stay
        // literal. The good entry comes first and has volume 0.5, which shows for the repeated id
        // that the first entry is the one kept.
        folder.Write("sounds.json", $$"""{ "sounds": [ { "id": "ok", "file": "sounds/ok.wav", "type": "SoundEffect", "volume": 0.5 }, {{entry}} ] }""");

        var catalogue = SoundCatalogue.Load(folder.Path);

        var ok = Assert.Single(catalogue);
        Assert.Equal("ok", ok.Id);
        Assert.Equal(0.5f, ok.ClipVolume);
        // One broken entry must give exactly one line, so a loader that reported it twice would
        // fail.
        var line = Assert.Single(host.LogLines.Lines);
        Assert.Equal(LogLevel.Error, line.Level);
        Assert.StartsWith("[SoundManager] ", line.Message, StringComparison.Ordinal);
        Assert.Contains(message, line.Message, StringComparison.Ordinal);
    }

    [Theory]
    [InlineData(null, "Could not read")]
    [InlineData("{ \"sounds\": [ ", "is not valid JSON")]
    [InlineData("[]", "does not hold a JSON object")]
    [InlineData("{ \"sound\": [] }", "has no \"sounds\" list")]
    public void ABrokenCatalogueFileIsLoggedAndGivesAnEmptyCatalogue(string? text, string message)
    {
        using var host = new HeadlessHost();
        using var folder = new ContentFixture();
        // A null text leaves sounds.json unwritten, which makes that row the missing file case.
        if (text is not null)
        {
            folder.Write("sounds.json", text);
        }

        Assert.Empty(SoundCatalogue.Load(folder.Path));
        Assert.True(host.LogLines.Contains(message, LogLevel.Error));
    }
}
