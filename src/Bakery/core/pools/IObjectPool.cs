namespace Tinlark.Scripts.Optimization;

public interface IObjectPool<T>
{
    T Get();
    void Release(T element);
}
