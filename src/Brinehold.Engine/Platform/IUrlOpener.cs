namespace Brinehold.Engine;

/// <summary>The system's URL opener (a browser or the store app).</summary>
public interface IUrlOpener
{
    /// <summary>Opens <paramref name="url"/>; false when it was refused or could not be opened.</summary>
    bool TryOpen(string url);
}
