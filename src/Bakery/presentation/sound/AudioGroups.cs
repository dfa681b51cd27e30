namespace Tinlark.Scripts;

/// <summary>The mixer groups whose volumes the settings set.</summary>
public static class AudioGroups
{
    public const string Music = "music";
    public const string Effects = "effects";
}
