namespace Bakery.Art;

/// <summary>Who a character model shows: the player, four kinds of customer and the helpers.</summary>
public enum CharacterKind
{
    Baker = 0,
    CustomerA = 1,
    CustomerB = 2,
    CustomerC = 3,
    CustomerD = 4,
    Farmer = 5,
    Cook = 6,
    StandWorker = 7,
    Cashier = 8,
    // The second helper of a kind wears other colours, so two at work can be told apart.
    StandWorkerB = 9,
    CookB = 10,
}
