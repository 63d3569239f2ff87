using System.Globalization;
using Silverback.Game.Animals;
using Silverback.Platform.Engine;
using Silverback.Platform.UI;

namespace Silverback.Game.Session;

/// <summary>The countdown of a bonus level: when it runs out the level is complete.</summary>
public class Timer : Behaviour
{
    public Text timeText = null!;
    public GamePlayManager game = null!;
    public float startTime;
    public bool stop;
    public bool timeover;

    /// <summary>When the countdown ran out: the kills, and what each paid (0 before).</summary>
    public int KillsAtEnd { get; private set; }
    public int RewardPerKill { get; private set; }

    protected override void Start()
    {
        stop = false;
        timeover = false;
    }

    protected override void Update() => time();

    private void time()
    {
        if (timeover) return;
        startTime -= Platform.Engine.Time.deltaTime;
        SetText(startTime);
        // a hunt that ends while the gorilla lies dead ends once it is revived, not before
        if (startTime <= 0f && !stop && game.Result != LevelResult.Failed)
        {
            stop = true;
            game.onComplete();
            KillsAtEnd = BonusAnimal.Kill;
            RewardPerKill = GamePlayManager.Reward;
            GamePlayManager.Reward *= BonusAnimal.Kill;
            timeover = true;
        }
    }

    private int _shown = int.MinValue;

    /// <summary>Rebuilt only when the shown whole second changes.</summary>
    private void SetText(float remaining)
    {
        int whole = WholeSeconds(remaining);
        if (whole == _shown) return;
        _shown = whole;
        timeText.text = Format(remaining);
    }

    // the remaining time rounded once to whole seconds, and the minutes taken from that: rounding
    // the seconds alone showed "0:60" for the last half second of every minute
    private static int WholeSeconds(float remaining) => (int)Math.Round(Math.Max(0f, remaining), MidpointRounding.AwayFromZero);

    /// <summary>"m:s" with no padding (59.6 s is "1:0"); the last frame overshoots below zero and shows "0:0".</summary>
    internal static string Format(float remaining)
    {
        int whole = WholeSeconds(remaining);
        return (whole / 60).ToString(CultureInfo.InvariantCulture) + ":" + (whole % 60).ToString(CultureInfo.InvariantCulture);
    }
}
