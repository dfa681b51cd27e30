using Core;
using DataModels;

namespace StackSystem;

/// <summary>
/// A drop target with several inputs (a station): input i takes items of kind <c>InputTypes[i]</c>
/// into <c>InputRepositories[i]</c>. A stand needs none of this; it has one input of its own kind.
/// </summary>
public interface IItemInputs
{
    IReadOnlyList<ItemType> InputTypes { get; }
    IReadOnlyList<IObjectRepository> InputRepositories { get; }
}
