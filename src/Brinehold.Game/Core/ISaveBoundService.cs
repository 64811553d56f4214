namespace Brinehold.Core;

/// <summary>
/// A component that works on the live save record and needs every change it makes committed at
/// once. The game manager binds it when the scene starts and commits on <see cref="SaveChanged"/>.
/// </summary>
public interface ISaveBoundService
{
    /// <summary>Makes <paramref name="data"/> the record to work on (null unbinds). Raises nothing.</summary>
    void Bind(SaveData? data);

    /// <summary>Raised after every change of the record that must be committed, before other listeners hear of it.</summary>
    event Action? SaveChanged;
}
