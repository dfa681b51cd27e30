namespace Tinlark.Scripts.Optimization;

public interface IObjectPool<T>
{
    T Get();
    void Release(T element);

    /// <summary>Objects made because none was idle: flat once the pool has its working size.</summary>
    int Grown { get; }

    /// <summary>Makes <paramref name="count"/> more idle objects now, each passed through <paramref name="prepare"/> first.</summary>
    void Prewarm(int count, Func<object?, T, T>? prepare = null, object? state = null);
}
