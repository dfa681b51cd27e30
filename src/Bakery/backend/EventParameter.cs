namespace Core;

/// <summary>
/// One parameter of an analytics event: its name and its value as text. The value's characters may
/// live in a buffer the sender reuses for the next event, so a number goes out without a string.
/// </summary>
public readonly struct EventParameter(string key, ReadOnlyMemory<char> value)
{
    public EventParameter(string key, string value) : this(key, value.AsMemory()) { }

    public string Key { get; } = key;

    /// <summary>Valid only during the call it was passed to.</summary>
    public ReadOnlyMemory<char> Value { get; } = value;
}
