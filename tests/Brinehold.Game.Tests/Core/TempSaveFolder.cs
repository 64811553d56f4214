using Brinehold.Core;

namespace Brinehold.Game.Tests.Core;

/// <summary>Points the save files at a fresh temporary folder and removes it afterwards.</summary>
public sealed class TempSaveFolder : IDisposable
{
    public TempSaveFolder()
    {
        Path = System.IO.Path.Combine(System.IO.Path.GetTempPath(), "brinehold-test-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Path);
        SaveSystem.UseDataFolder(Path);
    }

    public string Path { get; }

    public void Dispose()
    {
        SaveSystem.UseDataFolder(null);
        try { Directory.Delete(Path, recursive: true); }
        catch (IOException) { }
    }
}
