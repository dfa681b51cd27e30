namespace DataModels;

/// <summary>
/// The kind of a carried, placed or pooled object. Stored and compared as integers, so the values are fixed.
/// <see cref="Customer"/> and <see cref="CashUI"/> never ride in a stack: they name pools.
/// </summary>
public enum ItemType
{
    Cake = 0,
    Eclair = 1,
    SpongeCake = 2,
    Wheat = 3,
    Cream = 4,
    Donut = 5,
    Egg = 6,
    Money = 7,
    Customer = 8,
    CashUI = 9,
    Beet = 10,
    CheeseCake = 11,
    Lemon = 12,
    Lemonade = 13,
    Milk = 14,
    MilkyDessert = 15,
}
