namespace Brassveil.Desktop.Tests;

/// <summary>Window tests share one display and run one after another, so a run never opens two windows at once.</summary>
[CollectionDefinition(Name)]
public sealed class DisplayCollection : ICollectionFixture<XvfbFixture>
{
    public const string Name = "Display";
}
