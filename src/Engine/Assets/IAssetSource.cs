namespace Engine;

/// <summary>Where an asset came from (a bundle or the built-in resources); resolves references by name.</summary>
internal interface IAssetSource
{
    /// <summary>Text naming the source in error lines.</summary>
    string SourceName { get; }

    /// <summary>Loads an asset of the same source by name and type; null when absent. Thread-safe.</summary>
    EngineObject? LoadReferenced(string name, Type type);
}
