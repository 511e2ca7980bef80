using System.Numerics;
using Fernhollow;
using Platform.Input;
using Platform.UI;

namespace Quillmoor;

/// <summary>
/// Builds the game screen's heads-up layer the way a scene would and wires the HUD and the
/// diamond counter: the top bar (popup buttons, score, best score, diamonds, free-diamonds
/// video), the power-up row under the board (hammer, swap, return with their prices) and the
/// hammer and swap mode overlays. Positions are canvas points of the 1080 × 1920 canvas.
/// </summary>
public static class HudLayout
{
    public const float DiamondFlightSeconds = 1f;

    // the score's row, from edge to edge less the margins
    private const float ScoreWidth = 960f;

    /// <summary>Canvas point where the hammer swings while hammer mode is on: at the head of its hint, over the top bar.</summary>
    public static readonly Vector2 HammerHome = new(190f, 1700f);

    /// <summary>
    /// Builds the HUD under <paramref name="screen"/> (a full-screen element), with the flying
    /// diamonds in <paramref name="flightLayer"/>; the board's hammer moves onto the mode layer so
    /// it is drawn over the mode's shade.
    /// </summary>
    public static UIController Build(Element screen, Board board, GameController game, Element flightLayer)
    {
        ArgumentNullException.ThrowIfNull(screen);
        ArgumentNullException.ThrowIfNull(board);
        ArgumentNullException.ThrowIfNull(game);
        ArgumentNullException.ThrowIfNull(flightLayer);
        var root = new Element("HUD").Stretch();
        var ui = root.AddComponent<UIController>();
        var diamonds = root.AddComponent<DiamondController>();

        TopBar(root, ui, diamonds);
        PowerUps(root, ui, game);
        ModeOverlays(root, ui, game, board);

        diamonds.animationContainer = flightLayer;
        diamonds.animationDuration = DiamondFlightSeconds;
        diamonds.diamondTemplate = DiamondTemplate();
        root.SetParent(screen);
        return ui;
    }

    private static void TopBar(Element root, UIController ui, DiamondController diamonds)
    {
        var bar = Place.Layer(root, "TopBar");
        var settings = HudParts.BarButton(bar, "SettingsButton", "settings", Place.At(86f, 1836f));
        settings.OnClick.AddListener(ui.OnSettingsButtonClick);
        Shortcut(settings, Key.Escape);
        var leaderboard = HudParts.BarButton(bar, "LeaderboardButton", "trophy", Place.At(204f, 1836f));
        leaderboard.OnClick.AddListener(ui.OnLeaderboardButtonClick);
        Shortcut(leaderboard, Key.L);
        var profile = HudParts.BarButton(bar, "ProfileButton", "person", Place.At(322f, 1836f));
        profile.OnClick.AddListener(ui.OnProfileButtonClick);
        Shortcut(profile, Key.P);

        var counter = HudParts.Pill(bar, "DiamondCounter", new Vector2(300f, 92f), Place.At(870f, 1836f), ScreenLook.Pill).Element;
        var icon = UiFactory.Icon(counter, "DiamondIcon", "diamond", new Vector2(66f), Theme.Diamond, new Vector2(-104f, 0f));
        var count = UiFactory.Text(counter, "DiamondCount", "0", 48f, new Vector2(150f, 80f), new Vector2(-4f, 0f));
        count.Bold = true;
        count.WordWrap = false;
        count.ShrinkToFit = true;
        var shop = UiFactory.Node(counter, "ShopButton", new Vector2(72f), new Vector2(110f, 0f));
        var plus = shop.AddComponent<Image>();
        plus.Shape = ImageShape.Ellipse;
        plus.Color = Theme.Accent;
        plus.GradientBottom = Theme.AccentDark;
        var shopButton = shop.AddComponent<Button>();
        shopButton.OnClick.AddListener(ui.OnShopButtonClick);
        Shortcut(shopButton, Key.S);
        UiFactory.Text(shop, "Plus", "+", 60f, new Vector2(72f), new Vector2(0f, 4f)).Bold = true;
        diamonds.diamondsText = count;
        diamonds.animateTo = icon.Element;

        // a button without a look of its own: its face, icon and label vanish while no video is ready;
        // it sits in the top row beside the diamonds it earns, so the score's row is the score's alone
        var video = UiFactory.Node(bar, "FreeDiamondsButton", new Vector2(230f, 78f), Place.At(585f, 1836f));
        var videoButton = video.AddComponent<Button>();
        videoButton.OnClick.AddListener(ui.OnPlayRewardedVideoButtonClick);
        Shortcut(videoButton, Key.V);
        var face = UiFactory.Panel(video, "Face", new Vector2(230f, 78f), ScreenLook.VideoButton, 39f);
        face.GradientBottom = Theme.AccentDark;
        UiFactory.Icon(video, "Icon", "video", new Vector2(50f), Theme.Text, new Vector2(-62f, 0f));
        var reward = UiFactory.Text(video, "Label", "+" + GameController.FreeDiamondsReward.ToString(System.Globalization.CultureInfo.InvariantCulture), 40f, new Vector2(130f, 70f), new Vector2(30f, 0f));
        reward.Bold = true;
        ui.playRewardedVideoButton = videoButton;
        ui.shopButton = shop;

        // in the day's game the shop and the video are gone: the note beside the best score says why
        var dailyNote = UiFactory.Text(bar, "DailyNote", GameController.DailyNote, 24f, new Vector2(340f, 84f), Place.At(878f, 1584f), Theme.Gold);
        dailyNote.Element.SetActive(false);
        ui.dailyNote = dailyNote;

        // the score has its row to itself and shrinks to fit the row's width at any length
        var score = UiFactory.Node(bar, "Score", new Vector2(ScoreWidth, 150f), Place.At(540f, 1700f));
        var scoreLabel = UiFactory.Text(score, "ScoreText", "0", ScreenLook.ScoreSize, new Vector2(ScoreWidth, 150f));
        scoreLabel.Bold = true;
        scoreLabel.WordWrap = false;
        scoreLabel.ShrinkToFit = true;
        ui.score = score;

        // the day's game beside the best score, the other score a player measures up to
        var daily = UiFactory.Node(bar, "DailyButton", new Vector2(190f, 64f), Place.At(190f, 1584f));
        var dailyFace = UiFactory.Panel(daily, "Face", new Vector2(190f, 64f), ScreenLook.Pill, 32f);
        dailyFace.GradientBottom = Theme.AccentDark;
        var dailyButton = daily.AddComponent<Button>();
        dailyButton.OnClick.AddListener(ui.OnDailyButtonClick);
        UiFactory.Text(daily, "Label", "Daily", 40f, new Vector2(170f, 60f)).Bold = true;

        var best = HudParts.Pill(bar, "BestScore", new Vector2(300f, 64f), Place.At(540f, 1584f), ScreenLook.Pill).Element;
        UiFactory.Icon(best, "Trophy", "trophy", new Vector2(40f), Theme.Gold, new Vector2(-112f, 0f));
        var high = UiFactory.Text(best, "HighScore", "0", 40f, new Vector2(210f, 60f), new Vector2(16f, 0f), Theme.Gold);
        high.Bold = true;
        high.WordWrap = false;
        high.ShrinkToFit = true;
        ui.highScore = high;

        bar.SetActive(false);
        ui.topContainer = bar;
    }

    private static void PowerUps(Element root, UIController ui, GameController game)
    {
        var row = Place.Layer(root, "PowerUps");
        var hammer = HudParts.GlyphButton(row, "HammerButton", HammerIcon.Glyph, ScreenLook.PowerUpDiameter, HammerIcon.Disc, Place.At(130f, 330f));
        hammer.OnClick.AddListener(game.OnHummerButtonClick);
        Shortcut(hammer, Key.H);
        ui.hammerCostText = HudParts.PriceTag(row, "HammerPrice", Place.At(130f, 232f));

        var swap = HudParts.GlyphButton(row, "SwapButton", "swap", ScreenLook.PowerUpDiameter, ScreenLook.SwapButton, Place.At(300f, 330f));
        swap.OnClick.AddListener(game.OnSwapButtonClick);
        Shortcut(swap, Key.X);
        ui.swapCostText = HudParts.PriceTag(row, "SwapPrice", Place.At(300f, 232f));

        // the button first and its price after, so the first label inside is the price; every
        // image in here fades between dim and full, so none of them is see-through by design
        var revert = Place.Layer(row, "ReturnPowerUp");
        var back = HudParts.GlyphButton(revert, "ReturnButton", "return", ScreenLook.PowerUpDiameter, ScreenLook.ReturnButton, Place.At(942f, 330f), ringed: false);
        back.OnClick.AddListener(game.OnReturnBlockButtonClick);
        Shortcut(back, Key.Back);
        back.Interactable = false;

        // the face takes the colour of the block it would take back, so it is drawn flat in it
        back.Element.GetComponent<Image>()!.GradientBottom = null;
        HudParts.PriceTag(revert, "ReturnPrice", Place.At(942f, 232f));
        revert.SetActive(false);
        ui.revertContainer = revert;
    }

    private static void ModeOverlays(Element root, UIController ui, GameController game, Board board)
    {
        var layer = Place.Layer(root, "ModeLayer");

        // the shades catch the pointer, so nothing else is pressed while a power-up is armed
        var topFade = UiFactory.Node(layer, "TopFade", new Vector2(1080f, 392f), Place.At(540f, 1724f)).AddComponent<Image>();
        topFade.Color = ScreenLook.ModeShade;
        topFade.GradientBottom = ScreenLook.ModeShade with { A = 0.55f };
        topFade.Element.SetActive(false);
        ui.topFade = topFade.Element;

        var back = UiFactory.Node(layer, "HammerBack", new Vector2(1080f, 448f), Place.At(540f, 224f)).AddComponent<Image>();
        back.Color = ScreenLook.ModeShade with { A = 0.55f };
        back.GradientBottom = ScreenLook.ModeShade;
        back.Element.SetActive(false);
        ui.hammerBack = back.Element;

        // the hammer itself and the swap mark stand at the head of their hints
        ui.hammerContainer = Hint(layer, "HammerHint", "Tap a block to smash it");
        ui.swapContainer = Hint(layer, "SwapHint", "Pick two blocks to swap them");

        var swapIcon = UiFactory.Icon(layer, "SwapMark", "swap", new Vector2(110f), ScreenLook.SwapButton, Place.At(HammerHome.X, HammerHome.Y));
        swapIcon.Element.SetActive(false);
        ui.swap = swapIcon.Element;

        ui.cancelHammerButton = CancelButton(layer, "CancelHammerButton", game.OnCancelHammerButtonClick);
        ui.cancelSwapButton = CancelButton(layer, "CancelSwapButton", game.OnCancelSwapButtonClick);

        // the hammer flies from here to the block it strikes, over the mode's shade; it is
        // dressed as the HUD's hammer, so the player sees the one hammer they pressed
        var hammer = board.Element.Find("Hammer") ?? throw new InvalidOperationException("The board has no hammer");
        HammerIcon.Dress(hammer, hammer.GetComponent<Image>() ?? hammer.AddComponent<Image>());
        hammer.SetParent(layer);
        hammer.AnchoredPosition = Place.At(HammerHome.X, HammerHome.Y);
        ui.hammer = hammer;
    }

    private static Element Hint(Element layer, string name, string text)
    {
        var card = HudParts.Pill(layer, name, new Vector2(900f, 150f), Place.At(540f, 1700f), Theme.Card).Element;
        var label = UiFactory.Text(card, "Text", text, 50f, new Vector2(680f, 120f), new Vector2(70f, 0f));
        label.Bold = true;
        label.WordWrap = false;
        label.ShrinkToFit = true;
        card.SetActive(false);
        return card;
    }

    private static Element CancelButton(Element layer, string name, Action onClick)
    {
        // over the next-block pad in the middle of the power-up row, covering it edge to edge
        // and clear of the swap and the return button
        var button = UiFactory.Button(layer, name, "Cancel", new Vector2(330f, 188f), ScreenLook.Cancel, Place.At(602f, 300f));
        button.OnClick.AddListener(onClick);

        // the mode's shade covers the settings button, so Escape reaches this one alone
        Shortcut(button, Key.Escape);
        var sound = button.Element.AddComponent<ButtonSound>();
        sound.soundId = "button_click";
        button.Element.SetActive(false);
        return button.Element;
    }

    /// <summary>A key that presses the button whenever a click on it would reach it.</summary>
    private static void Shortcut(Button button, Key key) => button.Element.AddComponent<KeyShortcut>().Key = key;

    private static Element DiamondTemplate()
    {
        var e = new Element("FlyingDiamond") { SizeDelta = new Vector2(72f) };
        var image = e.AddComponent<Image>();
        image.Sprite = Sprite.Glyph("diamond");
        image.Color = Theme.Diamond;
        image.RaycastTarget = false;
        return e;
    }
}
