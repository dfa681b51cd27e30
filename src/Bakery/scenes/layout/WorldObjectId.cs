namespace Bakery.Layout;

/// <summary>
/// The world objects by id: an id is also the object's place in the unlock order and in the saved
/// world table, so the layout and the helpers' routes name them here rather than by number.
/// </summary>
public static class WorldObjectId
{
    public const int Desk = 0;
    public const int WheatStand = 1;
    public const int WheatField = 2;
    public const int SpongeCakeStand = 3;
    public const int SpongeCakeStation = 4;
    public const int StandWorker1 = 5;
    public const int EclairStand = 6;
    public const int EclairStation = 7;
    public const int CreamStation = 8;
    public const int Cook1 = 9;
    public const int CakeStand = 10;
    public const int CakeStation = 11;
    public const int Cashier = 12;
    public const int Zone2Opener = 13;
    public const int DonutStand = 14;
    public const int DonutStation = 15;
    public const int BeetField = 16;
    public const int Farmer1 = 17;
    public const int MilkyDessertStand = 18;
    public const int MilkyDessertStation = 19;
    public const int MilkStation = 20;
    public const int StandWorker2 = 21;
    public const int CheeseCakeStand = 22;
    public const int CheeseCakeStation = 23;
    public const int LemonadeStand = 24;
    public const int LemonadeStation = 25;
    public const int LemonField = 26;
    public const int Cook2 = 27;
}
