namespace DataModels;

/// <summary>The phase of the working day.</summary>
public enum DayState
{
    DayStart = 0,
    NightStart = 1,
}
