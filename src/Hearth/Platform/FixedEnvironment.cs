namespace Hearth.Platform;

/// <summary>A made-up environment for tests: an OS, a home and a table of variables.</summary>
public sealed class FixedEnvironment(HostOS os, string homeDirectory, IReadOnlyDictionary<string, string>? variables = null)
    : IEnvironmentLookup
{
    private readonly IReadOnlyDictionary<string, string> _variables = variables ?? new Dictionary<string, string>();

    public HostOS OS { get; } = os;
    public string HomeDirectory { get; } = homeDirectory;

    public string? GetVariable(string name) => _variables.TryGetValue(name, out var v) ? v : null;
}
