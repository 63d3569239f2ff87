using Silverback.Platform.Engine;

namespace Silverback.Game.Menu;

/// <summary>Changes to the coin balance: it stops at the largest balance instead of wrapping negative.</summary>
public sealed class CoinBalance : EngineSystem
{
    /// <summary>Coins spent on purchases and revives this program run: the only ways the balance goes down.</summary>
    public long Spent { get; private set; }

    /// <summary>The spending of a program run.</summary>
    public static CoinBalance Of(Runtime rt) => rt.GetSystem<CoinBalance>();

    public static int Add(int balance, int amount) => (int)Math.Clamp((long)balance + amount, int.MinValue, int.MaxValue);

    /// <summary>Pays <paramref name="price"/> out of <paramref name="balance"/>; the caller has checked it is enough.</summary>
    public int Spend(int balance, int price)
    {
        Spent += price;
        return Add(balance, -price);
    }
}
