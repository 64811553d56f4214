using Brinehold.Engine;

namespace Brinehold.Testing;

/// <summary>
/// A fresh, empty data folder for one test: <see cref="DataFolder"/> points at it and the stored
/// settings are reopened from it. Disposing restores the default folder and deletes this one.
/// </summary>
public sealed class TempDataFolder : IDisposable
{
    public TempDataFolder()
    {
        Path = System.IO.Path.Combine(System.IO.Path.GetTempPath(), "brinehold-test-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Path);
        DataFolder.Override(Path);
        StoredSettings.Reset();
    }

    public string Path { get; }

    /// <summary>The path of a file in this folder.</summary>
    public string File(string name) => System.IO.Path.Combine(Path, name);

    /// <summary>Drops the open stored settings without saving, as a process exit would.</summary>
    public void SimulateRestart() => StoredSettings.Reset();

    public void Dispose()
    {
        StoredSettings.Reset();
        DataFolder.ResetOverride();
        try { Directory.Delete(Path, recursive: true); }
        catch (IOException) { /* left for the OS to clean */ }
        catch (UnauthorizedAccessException) { }
    }
}
