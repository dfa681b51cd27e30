using Hearth.Diagnostics;

namespace Core;

/// <summary>
/// The backend's systems, initialised one after another in the order they were added. A system
/// that fails is logged and skipped; after a system that identifies the user, that user is handed
/// to every <see cref="IUserAware"/> system.
/// </summary>
public sealed class SystemsContainer
{
    private readonly List<IBackendSystem> _systems = new();
    private readonly EngineLog _log;

    public SystemsContainer(string name, NetworkMonitor? monitor, EngineLog log)
    {
        Name = name;
        Monitor = monitor;
        _log = log;
    }

    /// <summary>Holds no systems: what the coordinator shows until its container is built.</summary>
    public static SystemsContainer Empty(EngineLog log) => new("empty", null, log);

    public string Name { get; }
    public NetworkMonitor? Monitor { get; }
    public IReadOnlyList<IBackendSystem> Systems => _systems;

    /// <summary>The systems that finished their initialisation, in order.</summary>
    public List<string> Started { get; } = new();

    public SystemsContainer Add(IBackendSystem system)
    {
        _systems.Add(system ?? throw new ArgumentNullException(nameof(system)));
        return this;
    }

    /// <summary>The first system whose type is exactly <typeparamref name="T"/>, or null.</summary>
    public T? Get<T>() where T : class
    {
        foreach (var s in _systems) if (s.GetType() == typeof(T)) return (T)s;
        return null;
    }

    public async Task InitializeAsync(CancellationToken ct)
    {
        foreach (var system in _systems)
        {
            ct.ThrowIfCancellationRequested();
            try
            {
                await system.InitializeAsync(ct);
            }
            catch (OperationCanceledException) when (ct.IsCancellationRequested)
            {
                throw;
            }
            catch (Exception e)
            {
                // Messages only: a backend answer may quote what we sent, and tokens never reach the log.
                _log.Error($"{Name}: '{system.Name}' failed to start and is skipped ({e.GetType().Name}: {BackendAnswers.ForLog(e.Message)})");
                continue;
            }
            Started.Add(system.Name);
            if (system is IUserIdentity { UserId: { Length: > 0 } user })
                foreach (var s in _systems) if (s is IUserAware aware) aware.SetUser(user);
        }
    }

    public void Pause() => Forward(s => s.OnPause(), "pause");
    public void Resume() => Forward(s => s.OnResume(), "resume");
    public void Quit() => Forward(s => s.OnQuit(), "quit");

    private void Forward(Action<IBackendSystem> call, string what)
    {
        foreach (var s in _systems)
        {
            try { call(s); }
            catch (Exception e) { _log.Error($"{Name}: '{s.Name}' failed on {what} ({e.GetType().Name}: {BackendAnswers.ForLog(e.Message)})"); }
        }
    }
}
