namespace Zonkbox.Tests.Catalog;

/// <summary>
/// Tests that start an engine or touch class-wide state (singletons, the click counter, the shared
/// library clips) run one at a time, apart from the parallel ones.
/// </summary>
[CollectionDefinition("Catalog", DisableParallelization = true)]
public sealed class CatalogCollection;
