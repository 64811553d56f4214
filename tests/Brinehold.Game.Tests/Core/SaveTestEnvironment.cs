using Brinehold.Core;
using Brinehold.Engine;
using Brinehold.Testing;

namespace Brinehold.Game.Tests.Core;

/// <summary>
/// A fresh engine, a temporary data folder for the save files, a fixed clock, repeatable GUIDs and
/// key material bound to a fake device. Everything is put back on dispose.
/// </summary>
public sealed class SaveTestEnvironment : IDisposable
{
    public static readonly DateTime FixedNow = new(2026, 3, 14, 9, 26, 53, DateTimeKind.Utc);

    private readonly Func<LocationCatalog?> _catalogLoader = LocationCatalog.ResourceLoader;
    private int _guidCounter;

    public SaveTestEnvironment(string deviceId = "test-device-0001")
    {
        Engine = TestEngine.Create();
        Folder = Path.Combine(Path.GetTempPath(), "brinehold-save-tests", Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Folder);
        Now = FixedNow;
        UtcClock.SetProvider(() => Now);
        GuidSource.SetProvider(NextGuid);
        SecureLocalStore.ResetKeyMaterial(deviceId);
        DataFolder.Override(Folder);
        LocationCatalog.ResetStatics();
        LocationCatalog.ResourceLoader = () => null;
    }

    public TestEngine Engine { get; }
    public string Folder { get; }
    public DateTime Now { get; set; }

    public string MainPath => SaveSystem.PathFile;
    public string BackupPath => SaveSystem.BackupPathFile;

    /// <summary>GUIDs whose first four bytes count up from 1: names "ناوی ۰۰۰۰۰۱", "ناوی ۰۰۰۰۰۲", …</summary>
    public Guid NextGuid()
    {
        var bytes = new byte[16];
        BitConverter.GetBytes(++_guidCounter).CopyTo(bytes, 0);
        return new Guid(bytes);
    }

    public static string Fixture(string name) => File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "Fixtures", name));

    /// <summary>Writes <paramref name="json"/> encrypted for the save domain to <paramref name="path"/>.</summary>
    public static void WriteEncrypted(string path, string json) =>
        File.WriteAllText(path, SecureLocalStore.Encrypt(json, SecureLocalStore.GameSaveDomain));

    /// <summary>Waits until every commit so far is on disk (the writer runs on its own thread).</summary>
    public static void WaitForWrites() => Assert.True(SaveSession.Shared.WaitUntilWritten(TimeSpan.FromSeconds(10)), "the save writer did not finish");

    /// <summary>The record in the main file once every commit so far is written.</summary>
    public SaveData OnDisk()
    {
        WaitForWrites();
        Assert.True(SaveSystem.TryLoadFromRaw(File.ReadAllText(MainPath), out var s));
        return s!;
    }

    public void Dispose()
    {
        // A commit of this test must not land in the next test's folder or under its keys.
        SaveSession.Shared.WaitUntilWritten(TimeSpan.FromSeconds(5));
        SaveSession.Shared.DiscardUnwritten();
        DataFolder.ResetOverride();
        SecureLocalStore.ResetKeyMaterial();
        SecureLocalStore.RestoreDefaultPepper();
        UtcClock.SetProvider(null);
        GuidSource.SetProvider(null);
        LocationCatalog.ResetStatics();
        LocationCatalog.ResourceLoader = _catalogLoader;
        WeaponPowerupModifiers.ResetStatics();
        Engine.Dispose();
        try { Directory.Delete(Folder, recursive: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }
}
