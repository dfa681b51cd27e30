using DataModels;

namespace Core;

/// <summary>How far a bakery has come, in the order that decides between two saves: objects open, then the day, then the wallet.</summary>
public readonly record struct SaveProgress(int Opened, int Day, int Money) : IComparable<SaveProgress>
{
    public static SaveProgress Of(GameData data)
    {
        ArgumentNullException.ThrowIfNull(data);
        var opened = 0;
        foreach (var o in data.ObjectDatas)
            if (o is { isOpened: true }) opened++;
        return new SaveProgress(opened, data.dayCount, data.money);
    }

    public int CompareTo(SaveProgress other)
    {
        if (Opened != other.Opened) return Opened.CompareTo(other.Opened);
        if (Day != other.Day) return Day.CompareTo(other.Day);
        return Money.CompareTo(other.Money);
    }

    public override string ToString() => $"{Opened} open, day {Day}, {Money} coins";
}
