namespace Bakery.Tests.State;

/// <summary>Tests that set the process-wide data folder run one after another.</summary>
[CollectionDefinition("State", DisableParallelization = true)]
public sealed class StateCollection
{
}
