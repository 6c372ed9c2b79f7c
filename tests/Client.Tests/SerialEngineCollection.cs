namespace Client.Tests;

/// <summary>
/// Tests that drive the frame loop together with the framework log, the web layer and the persisted
/// store: they run alone, after the parallel collections, so no other test changes that state meanwhile.
/// </summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class SerialEngineCollection
{
    public const string Name = "Serial engine";
}
