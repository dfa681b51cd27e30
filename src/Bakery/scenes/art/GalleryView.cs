namespace Bakery.Art;

/// <summary>What the art gallery's camera frames: everything, or one group up close.</summary>
public enum GalleryView
{
    All = 0,
    Items = 1,
    Characters = 2,
    Shop = 3,
    Stations = 4,
    Scenery = 5,
}
