/*
 * Builds the screens a player walks through before a level: the tap screen, then home, the gorilla
 * shop and the level select, the last three inside one home panel that is hidden as a whole. Their
 * buttons call the menu or the screens, and PLAY asks for the shop, not for a level. Level data
 * comes from the catalogue and ends up in parallel slots of the lock component, indexed by the
 * level's place in the catalogue. Each level button also gets a manager, which BuildLoading visits
 * later.
 */
using System.Globalization;
using System.Numerics;
using Silverback.Game.Menu;
using Silverback.Platform.Animation;
using Silverback.Platform.Engine;
using Silverback.Platform.Rendering;
using Silverback.Platform.UI;
using Silverback.Game.Levels;
using static Silverback.Game.Content.MenuKit;
using static Silverback.Game.Content.UiTheme;

namespace Silverback.Game.Content;

/// <summary>The menu's screens: tap to start, home, the gorilla shop and the level select.</summary>
public sealed partial class MenuScene
{
    /// <summary>The chapters' names on the level select, each over its levels (three each, the last alone).</summary>
    public static readonly (string Title, string Name)[] Chapters =
    [
        ("CHAPTER 1", "THE CLEARING"), ("CHAPTER 2", "RIVER BANKS"), ("CHAPTER 3", "THE DEEP WOODS"), ("CHAPTER 4", "STONE VALLEY"),
        ("CHAPTER 5", "THE SWAMP"), ("CHAPTER 6", "THE HIGHLANDS"), ("FINALE", "THE GOBLIN KING"),
    ];

    /// <summary>
    /// Indexed like the gorillas in the world: slot 0 is the one without a price.
    /// </summary>
    private static readonly string[] ShopNames = ["BLACKBACK", "SILVERBACK", "GOLDEN KING"];
    private GameObject _loading = null!;

    private void BuildTapToStart()
    {
        // the whole screen is the button; it draws nothing itself
        var tap = UIFactory.CreateButton(_canvas, "TapToStart", "", Centre, Vector2.Zero, Vector2.Zero, null, new Color(0f, 0f, 0f, 0f));
        tap.rectTransform.Stretch();
        // The texts are children of the tap button, so hiding it takes them away as well.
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

        // under PLAY: the opened screens' buttons, then sound, rate, privacy and EXIT a little
        // apart; more rows than fit at the usual pitch stand closer and thinner
        var openers = _kit.OpenersOn(MenuOverlay.Home);
        // The 4 counts the fixed buttons below: sound, rate, privacy and exit. A new one must
        // raise it, or the extra gap meant for the last row falls on the wrong button and the rows
        // outgrow their share of the column.
        int rows = openers.Count + 4;
        // Rows share 360 units, at most 72 each. Five rows still get 72; six get 60, so their
        // buttons are 48 high with 12 between them.
        float pitch = MathF.Min(72f, 360f / rows);
        // k counts down from the first row under PLAY, and only the last row drops 8 further. With
        // six rows, row 5 lies at -124 - 300 - 8 = -432.
        Vector2 Row(int k) => A(0, -124 - k * pitch - (k == rows - 1 ? 8 : 0));
        var size = A(330, pitch - 12f);
        for (int k = 0; k < openers.Count; k++) _kit.Opener(column, openers[k], TopCentre, Row(k), size);
        int at = openers.Count;
        var sound = Btn(column, "SoundButton", "SOUND: ON", TopCentre, Row(at), size, _menu.Volume);
        _screens.soundLabel = sound.GetComponentInChildren<Text>()!;
        Btn(column, "RateButton", "RATE THE GAME", TopCentre, Row(at + 1), size, _menu.Rate);
        Btn(column, "PrivacyButton", "PRIVACY POLICY", TopCentre, Row(at + 2), size, _menu.privacyPolicyLink);
        Btn(column, "ExitButton", "EXIT", TopCentre, Row(at + 3), size, _menu.exit, new Color(0.45f, 0.16f, 0.14f, 0.95f));
    }

    private void BuildShop(RectTransform panel)
    {
        var screen = UIFactory.CreateRect(panel, "Shop", Centre, Vector2.Zero, Vector2.Zero).Stretch();
        _screens.shop = screen.gameObject;
        Label(screen, "ShopTitle", "CHOOSE YOUR GORILLA", TopCentre, A(0, -50), A(860, 80), 56f, Gold, outline: true).bold = true;

        int[] prices = [0, GorillaShop.SilverGorillaPrice, GorillaShop.GoldenGorillaPrice];
        for (int k = 0; k < 3; k++)
        {
            float x = (k - 1) * 330f;
            var card = UIFactory.CreatePanel(screen, "Card" + (k + 1), BottomCentre, A(x, 30), A(310, 200), SolidPanel);
            card.roundness = 0.15f;
            Label(card, "CardName" + (k + 1), ShopNames[k], TopCentre, A(0, -14), A(270, 40), 30f, Color.white).bold = true;
            string info = k == 0 ? "Your first gorilla" : prices[k].ToString(CultureInfo.InvariantCulture) + " bananas";
            Label(card, "CardPrice" + (k + 1), info, TopCentre, A(0, -56), A(270, 34), 24f, k == 0 ? Muted : Gold);
            // what the gorilla brings to a fight
            var (health, blow, roar) = Balance.Gorilla(k);
            Label(card, "CardStats" + (k + 1), string.Create(CultureInfo.InvariantCulture, $"HEALTH {health}  BLOW {blow}  ROAR {roar}"), TopCentre, A(0, -92), A(300, 28), SmallestText, new Color(0.85f, 0.92f, 1f));
            // A for loop has one k for all its turns, so a callback that captured k would see its
            // final value, 3, on each card; the copy keeps this card's number.
            int index = k;
            var select = Btn(card, "Select" + (k + 1), "SELECT", BottomCentre, A(0, 16), A(230, 60), () => _screens.PickGorilla(index), Good, 28f);
            if (k == 0)
            {
                select.preferredFocus = true;
                continue;
            }
            // Sits on the same spot and has the same size as SELECT, so the two are meant to show
            // one at a time; the menu gets both objects below, under names that count from 1.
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

    // the level select's chapter cards: four over three, each a header over a row of its levels
    private const float CardWidth = 290f, CardHeight = 196f, CardGap = 22f, CardPad = 12f;
    private const float LevelWidth = 82f, LevelHeight = 100f, LevelGap = 10f, CardsTop = 140f;

    private void BuildLevelSelect(RectTransform panel)
    {
        var screen = Cover(panel, "LevelSelect", 0.55f);
        screen.raycastTarget = false;
        _screens.levelSelect = screen.gameObject;
        var locks = screen.gameObject.AddComponent<Lock_Levels>();
        Label(screen, "LevelTitle", "SELECT LEVEL", TopCentre, A(0, -30), A(800, 80), 56f, Gold, outline: true).bold = true;

        var cards = new Image[Chapters.Length];
        // Rounds up, so an odd count puts the extra card in the upper row: seven chapters give
        // four over three.
        int firstRow = (Chapters.Length + 1) / 2;
        for (int c = 0; c < Chapters.Length; c++)
        {
            int row = c < firstRow ? 0 : 1;
            int inRow = row == 0 ? firstRow : Chapters.Length - firstRow;
            int col = row == 0 ? c : c - firstRow;
            // Centres each row on its own count. Card 0 sits at x = -1.5 x 312 = -468, y = -140;
            // the last, third in a row of three, at x = 312, y = -358.
            var at = A((col - (inRow - 1) * 0.5f) * (CardWidth + CardGap), -CardsTop - row * (CardHeight + CardGap));
            // the chapter of the highest open level wears a gold frame: a gold card just behind it
            var frame = UIFactory.CreatePanel(screen, "Category" + (c + 1), TopCentre, at + A(0, 5), A(CardWidth + 10, CardHeight + 10), Gold);
            frame.roundness = 0.14f;
            frame.raycastTarget = false;
            frame.gameObject.SetActive(false);
            locks.setTrue[c] = frame.gameObject;
            var card = UIFactory.CreatePanel(screen, "Chapter" + (c + 1), TopCentre, at, A(CardWidth, CardHeight), SolidPanel);
            card.roundness = 0.12f;
            card.raycastTarget = false;
            Label(card, "ChapterTitle" + (c + 1), Chapters[c].Title, TopCentre, A(0, -10), A(CardWidth - 2 * CardPad, 26), SmallestText, Gold).bold = true;
            Label(card, "ChapterName" + (c + 1), Chapters[c].Name, TopCentre, A(0, -36), A(CardWidth - 2 * CardPad, 34), 26f).bold = true;
            cards[c] = card;
        }

        var placed = new int[Chapters.Length];
        var perChapter = new int[Chapters.Length];
        // Counts first, since centring a row needs its full size before its first button is
        // placed. Chapter is used as an index from 0, so a value outside the Chapters array would
        // throw.
        for (int k = 0; k < LevelCatalogue.Count; k++) perChapter[LevelCatalogue.Levels[k].Chapter]++;
        for (int k = 0; k < LevelCatalogue.Count; k++)
        {
            var info = LevelCatalogue.Levels[k];
            int c = info.Chapter;
            // placed[c]++ gives this button's place in its chapter and then moves on. Three levels
            // land at -92, 0 and 92, a lone one at 0.
            float x = (placed[c]++ - (perChapter[c] - 1) * 0.5f) * (LevelWidth + LevelGap);
            // each button says what its level calls itself: the boss levels count only the
            // bosses ("Level 4" is the fifth button), a hunt is a bonus
            var button = Btn(cards[c], "Level" + (k + 1), LevelSelectLabel(info), BottomCentre, A(x, CardPad + 2),
                A(LevelWidth, LevelHeight), null, info.IsBonus ? new Color(0.5f, 0.35f, 0.12f, 1f) : PanelButton, info.IsBonus ? 21f : 44f);
            button.interactable = false;
            // Taken before the HUNT text is added, so the search finds the button's own label.
            var label = button.GetComponentInChildren<Text>()!;
            label.bold = true;
            if (info.IsBonus)
            {
                label.rectTransform.Stretch(0f, 40f, 0f, 0f);
                Label(button, "Hunt" + (k + 1), "HUNT", BottomCentre, A(0, 14), A(LevelWidth, 26), SmallestText, Gold).bold = true;
            }
            var manager = button.gameObject.AddComponent<LevelManager>();
            // Counts all levels from 1 in catalogue order, bonuses included, so it can differ from
            // the number on the button: the button reading 4 has lvlNbr 5.
            manager.lvlNbr = k + 1;
            button.onClick.AddListener(manager.LevelButton);
            // a locked level shows only its lock
            var cover = UIFactory.CreatePanel(button, "Lock" + (k + 1), Centre, Vector2.Zero, Vector2.Zero, new Color(0.07f, 0.075f, 0.09f, 1f));
            // Fills the button and comes after its texts, so it hides them; the icon is its child,
            // so switching the cover off uncovers everything at once.
            cover.rectTransform.Stretch();
            cover.roundness = 0.3f;
            cover.raycastTarget = false;
            var lockIcon = UIFactory.CreatePanel(cover, "LockIcon" + (k + 1), Centre, Vector2.Zero, A(46, 46), new Color(0.62f, 0.64f, 0.68f, 1f));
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

    /// <summary>
    /// Filled in catalogue order by BuildLevelSelect and read by BuildLoading, which must therefore
    /// run later.
    /// </summary>
    private readonly List<LevelManager> _levelManagers = new();

    /// <summary>A level button's text: the boss level's own number, or BONUS for a hunt.</summary>
    public static string LevelSelectLabel(LevelInfo info) =>
        info.IsBonus ? "BONUS" : info.ShownNumber.ToString(CultureInfo.InvariantCulture);
}
