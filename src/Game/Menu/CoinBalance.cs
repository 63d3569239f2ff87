namespace Silverback.Game.Menu;

/// <summary>Adding to the coin balance: it stops at the largest balance instead of wrapping negative.</summary>
public static class CoinBalance
{
    public static int Add(int balance, int amount) => (int)Math.Clamp((long)balance + amount, int.MinValue, int.MaxValue);
}
