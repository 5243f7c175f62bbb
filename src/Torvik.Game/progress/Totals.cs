namespace Torvik.Game.Progress;

/// <summary>The running totals kept in the preferences (money, the distance total) stop at the ends of the int range instead of wrapping round.</summary>
public static class Totals
{
    public static int Add(int total, long amount) => (int)Math.Clamp(total + amount, int.MinValue, int.MaxValue);
}
