/*
 * Checks that the assembly holding the marker type is named "Engine".
 */
namespace Engine.Tests;

public class SmokeTests
{
    [Fact]
    public void EngineAssemblyLoads() => Assert.Equal("Engine", typeof(Engine.AssemblyMarker).Assembly.GetName().Name);
}
