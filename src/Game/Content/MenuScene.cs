/*
 * Builds the menu scene from code in one pass. Build makes a builder whose fields carry the
 * canvas, the managers and the gorillas from one step to the next, and BuildAll runs the steps in
 * order: the world, the managers, the screens, the layers over them, and the sound last. The order
 * matters, since later steps read what earlier ones stored: the screens receive the gorillas that
 * BuildWorld made, and the loading screen is handed to the managers that the level select made.
 */
using System.Numerics;
using Silverback.Game.Menu;
using Silverback.Platform.Animation;
using Silverback.Platform.Audio;
using Silverback.Platform.Engine;
using Silverback.Platform.Rendering;
using Silverback.Platform.UI;
using Silverback.Platform.World;

namespace Silverback.Game.Content;

/// <summary>
/// The main menu scene (build index 0): the three gorillas in a jungle clearing, the
/// tap-to-start screen, the home panel with the shop, the level select, the settings, the
/// loading screen and the notices. The screens are built in the other MenuScene files.
/// </summary>
public sealed partial class MenuScene
{
    public const int BuildIndex = SceneIndex.MainMenu;

    /// <summary>Where the shop lines the gorillas up, and where the chosen one stands on the home screen.</summary>
    public static readonly Vector3[] ShopPositions = [new(-3f, 0f, 0f), new(0f, 0f, 0f), new(3f, 0f, 0f)];
    public static readonly Vector3 HomePosition = new(1.9f, 0f, -0.6f);


    private readonly Runtime _rt;
    private MainMenuManager _menu = null!;
    private MenuScreens _screens = null!;
    private Canvas _canvas = null!;
    private readonly GameObject[] _gorillas = new GameObject[3];
    private MenuKit _kit = null!;

    /// <summary>The screens opened over the home panel, in Back's order: each lies over the ones before it.</summary>
    public static MenuOverlay[] Overlays() => [new SettingsOverlay(), new ControlsOverlay()];

    private MenuScene(Runtime rt) => _rt = rt;

    public static void Build(Runtime rt) => new MenuScene(rt).BuildAll();

    private void BuildAll()
    {
        AdsContent.CreateController(_rt);
        BuildWorld();

        _canvas = UIFactory.CreateCanvas(_rt, "MenuCanvas");
        _canvas.keyboardNavigation = true;
        _menu = _canvas.gameObject.AddComponent<MainMenuManager>();
        _menu.unlockAmount2 = GorillaShop.SilverGorillaPrice;
        _menu.unlockAmount3 = GorillaShop.GoldenGorillaPrice;
        _menu.storeUrl = GorillaShop.StoreUrl;
        _menu.privacyPolicyUrl = GorillaShop.PrivacyPolicyUrl;
        _screens = _canvas.gameObject.AddComponent<MenuScreens>();
        _screens.menu = _menu;
        _screens.gorillas = _gorillas;
        _screens.shopPositions = ShopPositions;
        _screens.homePosition = HomePosition;
        // Comes after the canvas and both managers, which it takes as they are at this moment.
        // Overlays() makes new objects on each call, so this single call lets the opening buttons
        // and the built panels share the same ones.
        _kit = new MenuKit(_canvas, _menu, _screens, Overlays());

        BuildTapToStart();
        // The home panel can place opening buttons before their panels exist, because a button
        // asks for its screen by name only when clicked. The panels come after it so that they lie
        // over it.
        BuildHomePanel();
        _kit.BuildAll();
        BuildNotice();
        BuildQuitQuestion();
        BuildLoading();
        BuildLoadingAds();
        BuildSound();
    }

    /// <summary>The menu's music and the click of its buttons, through the settings' mixer groups.</summary>
    private void BuildSound()
    {
        var go = new GameObject(_rt, "MenuAudio");
        var music = go.AddComponent<AudioSource>();
        music.clip = Sounds.MenuMusic;
        music.loop = true;
        music.volume = 0.7f;
        music.outputAudioMixerGroup = Mixers.Of(_rt).MusicGroup;
        var click = go.AddComponent<AudioSource>();
        click.clip = Sounds.Click;
        click.playOnAwake = false;
        click.volume = 0.6f;
        click.outputAudioMixerGroup = Mixers.Of(_rt).EffectsGroup;
        go.AddComponent<ButtonClicks>().click = click;
    }

    // ---- the world behind the menu -------------------------------------------------------

    private void BuildWorld()
    {
        var cam = new GameObject(_rt, "Main Camera") { tag = "MainCamera" };
        var camera = cam.AddComponent<Platform.Engine.Camera>();
        camera.farClipPlane = 120f;
        cam.transform.position = new Vector3(0f, 2.3f, -6.4f);
        cam.transform.LookAt(new Vector3(0f, 1.2f, 0f));
        new GameObject(_rt, "Sun").AddComponent<Light>();
        var look = new GameObject(_rt, "Look").AddComponent<RenderSettings>();
        look.fog = true;
        look.fogStartDistance = 25f;
        look.fogEndDistance = 90f;
        look.skyColor = new Color(0.5f, 0.72f, 0.9f);

        var ground = new GameObject(_rt, "Clearing");
        ground.transform.position = new Vector3(-40f, 0f, -30f);
        var terrain = ground.AddComponent<Terrain>();
        terrain.size = new Vector2(80f, 80f);
        terrain.bands.Clear();
        terrain.bands.Add(new TerrainBand(1.5f, Color.FromHex(0x4F8A34)));
        terrain.bands.Add(new TerrainBand(1e9f, Color.FromHex(0x3D6E2C)));
        terrain.Generate(41, static (x, z) =>
        {
            // flat where the gorillas stand, rising into hills behind them
            float back = Math.Clamp((z - 38f) / 25f, 0f, 1f);
            // Squaring lets the slope start level at z = 38, and the ripple is scaled by back too,
            // so the flat part stays exactly 0. At z = 50.5 back is 0.5, which gives a hill of 1.5
            // plus a ripple of at most 0.2.
            return back * back * 6f + 0.4f * MathF.Sin(x * 0.3f) * MathF.Cos(z * 0.25f) * back;
        });

        var trees = new GameObject(_rt, "Trees");
        for (int k = 0; k < 14; k++)
        {
            var t = new GameObject(_rt, "Tree");
            t.transform.SetParent(trees.transform, false);
            // The remainders scatter the trees the same way on each run. Tree 0 stands at x = -13,
            // z = 10.25 and tree 13 at x = 13.6, z = 12.6; the share of |x| pushes the outer trees
            // further back.
            float x = -13f + k * 2f + (k % 3) * 0.6f;
            float z = 7f + (k % 4) * 2.2f + MathF.Abs(x) * 0.25f;
            t.transform.position = new Vector3(x, 0f, z);
            float s = 1.1f + (k % 5) * 0.18f;
            t.transform.localScale = new Vector3(s, s, s);
            t.AddComponent<ModelRenderer>().model = Models.Tree(Color.Lerp(Color.FromHex(0x2F6B2A), Color.FromHex(0x5C8F2E), (k % 4) / 3f));
        }
        for (int k = 0; k < 5; k++)
        {
            var r = new GameObject(_rt, "Rock");
            // x runs from -6 to 6.4 and z alternates between 3.5 and 5, which keeps the rocks
            // behind the gorillas and in front of the trees.
            r.transform.position = new Vector3(-6f + k * 3.1f, 0f, 3.5f + (k % 2) * 1.5f);
            r.transform.localScale = new Vector3(0.6f, 0.5f, 0.6f);
            r.AddComponent<ModelRenderer>().model = Models.Rock(Color.FromHex(0x7A7468));
        }

        for (int k = 0; k < _gorillas.Length; k++)
        {
            // k picks the same gorilla in the looks, the shop positions and the shop's cards, so
            // these must keep one order.
            var (name, fur, skin) = GameplayScene.GorillaLooks[k];
            var g = new GameObject(_rt, "Menu" + name);
            g.transform.position = ShopPositions[k];
            // Models face +Z, so a half turn points them at the camera.
            g.transform.rotation = MathEx.Euler(0f, 180f, 0f);
            g.AddComponent<ModelRenderer>().model = Models.Gorilla(name, Color.FromHex(fur), Color.FromHex(skin));
            g.AddComponent<Animator>().runtimeAnimatorController = Animations.Gorilla();
            g.AddComponent<Turntable>().degreesPerSecond = 12f + k * 3f;
            _gorillas[k] = g;
        }
    }

    // ---- small builders ------------------------------------------------------------------

    private static Animator Highlight(GameObject go)
    {
        var a = go.AddComponent<Animator>();
        a.runtimeAnimatorController = Animations.Highlight();
        // Starts off; BuildLevelSelect stores the returned animator in the slot of its level.
        a.enabled = false;
        go.AddComponent<Session.HighlightPulse>();
        return a;
    }
}
