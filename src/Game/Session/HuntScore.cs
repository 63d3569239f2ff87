using System.Globalization;
using Silverback.Game.Animals;
using Silverback.Platform.Engine;
using Silverback.Platform.UI;

namespace Silverback.Game.Session;

/// <summary>The hunt's kills beside its countdown ("KILLS 7"), rewritten only when the count changes.</summary>
public class HuntScore : Behaviour
{
    public Text? text;
    private int _shown = -1;

    protected override void Update()
    {
        int kills = BonusAnimal.Kill;
        if (text == null || kills == _shown) return;
        _shown = kills;
        text.text = Label(kills);
    }

    internal static string Label(int kills) => "KILLS " + kills.ToString(CultureInfo.InvariantCulture);
}

/// <summary>
/// On a hunt's pass panel: the kills and what they made ("12 kills x 17 = 204"); empty after a
/// boss level.
/// </summary>
public class HuntSummary : Behaviour
{
    public Text? text;
    public Timer? timer;

    protected override void OnEnable()
    {
        if (text == null) return;
        text.text = timer != null && timer.timeover ? Line(timer.KillsAtEnd, timer.RewardPerKill) : "";
    }

    internal static string Line(int kills, int perKill) =>
        string.Create(CultureInfo.InvariantCulture, $"{kills} {(kills == 1 ? "kill" : "kills")} x {perKill} = {kills * perKill}");
}
