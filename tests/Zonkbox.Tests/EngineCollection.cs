namespace Zonkbox.Tests;

/// <summary>The engine's facades read one current runtime, so tests that start one never run in parallel.</summary>
[CollectionDefinition("Engine", DisableParallelization = true)]
public sealed class EngineCollection;
