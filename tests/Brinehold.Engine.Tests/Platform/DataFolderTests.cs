/*
 * Checks how the data folder is chosen, which names may be joined to it and when it comes into
 * being. Resolve is given its variable lookup and home folder as arguments, so the order of choice
 * is tested without touching the real environment. The other tests use the static DataFolder,
 * which a TempDataFolder points at a directory of its own.
 */
using Brinehold.Testing;

namespace Brinehold.Engine.Tests.Platform;

public class DataFolderTests
{
    /// <summary>
    /// An explicit folder is used as it stands, while an XDG or home folder gets "Brinehold" added.
    /// Blank text counts as unset.
    /// </summary>
    [Theory]
    [InlineData("/srv/brine", "/xdg", "/srv/brine")]
    [InlineData(null, "/xdg/data", "/xdg/data/Brinehold")]
    [InlineData("", "/xdg/data", "/xdg/data/Brinehold")]
    [InlineData(null, "relative/data", "/home/u/.local/share/Brinehold")] // relative XDG values are invalid
    [InlineData(null, null, "/home/u/.local/share/Brinehold")]
    [InlineData("  ", "", "/home/u/.local/share/Brinehold")]
    public void FolderFollowsEnvironmentInOrder(string? explicitDir, string? xdg, string expected)
    {
        string? Env(string name) => name switch
        {
            DataFolder.EnvironmentVariable => explicitDir,
            "XDG_DATA_HOME" => xdg,
            _ => null,
        };
        Assert.Equal(expected, DataFolder.Resolve(Env, "/home/u"));
    }

    [Theory]
    [InlineData("")]
    [InlineData(".")]
    [InlineData("..")]
    [InlineData("../settings.json")]
    [InlineData("a/b")]
    [InlineData("/etc/passwd")]
    [InlineData("a\\b")]
    [InlineData("bad\0name")]
    public void CombineRefusesAnythingButAPlainFileName(string name)
    {
        using var folder = new TempDataFolder();
        Assert.Throws<ArgumentException>(() => DataFolder.Combine(name));
    }

    /// <summary>
    /// "..hidden" passes because only the exact name ".." is refused, not the prefix.
    /// </summary>
    [Theory]
    [InlineData("settings.json")]
    [InlineData("brinehold_save.prev.json")]
    [InlineData("..hidden")]
    public void CombinePlacesPlainNamesInsideTheFolder(string name)
    {
        using var folder = new TempDataFolder();
        Assert.Equal(Path.Combine(folder.Path, name), DataFolder.Combine(name));
    }

    [Fact]
    public void FolderIsCreatedOnFirstUseForTheOwnerOnly()
    {
        using var folder = new TempDataFolder();
        var target = Path.Combine(folder.Path, "nested", "Brinehold");
        DataFolder.Override(target);
        // Must come before Path is read, since that read creates the folder.
        Assert.False(Directory.Exists(target));

        Assert.Equal(target, DataFolder.Path);

        Assert.True(Directory.Exists(target));
        if (!OperatingSystem.IsWindows())
            Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute, File.GetUnixFileMode(target));
    }
}
