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

    private int _shownMinutes = int.MinValue;
    private int _shownSeconds = int.MinValue;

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
        int minutes = (int)startTime / 60;
        float seconds = startTime % 60f;
        SetText(minutes, seconds);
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

    /// <summary>"m:s" with no padding; rebuilt only when a figure changes.</summary>
    private void SetText(int minutes, float seconds)
    {
        int s = (int)Math.Round(Math.Max(0f, seconds), MidpointRounding.AwayFromZero);
        if (s == _shownSeconds && minutes == _shownMinutes) return;
        _shownMinutes = minutes;
        _shownSeconds = s;
        timeText.text = Format(minutes, seconds);
    }

    /// <summary>The last frame overshoots below zero; the clock stops at "0:0", never "0:-0".</summary>
    internal static string Format(int minutes, float seconds) =>
        Math.Max(0, minutes).ToString(CultureInfo.InvariantCulture) + ":" + Math.Max(0f, seconds).ToString("f0", CultureInfo.InvariantCulture);
}
