/*
 * Looks up a fixed bundle count per item type in one stateless switch; a type without an arm
 * throws.
 */
using System.ComponentModel;
using System.Globalization;
using DataModels;

namespace Extensions;

/// <summary>How many money bundles one sold item is worth.</summary>
public static class DefaultItemPriceProvider
{
    /// <summary>
    /// In the exception message a defined type without a price appears by name, an undefined value
    /// by its number.
    /// </summary>
    public static int GetPrice(ItemType type) => type switch
    {
        ItemType.Cake => 6,
        ItemType.Eclair => 4,
        ItemType.SpongeCake => 3,
        ItemType.Wheat => 1,
        ItemType.Donut => 5,
        ItemType.CheeseCake => 4,
        ItemType.Lemonade => 4,
        ItemType.MilkyDessert => 4,
        _ => throw new InvalidEnumArgumentException(string.Format(CultureInfo.InvariantCulture,
            "Error: invalid argument when getting the price for {0}", Enum.IsDefined(type) ? type.ToString() : ((int)type).ToString(CultureInfo.InvariantCulture))),
    };
}
