using System.ComponentModel;
using System.Globalization;
using DataModels;

namespace Extensions;

/// <summary>How many money bundles one sold item is worth.</summary>
public static class DefaultItemPriceProvider
{
    /// <summary>The price on the kind's row of the item table; a kind that is never sold has none.</summary>
    public static int GetPrice(ItemType type) =>
        Bakery.Art.ItemKinds.Find(type) is { Price: > 0 } kind
            ? kind.Price
            : throw new InvalidEnumArgumentException(string.Format(CultureInfo.InvariantCulture,
                "Error: invalid argument when getting the price for {0}", Enum.IsDefined(type) ? type.ToString() : ((int)type).ToString(CultureInfo.InvariantCulture)));
}
