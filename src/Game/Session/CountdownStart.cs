using Silverback.Platform.Engine;
using Silverback.Game.Levels;
using Silverback.Game.Progress;

namespace Silverback.Game.Session;

/// <summary>Sets the countdown of the level being played: 60 s on level 4, 45 s on the other hunts.</summary>
public class CountdownStart : Behaviour
{
    public Timer timer = null!;

    protected override void Awake()
    {
        var info = LevelCatalogue.Find(ProgressStore.Instance.ReadInt(StoreKeys.Level));
        if (info is { IsBonus: true }) timer.startTime = info.Countdown;
    }
}
