/*
 * Holds the shared colours as static fields set once when the type is initialised; none is built
 * from another, so their order is free. The model builders write them into vertex colours while a
 * mesh is built, and one colour often serves several unrelated models, so look up its uses before
 * changing it. Item and Band instead ask ItemKinds for a kind's own colours and fall back to White
 * or OtherBand when it finds no entry, so callers need no null check.
 */
using DataModels;
using Hearth.Mathematics;

namespace Bakery.Art;

/// <summary>
/// The game's colours: soft pastels for the ground and machines, warm woods for furniture and one
/// clear colour per item kind, so that every kind reads at a glance from the camera height.
/// </summary>
public static class Palette
{
    // Ground and paths.
    public static readonly Color Ground = Color.FromHex("#BDE5A4");
    public static readonly Color GroundDark = Color.FromHex("#A2D58C");
    public static readonly Color Path = Color.FromHex("#F5E6C8");
    public static readonly Color PathStone = Color.FromHex("#EAD6AE");
    /// <summary>
    /// PathTile takes this for a stone whose hash is above 0.6 and PathStone otherwise; exactly 0.6
    /// gives PathStone.
    /// </summary>
    public static readonly Color PathStoneDark = Color.FromHex("#D8BF92");
    public static readonly Color Soil = Color.FromHex("#A5714A");
    /// <summary>
    /// The bed under a field's furrows. Ridges of Soil cover 70% of each row's pitch, so this tone
    /// shows between them: a plot 3 wide has 5 rows of 0.56, with gaps of about 0.17.
    /// </summary>
    public static readonly Color SoilDark = Color.FromHex("#845533");
    public static readonly Color Sky = Color.FromHex("#BFE3F2");

    // Woods.
    public static readonly Color WoodLight = Color.FromHex("#EBBE84");
    public static readonly Color Wood = Color.FromHex("#D69B5E");
    public static readonly Color WoodDark = Color.FromHex("#AC7142");
    public static readonly Color WoodDeep = Color.FromHex("#7E5132");

    // Machines and metal.
    public static readonly Color MachineWhite = Color.FromHex("#FBFBFD");
    public static readonly Color MachineShade = Color.FromHex("#E3E6EF");
    public static readonly Color Steel = Color.FromHex("#C8CEDA");
    public static readonly Color SteelDark = Color.FromHex("#8D95A8");
    public static readonly Color Glass = Color.FromHex("#A8DCEE");
    public static readonly Color Ink = Color.FromHex("#3B3346");
    public static readonly Color Glow = Color.FromHex("#FFB347");
    public static readonly Color Stone = Color.FromHex("#E6D5C3");
    /// <summary>
    /// ZoneWall cycles through Stone, this and a third tone by (i + row) % 3, but the half blocks
    /// that close the upper row's ends take this one.
    /// </summary>
    public static readonly Color StoneDark = Color.FromHex("#CDB8A2");
    /// <summary>
    /// Blocks 0, 2 and 4 of an entrance column take this and 1 and 3 a paler pink, so the bottom
    /// and top blocks match.
    /// </summary>
    public static readonly Color Brick = Color.FromHex("#F0A9A0");
    /// <summary>
    /// Has to stay pure white: HiringPoint multiplies it by 0.85 to get an even grey, and Item
    /// returns it for a kind without an entry.
    /// </summary>
    public static readonly Color White = Color.FromHex("#FFFFFF");

    // Nature.
    public static readonly Color Leaf = Color.FromHex("#63BF68");
    public static readonly Color LeafDark = Color.FromHex("#43A050");
    public static readonly Color LeafLight = Color.FromHex("#93DA82");
    public static readonly Color Foliage = Color.FromHex("#7CCF7E");
    public static readonly Color FoliageLight = Color.FromHex("#9BE09A");
    public static readonly Color Blossom = Color.FromHex("#FFB7D0");
    public static readonly Color Trunk = Color.FromHex("#A5703F");
    public static readonly Color FlowerRed = Color.FromHex("#FF6F7D");
    public static readonly Color FlowerYellow = Color.FromHex("#FFE066");
    public static readonly Color FlowerViolet = Color.FromHex("#B79CF2");
    /// <summary>
    /// FlowerPatch picks by (i + variant) % 5 from red, yellow, violet, this and Blossom. Variant 3
    /// therefore starts here, and its sixth flower is this colour again.
    /// </summary>
    public static readonly Color FlowerWhite = Color.FromHex("#FFF9F2");

    // Produce.
    public static readonly Color Wheat = Color.FromHex("#F3C24C");
    public static readonly Color WheatLight = Color.FromHex("#FFE08A");
    /// <summary>
    /// Stalks of ripe wheat; the darker tone sets them off from the ears, which take Wheat.
    /// </summary>
    public static readonly Color WheatDark = Color.FromHex("#D09225");
    public static readonly Color Beet = Color.FromHex("#C9234D");
    public static readonly Color BeetDark = Color.FromHex("#8E1539");
    public static readonly Color Lemon = Color.FromHex("#FFE04A");
    public static readonly Color LemonDark = Color.FromHex("#F0BF24");

    // Goods.
    public static readonly Color Milk = Color.FromHex("#FFFFFF");
    public static readonly Color MilkBlue = Color.FromHex("#4C94EA");
    public static readonly Color Egg = Color.FromHex("#FFF1D8");
    public static readonly Color Cream = Color.FromHex("#FFF8EC");
    public static readonly Color Sponge = Color.FromHex("#F8D36C");
    public static readonly Color SpongeCrust = Color.FromHex("#E1A24A");
    /// <summary>
    /// Also the filling in the MilkyDessert mixer and the even stripes of the shop's awning.
    /// </summary>
    public static readonly Color Frosting = Color.FromHex("#FF9CC5");
    public static readonly Color FrostingDeep = Color.FromHex("#F0729F");
    /// <summary>
    /// Doubles as the red accent on machines and the till, and as the berries on bushes with odd
    /// variants.
    /// </summary>
    public static readonly Color Cherry = Color.FromHex("#E5263C");
    public static readonly Color Pastry = Color.FromHex("#EBB872");
    public static readonly Color Chocolate = Color.FromHex("#6E3A22");
    public static readonly Color CheeseCream = Color.FromHex("#FFF0C6");
    public static readonly Color Crust = Color.FromHex("#C98A4B");
    public static readonly Color Jam = Color.FromHex("#E0304A");
    public static readonly Color Drink = Color.FromHex("#FFE36A");
    public static readonly Color Money = Color.FromHex("#5EC26B");
    public static readonly Color MoneyDark = Color.FromHex("#3C9A4E");
    public static readonly Color MoneyLight = Color.FromHex("#A6E6A5");
    public static readonly Color Gold = Color.FromHex("#FFC83A");
    public static readonly Color GoldDark = Color.FromHex("#E39E1C");

    // Characters.
    public static readonly Color Skin = Color.FromHex("#FFD6B3");
    public static readonly Color SkinTan = Color.FromHex("#E8B189");
    public static readonly Color SkinBrown = Color.FromHex("#C48A5E");
    public static readonly Color SkinDeep = Color.FromHex("#8E5B3C");
    public static readonly Color Eye = Color.FromHex("#3B2F4A");
    public static readonly Color Cheek = Color.FromHex("#FFA8A0");
    public static readonly Color ChefWhite = Color.FromHex("#FFFDF8");
    public static readonly Color BakerTop = Color.FromHex("#FFA99A");
    public static readonly Color Trousers = Color.FromHex("#6B79D6");
    public static readonly Color Shoe = Color.FromHex("#5A4038");
    public static readonly Color Straw = Color.FromHex("#F2D27A");

    // Markers and overlays.
    public static readonly Color Guide = Color.FromHex("#FF8A1F");
    /// <summary>
    /// Also the heart of each flower in a full-detail patch, so a new marker colour changes the
    /// scenery too.
    /// </summary>
    public static readonly Color GuideLight = Color.FromHex("#FFD43B");
    /// <summary>
    /// The alpha takes effect only in a transparent material; an opaque one would hide the ground
    /// under the ring.
    /// </summary>
    public static readonly Color UnlockArea = Color.FromHex("#FFFFFF").WithAlpha(0.75f);
    public static readonly Color LockedPreview = Color.FromHex("#FFFFFF").WithAlpha(0.45f);
    /// <summary>
    /// Painted on the hiring sign's board; the pad on the ground is a separate mesh built without
    /// this colour.
    /// </summary>
    public static readonly Color HirePad = Color.FromHex("#7CC8F2");
    /// <summary>Upgrade pads and their signs: a violet no unlock or hiring pad uses.</summary>
    public static readonly Color Upgrade = Color.FromHex("#9B7BEA");
    /// <summary>
    /// The rim of an upgrade pad. It lies 0.005 above the Upgrade tile and overlaps it by 0.01,
    /// which hides the seam.
    /// </summary>
    public static readonly Color UpgradeLight = Color.FromHex("#E4DAFF");
    public static readonly Color UpgradeDark = Color.FromHex("#6E52C4");

    /// <summary>The band of a station or sign whose kind has none of its own.</summary>
    public static readonly Color OtherBand = Color.FromHex("#9AD7B0");

    /// <summary>The main colour of an item kind (icons, particles, labels).</summary>
    public static Color Item(ItemType kind) => ItemKinds.Find(kind)?.Color ?? White;

    /// <summary>The band colour of the station (and stand sign) that makes or sells <paramref name="product"/>.</summary>
    public static Color Band(ItemType product) => ItemKinds.Find(product)?.Band ?? OtherBand;
}
