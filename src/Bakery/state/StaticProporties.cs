namespace DataModels;

/// <summary>
/// The current working day's counters. Not saved; process-wide, and cleared whenever a new world starts.
/// </summary>
public static class StaticProporties
{
    static StaticProporties() => Core.GameWorld.RegisterReset(Reset);

    /// <summary>+1 when a customer leaves unserved.</summary>
    public static int SadCustomerCount;

    /// <summary>+1 for each completed sale at the cash desk.</summary>
    public static int HappyCustomerCount;

    /// <summary>+1 for each money bundle put on the money pile.</summary>
    public static float DailyCashAmount;

    public static void Reset()
    {
        SadCustomerCount = 0;
        HappyCustomerCount = 0;
        DailyCashAmount = 0f;
    }
}
