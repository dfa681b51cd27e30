namespace Core;

/// <summary>Where the save loader reports, e.g. <c>new SaveLog(log.Info, log.Warning, log.Error)</c>.</summary>
public sealed record SaveLog(Action<string> Info, Action<string> Warn, Action<string> Error);
