using System.Numerics;
using Silverback.Game.Ads;
using Silverback.Game.Menu;
using Silverback.Platform.Engine;
using Silverback.Platform.Rendering;
using Silverback.Platform.UI;

namespace Silverback.Game.Content;

/// <summary>
/// The main menu scene (build index 0). For now a title and a way back into the levels;
/// the gorilla shop and the level select grow here.
/// </summary>
public static class MenuScene
{
    public const int BuildIndex = SceneIndex.MainMenu;

    public static void Build(Runtime rt)
    {
        new GameObject(rt, "GoogleAdMobController").AddComponent<GoogleAdMobControllerM>();
        var cam = new GameObject(rt, "Main Camera") { tag = "MainCamera" };
        cam.AddComponent<Platform.Engine.Camera>();
        cam.transform.position = new Vector3(0, 3, -8);
        cam.transform.LookAt(new Vector3(0, 1.5f, 0));
        new GameObject(rt, "Sun").AddComponent<Light>();
        var gorilla = new GameObject(rt, "MenuGorilla");
        gorilla.transform.rotation = MathEx.Euler(0, 200, 0);
        var (_, fur, skin) = GameplayScene.GorillaLooks[0];
        gorilla.AddComponent<ModelRenderer>().model = Models.Gorilla("MenuGorilla", Color.FromHex(fur), Color.FromHex(skin));

        var canvas = UIFactory.CreateCanvas(rt, "MenuCanvas");
        var title = UIFactory.CreateText(canvas, "Title", "SILVERBACK", new Vector2(0.5f, 1f), new Vector2(0, -60), new Vector2(900, 110), 84f);
        title.color = Color.FromHex(0xF2C230);
        title.outline = true;
        var menu = canvas.gameObject.AddComponent<MainMenuManager>();
        menu.coinText = UIFactory.CreateText(canvas, "CoinText", "", new Vector2(1f, 1f), new Vector2(-30, -30), new Vector2(300, 40), 30f, TextAnchor.MiddleRight);
        UIFactory.CreateButton(canvas, "PlayButton", "PLAY", new Vector2(0.5f, 0f), new Vector2(0, 80), new Vector2(280, 72), menu.PlayLastLevel, Color.FromHex(0x3FA34D), 34f);
    }
}
