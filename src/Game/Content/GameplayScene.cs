using System.Numerics;
using Silverback.Game.Camera;
using Silverback.Game.Levels;
using Silverback.Game.Menu;
using Silverback.Game.Session;
using Silverback.Platform.Engine;
using Silverback.Platform.Physics;
using Silverback.Platform.Rendering;

namespace Silverback.Game.Content;

/// <summary>
/// The gameplay scene (build index 1): one arena holding the content of all nineteen levels,
/// each under its own inactive stage object, the three gorillas, and every panel of a level.
/// Each part is made by its own builder from what was made before it; the order below is the
/// order objects are found in and random numbers are drawn in.
/// </summary>
public static class GameplayScene
{
    public const int BuildIndex = SceneIndex.Gameplay;
    public const float ArenaSize = 220f;

    /// <summary>Where the bosses wait: the middle of the arena.</summary>
    public static readonly Vector3 ArenaCentre = new(0f, 0f, 10f);

    /// <summary>Layers of the scene: obstacles on the default layer, the gorillas on 2 (rays pass them), the characters on 9.</summary>
    public const int ObstacleLayer = 0;
    public const int CharacterLayer = 9;

    /// <summary>The three playable gorillas: the classic, the silver and the golden one.</summary>
    public static readonly (string Name, uint Fur, uint Skin)[] GorillaLooks =
    [
        // black, silver and golden, each far from the others and from every boss's colours
        ("Gorilla", 0x17171C, 0x4A4240),
        ("SilverGorilla", 0xC4C9D2, 0x55484A),
        ("GoldenGorilla", 0xF0B21E, 0x7A4E26),
    ];

    // each control names the player's key and its pad button, so either can be learnt from the screen
    public static string AttackLabel(KeyBindings keys) => "ATTACK\n[" + keys.Hint(InputActions.Attack) + "]";
    public static string RunLabel(KeyBindings keys) => "RUN\n[" + keys.Hint(InputActions.Sprint) + "]";
    public static string RunningLabel(KeyBindings keys) => "RUNNING\n[" + keys.Hint(InputActions.Sprint) + "]";
    public static string RoarLabel(KeyBindings keys) => "ROAR\n[" + keys.Hint(GameActions.Roar) + "]";
    public static string DodgeLabel(KeyBindings keys) => "DODGE\n[" + keys.Hint(InputActions.Dodge) + "]";
    public static string LockOnLabel(KeyBindings keys) => "LOCK ON\n[" + keys.Hint(GameActions.LockOn) + "]";
    public static string SmashLabel(KeyBindings keys) => "SMASH!\n[" + keys.Hint(GameActions.LockOn) + "]";
    public static string CancelLabel(KeyBindings keys) => "CANCEL [" + keys.Hint(GameActions.Cancel) + "]";
    public static string ReviveLabel(KeyBindings keys) => $"REVIVE: {Balance.ReviveCost} coins  [" + keys.Hint(GameActions.Revive) + "]";
    public const string NotEnoughText = "Not enough coins: a revive needs more than 5";

    public static void Build(Runtime rt)
    {
        LevelContent.Check();
        var managers = new GameObject(rt, "GameManagers");
        var gpm = managers.AddComponent<GamePlayManager>();
        var sm = managers.AddComponent<StageManager>();
        gpm.SM = sm;

        AdsContent.CreateController(rt);

        var weather = WeatherBuilder.Build(rt, sm);
        var gorillas = GorillaBuilder.Build(rt, gpm, sm);
        var cameraRig = CameraBuilder.Build(rt, gpm, gorillas);
        var stages = StageBuilder.Build(rt, sm, () => gpm.onComplete());
        AudioBuilder.Build(rt, gpm, sm, stages);
        var hud = HudBuilder.Build(rt, gpm, sm);
        var panels = PanelsBuilder.Build(rt, gpm, sm, hud);
        EffectsBuilder.BuildDamageNumbers(rt, [.. gorillas.Hits, .. stages.Hits]);
        HudBuilder.PoisonWarning(hud.Ui, weather.Poison);
        var wildlife = WildlifeBuilder.Build(rt, stages, hud.Ui, cameraRig);
        panels.Shortcuts.introRunning = wildlife.IntroRunning;
        CombatWiring.Wire(rt, gpm, sm, gorillas, stages, hud, panels);
    }

    /// <summary>Trees and rocks block the gorilla (except during a lock-on attack, which passes them).</summary>
    public static void MakeObstacle(GameObject go, bool tree)
    {
        go.layer = ObstacleLayer;
        var c = go.AddComponent<CapsuleCollider>();
        c.radius = tree ? 0.35f : 0.9f;
        c.height = tree ? 3.2f : 1.6f;
        c.center = new Vector3(0f, c.height * 0.5f, 0f);
        var model = go.GetComponent<ModelRenderer>()?.model;
        if (model != null) go.AddComponent<CameraBlocker>().Fit(model, canFall: false);
    }

    /// <summary>The trigger that drains whoever stands in the water (a metre deep, from just under the surface).</summary>
    public static void MakeWaterHazard(GameObject go, Vector2 size)
    {
        var volume = go.AddComponent<BoxCollider>();
        volume.isTrigger = true;
        volume.size = new Vector3(size.X, 2f, size.Y);
        volume.center = new Vector3(0f, -0.6f, 0f);
    }
}
