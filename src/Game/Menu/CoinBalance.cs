namespace Silverback.Game.Menu;

/// <summary>Changes to the coin balance: it stops at the largest balance instead of wrapping negative.</summary>
public static class CoinBalance
{
    /// <summary>Coins spent on purchases and revives this program run: the only ways the balance goes down.</summary>
    public static long Spent { get; private set; }

    public static int Add(int balance, int amount) => (int)Math.Clamp((long)balance + amount, int.MinValue, int.MaxValue);

    /// <summary>Pays <paramref name="price"/> out of <paramref name="balance"/>; the caller has checked it is enough.</summary>
    public static int Spend(int balance, int price)
    {
        Spent += price;
        return Add(balance, -price);
    }

    /// <summary>A new program run has spent nothing.</summary>
    public static void Reset() => Spent = 0;
}
