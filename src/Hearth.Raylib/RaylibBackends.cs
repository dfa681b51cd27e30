namespace Hearth.Raylib;

/// <summary>Marker for the Raylib backends assembly.</summary>
public static class RaylibBackends
{
}
