using Hearth.Mathematics;

namespace Bakery.Pause;

/// <summary>The menus' colours, the same cream card and cocoa text as the end-of-day pop-up.</summary>
internal static class MenuStyle
{
    public static readonly Color Cream = Color.FromBytes(255, 248, 236);
    public static readonly Color Cocoa = Color.FromBytes(110, 62, 40);
    public static readonly Color Caramel = Color.FromBytes(214, 140, 92);
    public static readonly Color Orange = Color.FromBytes(246, 150, 72);
    public static readonly Color Track = Color.FromBytes(240, 226, 206);
    public static readonly Color Selected = Color.FromBytes(255, 226, 196);
    public static readonly Color Dim = Cocoa.WithAlpha(0.35f);
}
