namespace Lumo.Window.Tests.Support;

/// <summary>Runs that open SDL inside the test process; SDL is one per process, so they take turns.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class InProcessCollection
{
    public const string Name = "SDL in the test process";
}
