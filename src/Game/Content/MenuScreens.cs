using System.Globalization;
using System.Numerics;
using Silverback.Game.Menu;
using Silverback.Platform.Animation;
using Silverback.Platform.Engine;
using Silverback.Platform.Rendering;
using Silverback.Platform.UI;
using Silverback.Game.Levels;
using static Silverback.Game.Content.UiTheme;

namespace Silverback.Game.Content;

/// <summary>The menu's screens: tap to start, home, the gorilla shop and the level select.</summary>
public sealed partial class MenuScene
{
    /// <summary>The chapter names the level select shows for the highest open level (three levels each, the last alone).</summary>
    public static readonly string[] Chapters =
    [
        "CHAPTER 1 · THE CLEARING", "CHAPTER 2 · RIVER BANKS", "CHAPTER 3 · THE DEEP WOODS", "CHAPTER 4 · STONE VALLEY",
        "CHAPTER 5 · THE SWAMP", "CHAPTER 6 · THE HIGHLANDS", "FINALE · THE GOBLIN KING",
    ];

    private static readonly string[] ShopNames = ["BLACKBACK", "SILVERBACK", "GOLDEN KING"];
    private GameObject _loading = null!;

    private void BuildTapToStart()
    {
        // the whole screen is the button; it draws nothing itself
        var tap = UIFactory.CreateButton(_canvas, "TapToStart", "", Centre, Vector2.Zero, Vector2.Zero, null, new Color(0f, 0f, 0f, 0f));
        tap.rectTransform.Stretch();
        Label(tap, "TapTitle", "SILVERBACK", TopCentre, A(0, -150), A(1000, 130), 110f, Gold, outline: true).bold = true;
        Label(tap, "TapSubtitle", "KING OF THE JUNGLE", TopCentre, A(0, -255), A(800, 50), 34f, outline: true);
        Label(tap, "TapHint", "TAP TO START", BottomCentre, A(0, 110), A(700, 60), 40f, outline: true).gameObject.AddComponent<TextBlink>();
        _menu.taptoStartPanel = tap.gameObject;
        tap.onClick.AddListener(_menu.startFirstTIme);
        // the menu's own operation leaves this screen up; the tap itself takes it away
        tap.onClick.AddListener(() => _menu.taptoStartPanel.SetActive(false));
    }

    private void BuildHomePanel()
    {
        var home = UIFactory.CreateRect(_canvas, "HomePanel", Centre, Vector2.Zero, Vector2.Zero).Stretch();
        var anim = home.gameObject.AddComponent<Animator>();
        anim.enabled = false;
        home.gameObject.AddComponent<PanelIntro>();
        _menu.HomePanel = home.gameObject;

        BuildHomeScreen(home);
        BuildShop(home);
        BuildLevelSelect(home);

        // the balance shows on every screen of the panel
        var bar = UIFactory.CreatePanel(home, "CoinBar", TopRight, A(-24, -24), A(230, 60), PanelColor);
        bar.roundness = 0.5f;
        var banana = UIFactory.CreatePanel(bar, "CoinIcon", new Vector2(0f, 0.5f), A(34, 0), A(40, 40), Gold);
        banana.sprite = "banana";
        banana.raycastTarget = false;
        var coins = Label(bar, "CoinDisplay", "0", new Vector2(1f, 0.5f), A(-22, 0), A(150, 50), 32f, Gold);
        coins.alignment = TextAnchor.MiddleRight;
        coins.bold = true;
        _menu.CoinDisplay = coins;

        home.gameObject.SetActive(false);
    }

    private void BuildHomeScreen(RectTransform panel)
    {
        var screen = UIFactory.CreateRect(panel, "Home", Centre, Vector2.Zero, Vector2.Zero).Stretch();
        _screens.home = screen.gameObject;
        var title = Label(screen, "HomeTitle", "SILVERBACK", TopLeft, A(60, -40), A(700, 110), 88f, Gold, outline: true);
        title.alignment = TextAnchor.MiddleLeft;
        title.bold = true;

        var column = UIFactory.CreatePanel(screen, "HomeButtons", TopLeft, A(48, -170), A(380, 520), PanelColor with { a = 0.55f });
        column.roundness = 0.08f;
        var play = Btn(column, "HomePlay", "PLAY", TopCentre, A(0, -20), A(330, 84), _screens.ShowShop, Good, 38f);
        play.preferredFocus = true;
        Btn(column, "SettingsButton", "SETTINGS", TopCentre, A(0, -124), A(330, 60), _screens.OpenSettings);
        var sound = Btn(column, "SoundButton", "SOUND: ON", TopCentre, A(0, -196), A(330, 60), _menu.Volume);
        _screens.soundLabel = sound.GetComponentInChildren<Text>()!;
        Btn(column, "RateButton", "RATE THE GAME", TopCentre, A(0, -268), A(330, 60), _menu.Rate);
        Btn(column, "PrivacyButton", "PRIVACY POLICY", TopCentre, A(0, -340), A(330, 60), _menu.privacyPolicyLink);
        Btn(column, "ExitButton", "EXIT", TopCentre, A(0, -420), A(330, 60), _menu.exit, new Color(0.45f, 0.16f, 0.14f, 0.95f));
    }

    private void BuildShop(RectTransform panel)
    {
        var screen = UIFactory.CreateRect(panel, "Shop", Centre, Vector2.Zero, Vector2.Zero).Stretch();
        _screens.shop = screen.gameObject;
        Label(screen, "ShopTitle", "CHOOSE YOUR GORILLA", TopCentre, A(0, -50), A(900, 80), 56f, Gold, outline: true).bold = true;

        int[] prices = [0, GorillaShop.SilverGorillaPrice, GorillaShop.GoldenGorillaPrice];
        for (int k = 0; k < 3; k++)
        {
            float x = (k - 1) * 330f;
            var card = UIFactory.CreatePanel(screen, "Card" + (k + 1), BottomCentre, A(x, 30), A(290, 200), PanelColor);
            card.roundness = 0.15f;
            Label(card, "CardName" + (k + 1), ShopNames[k], TopCentre, A(0, -14), A(270, 40), 30f, Color.white).bold = true;
            string info = k == 0 ? "Your first gorilla" : prices[k].ToString(CultureInfo.InvariantCulture) + " bananas";
            Label(card, "CardPrice" + (k + 1), info, TopCentre, A(0, -56), A(270, 34), 24f, k == 0 ? new Color(0.8f, 0.8f, 0.8f) : Gold);
            // what the gorilla brings to a fight
            var (health, blow, roar) = Balance.Gorilla(k);
            Label(card, "CardStats" + (k + 1), string.Create(CultureInfo.InvariantCulture, $"HEALTH {health}  BLOW {blow}  ROAR {roar}"), TopCentre, A(0, -92), A(280, 28), 18f, new Color(0.85f, 0.92f, 1f));
            int index = k;
            var select = Btn(card, "Select" + (k + 1), "SELECT", BottomCentre, A(0, 16), A(230, 60), () => _screens.PickGorilla(index), Good, 28f);
            if (k == 0)
            {
                select.preferredFocus = true;
                continue;
            }
            var buy = Btn(card, "Buy" + (k + 1), "BUY", BottomCentre, A(0, 16), A(230, 60), k == 1 ? _menu.UnlockGorilla2 : _menu.UnlockGorilla3, Accent, 28f);
            if (k == 1)
            {
                _menu.unlockButton2 = buy.gameObject;
                _menu.next2 = select.gameObject;
            }
            else
            {
                _menu.unlockButton3 = buy.gameObject;
                _menu.next3 = select.gameObject;
            }
        }
        Btn(screen, "ShopBack", "BACK", TopLeft, A(24, -24), A(170, 60), _screens.ShowHome);
    }

    private void BuildLevelSelect(RectTransform panel)
    {
        var screen = Cover(panel, "LevelSelect", 0.55f);
        screen.raycastTarget = false;
        _screens.levelSelect = screen.gameObject;
        var locks = screen.gameObject.AddComponent<Lock_Levels>();
        Label(screen, "LevelTitle", "SELECT LEVEL", TopCentre, A(0, -40), A(800, 80), 56f, Gold, outline: true).bold = true;
        for (int c = 0; c < Chapters.Length; c++)
        {
            var chapter = Label(screen, "Category" + (c + 1), Chapters[c], TopCentre, A(0, -112), A(900, 44), 30f, Color.white, outline: true);
            chapter.gameObject.SetActive(false);
            locks.setTrue[c] = chapter.gameObject;
        }

        for (int k = 0; k < LevelCatalogue.Count; k++)
        {
            int row = k / 7, col = k % 7;
            int inRow = row < 2 ? 7 : LevelCatalogue.Count - 14;
            float x = (col - (inRow - 1) * 0.5f) * 150f;
            float y = 120f - row * 140f;
            var info = LevelCatalogue.Levels[k];
            // each button says what its level calls itself: the boss levels count only the
            // bosses ("Level 4" is the fifth button), a hunt is a bonus
            var button = Btn(screen, "Level" + (k + 1), LevelSelectLabel(info), Centre, A(x, y - 20), A(124, 112),
                null, info.IsBonus ? new Color(0.42f, 0.3f, 0.12f, 0.95f) : ButtonColor, info.IsBonus ? 26f : 44f);
            button.interactable = false;
            var label = button.GetComponentInChildren<Text>()!;
            label.bold = true;
            if (info.IsBonus)
            {
                label.rectTransform.Stretch(0f, 20f, 0f, 0f);
                Label(button, "Hunt" + (k + 1), "HUNT", BottomCentre, A(0, 6), A(120, 26), 18f, Gold);
            }
            var manager = button.gameObject.AddComponent<LevelManager>();
            manager.lvlNbr = k + 1;
            button.onClick.AddListener(manager.LevelButton);
            // a locked level shows only its lock
            var cover = UIFactory.CreatePanel(button, "Lock" + (k + 1), Centre, Vector2.Zero, Vector2.Zero, new Color(0.1f, 0.11f, 0.13f, 1f));
            cover.rectTransform.Stretch();
            cover.roundness = 0.3f;
            cover.raycastTarget = false;
            var lockIcon = UIFactory.CreatePanel(cover, "LockIcon" + (k + 1), Centre, Vector2.Zero, A(54, 54), new Color(0.8f, 0.8f, 0.84f, 1f));
            lockIcon.sprite = "lock";
            lockIcon.raycastTarget = false;
            locks.LevelButton[k] = button;
            locks.LockImage[k] = cover.gameObject;
            locks.levelAnimation[k] = Highlight(button.gameObject);
            _levelManagers.Add(manager);
        }
        Btn(screen, "LevelBack", "BACK", TopLeft, A(24, -24), A(170, 60), _screens.ShowShop);
        screen.gameObject.SetActive(false);
    }

    private readonly List<LevelManager> _levelManagers = new();

    /// <summary>A level button's text: the boss level's own number, or BONUS for a hunt.</summary>
    public static string LevelSelectLabel(LevelInfo info) =>
        info.IsBonus ? "BONUS" : info.ShownNumber.ToString(CultureInfo.InvariantCulture);
}
