namespace RailFist.Engine.Mathematics;

/// <summary>Counters that stop at the largest (or smallest) int instead of wrapping round to the other sign.</summary>
public static class Saturating
{
    public static int Add(int value, int amount)
    {
        long sum = (long)value + amount;
        return sum > int.MaxValue ? int.MaxValue : sum < int.MinValue ? int.MinValue : (int)sum;
    }
}
