namespace Brinehold.Text.Tests;

/// <summary>Tests that swap the process-wide warning sink run alone.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class TextLogCollection
{
    public const string Name = "TextLog";
}
