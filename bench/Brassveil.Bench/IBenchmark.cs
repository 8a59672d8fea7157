namespace Brassveil.Bench;

/// <summary>One named benchmark; it prints its figures as "name: value" lines.</summary>
public interface IBenchmark
{
    string Name { get; }

    int Run(string[] args);
}
