namespace Brinehold.Game.Tests.Core;

/// <summary>Tests that change the location catalog's process-wide state run one at a time.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class LocationCatalogStaticsCollection
{
    public const string Name = "Location catalog statics";
}
