namespace Bench;

/// <summary>One named benchmark; it prints its own figures and asserts nothing.</summary>
public interface IBenchmark
{
    string Name { get; }
    string Description { get; }
    void Run(string[] args);
}
