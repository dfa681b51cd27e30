using System.Collections;

namespace Hearth.Scenes;

/// <summary>
/// A transform's children as a read-only list. <c>foreach</c> over it uses a struct enumerator,
/// so walking a hierarchy every frame allocates nothing.
/// </summary>
public readonly struct TransformChildren : IReadOnlyList<Transform>
{
    private readonly List<Transform> _list;

    internal TransformChildren(List<Transform> list) => _list = list;

    public int Count => _list.Count;

    public Transform this[int index] => _list[index];

    public List<Transform>.Enumerator GetEnumerator() => _list.GetEnumerator();

    IEnumerator<Transform> IEnumerable<Transform>.GetEnumerator() => _list.GetEnumerator();

    IEnumerator IEnumerable.GetEnumerator() => _list.GetEnumerator();

    /// <summary>A copy, for walks that change the hierarchy as they go.</summary>
    public Transform[] ToArray() => _list.ToArray();
}
