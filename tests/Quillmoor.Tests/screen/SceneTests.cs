/*
 * Builds the whole game in a GameRig and checks what the scene holds before and just after
 * start-up. Internal references are found by reflection, screen and overlay parts by name, and the
 * block template by creating blocks on the board. The tests make and dispose their own rig, so
 * they share no state and run in any order.
 */
using System.Reflection;
using Fernhollow;
using Platform.UI;

namespace Quillmoor.Tests.GameScreen;

/// <summary>The scene as the game builds it: every authored part the components need is there and wired.</summary>
public class SceneTests
{
    public static TheoryData<Type> WiredComponents => [typeof(UIController), typeof(DiamondController), typeof(Tutorial), typeof(Main), typeof(BoardKeyboardInput)];

    [Theory]
    [MemberData(nameof(WiredComponents))]
    public void EveryAuthoredReferenceOfTheComponentIsSet(Type type)
    {
        using var rig = new GameRig();
        var component = FindOf(rig, type);
        // IsAssembly picks out fields declared plain internal, and DeclaredOnly drops inherited
        // ones, so a private or base-class reference is not checked here.
        var references = type.GetFields(BindingFlags.Instance | BindingFlags.NonPublic | BindingFlags.DeclaredOnly)
            .Where(f => f.IsAssembly && (typeof(Element).IsAssignableFrom(f.FieldType) || typeof(Component).IsAssignableFrom(f.FieldType)))
            .ToList();
        // Assert.All passes on an empty list, so without this line a filter that matched nothing
        // would look like success.
        Assert.NotEmpty(references);
        Assert.All(references, f => Assert.True(f.GetValue(component) is not null, $"{type.Name}.{f.Name} is not set"));
    }

    [Fact]
    public void TheScreensHoldTheirPartsAndOnlyTheLogoShowsAtFirst()
    {
        using var rig = new GameRig();
        rig.Host.Step();
        Assert.Equal(GameApp.LogoScreenId, rig.CurrentScreen);
        var main = rig.Named(GameApp.MainScreenId);
        Assert.Same(main, rig.Board.Element.Parent!.Parent);
        // The main screen is already in the scene after one frame but fully transparent, while the
        // logo is current.
        Assert.Equal(0f, main.GetComponent<GroupOpacity>()!.Alpha);
        foreach (var name in new[] { "HUD", "TopBar", "PowerUps", "ModeLayer", GameController.TutorialName, GameController.TapToStartName, "NextBlockContainer", "Next2BlockContainer", "BoardPanel" })
        {
            Assert.NotNull(main.FindInDepth(name));
        }

        // every popup is registered, and none is built before it first opens
        Assert.Equal(19, PopupManager.Instance!.popupInfos.Count);
        Assert.Equal(0, PopupManager.Instance.Element.ChildCount);
        Assert.True(rig.Named("Popups").SiblingIndex > rig.Named("ScreenManager").SiblingIndex);
        Assert.True(rig.Named("DiamondFlights").SiblingIndex > rig.Named("Popups").SiblingIndex);
    }

    [Fact]
    public void TheBlockTemplateHasTheNamedPartsAndTheBoardsLabelFormatting()
    {
        using var rig = new GameRig();
        rig.StartToMain();
        // Power 11 stands for 2 to the 11th, which is why the label is compared with that of 2048.
        var block = rig.Board.CreateBlock(11);
        foreach (var part in new[] { "Merge", "Trail", "Text", "Selection", Block.GlossName })
        {
            Assert.NotNull(block.Element.Find(part));
        }

        Assert.Equal(ScoresHelper.GetBlockLabel(2048), block.LabelText);
        Assert.Equal(56f, block.Element.GetComponentInChildren<Label>(includeInactive: true)!.FontSize);
        Assert.NotNull(block.Element.GetComponent<Image>()!.GradientBottom);

        // At the top power a sprite replaces the number, so both label and gloss must be off.
        var top = rig.Board.CreateBlock(Block.MaxPowerNumber);
        Assert.Equal("infinity", top.FaceSprite!.Name);
        Assert.False(top.IsLabelShown);
        Assert.False(top.Element.Find(Block.GlossName)!.ActiveSelf);
    }

    /// <summary>The scene's one component of the type, awake or not (a hidden overlay's has not woken yet).</summary>
    private static Component FindOf(GameRig rig, Type type)
    {
        // Assert.Single fails on no match as well as on two, and a derived type counts as a match.
        var all = new List<Component>();
        rig.Scene.GetComponentsInChildren(all, includeInactive: true);
        return Assert.Single(all, type.IsInstanceOfType);
    }
}
